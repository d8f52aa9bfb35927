using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace FlyingCar.Engine;

/// <summary>
/// Physics over Jitter2, stepped single-threaded and deterministically. Trigger volumes stay out of the
/// simulated world: after each step they are tested against the bodies' shapes, and entries are reported once.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private sealed class TriggerState
    {
        public Collider Collider = null!;
        public RigidBodyShape? Shape;
        public Vector3 BuiltScale;
        public readonly List<Collider> Inside = new();
        public readonly List<Collider> Now = new();
    }

    private readonly struct PendingContact
    {
        public PendingContact(Collider a, Collider b, Vector3 relVel, Vector3 point, Vector3 normal)
        {
            A = a; B = b; RelativeVelocity = relVel; Point = point; Normal = normal;
        }

        public readonly Collider A, B;
        public readonly Vector3 RelativeVelocity, Point, Normal;
    }

    private readonly GameEngine engine;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly HashSet<PhysicsBody> dirtyBodies = new();
    private sealed class StaticEntry : ITransformWatcher
    {
        public Collider Collider = null!;
        public RigidBody Body = null!;
        public int Version;
        public int Index;
        public Vector3 BuiltScale;
        public bool Pending;
        public List<StaticEntry> MovedList = null!;

        /// <summary>Its shapes are followed by the world's tree and sit there with room to move (see MoveStatic).</summary>
        public bool Roomy;

        /// <summary>Every shape of the body can be given room (its shapes are built once, with the entry).</summary>
        public bool CanRoom;

        public void TransformMoved(Transform moved)
        {
            if (Pending)
                return;
            Pending = true;
            MovedList.Add(this);
        }
    }

    private readonly Dictionary<Collider, StaticEntry> staticBodies = new();
    private readonly List<StaticEntry> staticList = new();
    private readonly List<StaticEntry> movedStatics = new();
    private readonly List<Collider> rescaled = new();
    private readonly List<TriggerState> triggers = new();
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(ReferenceEqualityComparer.Instance);
    private readonly List<PendingContact> contacts = new();

    /// <summary>The pairs in <see cref="contacts"/>, either way round: both bodies of a pair raise the begin event.</summary>
    private readonly HashSet<(Collider, Collider)> contactPairs = new(UnorderedPair.Instance);
    private readonly Contact reusedCollision = new(null!, default, default, default);
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<Collider> adoptScratch = new();
    private bool adopting;
    private readonly Action<Arbiter> onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private RigidBody? rayIgnore;
    private SceneObject? rayIgnoreObject;
    private bool stepping;

    /// <summary>
    /// Sets up the physics library's own one-off state (its types, its first world) with a world made and thrown
    /// away: about 15 ms the first time, almost nothing after. A program may call it on a spare thread while it
    /// starts, so the engine's own world is made at the cost of a second one. Touches no engine.
    /// </summary>
    public static void PrepareLibrary()
    {
        using var world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = true };
    }

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        onBeginCollide = OnBeginCollide;
        wakeAround = WakeAroundOf(world);
        rayPre = RayPre;
        rayPost = RayPost;
    }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>
    /// Steps Jitter on its worker threads. For measuring only: contact begins then arrive in an order that
    /// changes from run to run, so the game always steps on one thread.
    /// </summary>
    internal bool MultiThreaded { get; set; }

    /// <summary>
    /// Lets go of what the scratch lists and the reused contact last held. Called when a scene unloads: they
    /// would keep one of its objects, and through it the whole old scene, until their next use.
    /// </summary>
    internal void DropScratch()
    {
        colliderScratch.Clear();
        shapeScratch.Clear();
        reusedCollision.Set(null!, default, default, default);
    }

    public int BodyCount => bodies.Count;

    /// <summary>The bodies in the world, in the order they joined it.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => bodies;
    public int StaticColliderCount => staticBodies.Count;
    public int TriggerCount => triggers.Count;

    /// <summary>The underlying world, for benchmarks and diagnostics.</summary>
    internal World JitterWorld => world;

    public void Dispose() => world.Dispose();

    /// <summary>Two colliders as a pair that is the same whichever comes first.</summary>
    private sealed class UnorderedPair : IEqualityComparer<(Collider, Collider)>
    {
        public static readonly UnorderedPair Instance = new();

        public bool Equals((Collider, Collider) x, (Collider, Collider) y) =>
            (ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2)) ||
            (ReferenceEquals(x.Item1, y.Item2) && ReferenceEquals(x.Item2, y.Item1));

        public int GetHashCode((Collider, Collider) pair) =>
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(pair.Item1) ^
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(pair.Item2);
    }
}
