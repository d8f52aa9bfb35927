using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FlyingCar.Engine;

/// <summary>
/// Physics over Jitter2, stepped single-threaded and deterministically. Trigger volumes stay out of the
/// simulated world: after each step they are tested against the bodies' shapes, and entries are reported once.
/// </summary>
public sealed class PhysicsWorld : IDisposable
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
    private sealed class StaticEntry
    {
        public Collider Collider = null!;
        public RigidBody Body = null!;
        public int Version;
        public int Index;
        public Vector3 BuiltScale;
    }

    private readonly Dictionary<Collider, StaticEntry> staticBodies = new();
    private readonly List<StaticEntry> staticList = new();
    private readonly List<Collider> rescaled = new();
    private readonly List<TriggerState> triggers = new();
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(ReferenceEqualityComparer.Instance);
    private readonly List<PendingContact> contacts = new();
    private readonly Contact reusedCollision = new(null!, default, default, default);
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly Action<Arbiter> onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private RigidBody? rayIgnore;
    private SceneObject? rayIgnoreObject;
    private bool stepping;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        onBeginCollide = OnBeginCollide;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    public int BodyCount => bodies.Count;
    public int StaticColliderCount => staticBodies.Count;
    public int TriggerCount => triggers.Count;

    /// <summary>The underlying world, for benchmarks and diagnostics.</summary>
    internal World JitterWorld => world;

    // ----- registration -----

    internal void AddBody(PhysicsBody rb)
    {
        if (rb.Body != null)
            return;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        rb.Body = b;
        b.Position = rb.Transform.Position;
        b.Orientation = PhysicsBody.ToJ(rb.Transform.Rotation);
        b.Velocity = rb.StoredVelocity;
        b.AngularVelocity = rb.StoredAngularVelocity;
        b.BeginCollide += onBeginCollide;
        rb.SyncedVersion = rb.Transform.Version;
        bodies.Add(rb);
        // Colliders that were registered as static before this body existed now belong to it.
        colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (!c.Registered || c.GetComponentInParent<PhysicsBody>() != rb)
                continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        RebuildShapes(rb);
    }

    internal void RemoveBody(PhysicsBody rb)
    {
        if (rb.Body is not { } b)
            return;
        foreach (var s in b.Shapes)
            shapeOwner.Remove(s);
        b.BeginCollide -= onBeginCollide;
        world.Remove(b);
        rb.Body = null;
        bodies.Remove(rb);
        dirtyBodies.Remove(rb);
        ForgetInside(rb);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered)
            return;
        c.Registered = true;
        var rb = c.GetComponentInParent<PhysicsBody>();
        c.AttachedBody = rb is { IsDestroyed: false } ? rb : null;
        if (c.IsTrigger)
        {
            triggers.Add(new TriggerState { Collider = c });
            return;
        }
        if (c.AttachedBody is { } body)
        {
            if (body.Body != null)
                MarkDirty(body);
            return;
        }
        var sb = world.CreateRigidBody();
        sb.MotionType = MotionType.Static;
        sb.Tag = c;
        sb.Position = c.Transform.Position;
        sb.Orientation = PhysicsBody.ToJ(c.Transform.Rotation);
        shapeScratch.Clear();
        c.BuildShapes(c.Transform.LossyScale, shapeScratch);
        foreach (var s in shapeScratch)
            shapeOwner[s] = c;
        if (shapeScratch.Count > 0)
            sb.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        sb.Friction = c.Friction;
        sb.BeginCollide += onBeginCollide;
        var entry = new StaticEntry
        {
            Collider = c,
            Body = sb,
            Version = c.Transform.Version,
            Index = staticList.Count,
            BuiltScale = c.Transform.LossyScale,
        };
        staticBodies[c] = entry;
        staticList.Add(entry);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
            return;
        c.Registered = false;
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].Collider == c)
            {
                triggers.RemoveAt(i);
                break;
            }
        }
        foreach (var t in triggers)
            t.Inside.Remove(c);
        if (staticBodies.Remove(c, out var entry))
        {
            var sb = entry.Body;
            foreach (var s in sb.Shapes)
                shapeOwner.Remove(s);
            sb.BeginCollide -= onBeginCollide;
            world.Remove(sb);
            // Swap the last entry into the gap.
            var last = staticList[^1];
            staticList[entry.Index] = last;
            last.Index = entry.Index;
            staticList.RemoveAt(staticList.Count - 1);
        }
        else if (c.AttachedBody is { Body: not null } rb)
        {
            MarkDirty(rb);
        }
    }

    internal void ColliderChanged(Collider c)
    {
        RemoveCollider(c);
        if (c.IsActiveAndEnabled)
            AddCollider(c);
    }

    private void MarkDirty(PhysicsBody rb)
    {
        if (stepping)
            dirtyBodies.Add(rb);
        else
            RebuildShapes(rb);
    }

    private void RebuildShapes(PhysicsBody rb)
    {
        if (rb.Body is not { } b)
            return;
        foreach (var s in b.Shapes)
            shapeOwner.Remove(s);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(colliderScratch);
        var bodyPos = rb.Transform.Position;
        var invRot = Quaternion.Inverse(rb.Transform.Rotation);
        float friction = 0f;
        int n = 0;
        shapeScratch.Clear();
        foreach (var c in colliderScratch)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || c.GetComponentInParent<PhysicsBody>() != rb)
                continue;
            int first = shapeScratch.Count;
            c.BuildShapes(c.Transform.LossyScale, shapeScratch);
            if (c.SceneObject != rb.SceneObject)
            {
                var relPos = Vector3.Transform(c.Transform.Position - bodyPos, invRot);
                var relRot = invRot * c.Transform.Rotation;
                var m = JMatrix.CreateFromQuaternion(PhysicsBody.ToJ(relRot));
                for (int i = first; i < shapeScratch.Count; i++)
                    shapeScratch[i] = new TransformedShape(shapeScratch[i], relPos, m);
            }
            for (int i = first; i < shapeScratch.Count; i++)
                shapeOwner[shapeScratch[i]] = c;
            friction += c.Friction;
            n++;
        }
        if (shapeScratch.Count > 0)
            b.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        if (n > 0)
            b.Friction = friction / n;
        ApplySettings(rb);
    }

    internal void ApplySettings(PhysicsBody rb)
    {
        if (rb.Body is not { } b)
            return;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic)
            b.SetMassInertia(rb.Mass);
        b.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        b.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (rb.FreezeRotation)
            b.AngularVelocity = JVector.Zero;
        float dt = engine.Clock.PhysicsStep;
        b.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        b.DeactivationTime = rb.AllowSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
    }

    // ----- stepping -----

    internal void Step(float dt)
    {
        stepping = true;
        // Pick up moves made from code, forces and kinematic targets.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            var tr = rb.Transform;
            if (tr.Version != rb.SyncedVersion)
            {
                b.Position = tr.Position;
                b.Orientation = PhysicsBody.ToJ(tr.Rotation);
                b.SetActivationState(true);
            }
            if (rb.IsKinematic)
            {
                if (rb.KinematicTarget is { } target)
                {
                    b.Velocity = (target - (Vector3)b.Position) / dt;
                    rb.KinematicTarget = null;
                }
                if (rb.KinematicTargetRotation is { } rot)
                {
                    var q = PhysicsBody.ToQuaternion(b.Orientation);
                    var d = rot * Quaternion.Inverse(q);
                    if (d.W < 0f)
                        d = -d;
                    float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
                    var axis = new Vector3(d.X, d.Y, d.Z);
                    b.AngularVelocity = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
                    rb.KinematicTargetRotation = null;
                }
            }
            if (rb.PendingForce != Vector3.Zero)
            {
                // A force over one step, applied as the impulse it amounts to, so it takes effect this step.
                b.ApplyImpulse(rb.PendingForce * dt);
                rb.PendingForce = Vector3.Zero;
            }
            if (rb.SleepRequested)
            {
                rb.SleepRequested = false;
                world.ForceSleepIsland(b.Island);
            }
        }
        bool staticMoved = false;
        for (int i = 0; i < staticList.Count; i++)
        {
            var e = staticList[i];
            var tr = e.Collider.Transform;
            int v = tr.Version;
            if (e.Version == v)
                continue;
            e.Version = v;
            e.Body.Position = tr.Position;
            e.Body.Orientation = PhysicsBody.ToJ(tr.Rotation);
            staticMoved = true;
            if (tr.LossyScale != e.BuiltScale)
                rescaled.Add(e.Collider);
        }
        // A static collider whose scale changed gets shapes of the new size.
        for (int i = 0; i < rescaled.Count; i++)
            ColliderChanged(rescaled[i]);
        rescaled.Clear();

        // Jitter's step has a fixed cost (it sweeps its whole pair table) even when nothing can move:
        // with no bodies and no static collider moved there is nothing to step.
        if (bodies.Count > 0 || staticMoved)
            world.Step(dt, false);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            if (b.MotionType == MotionType.Static)
                continue;
            rb.Transform.Position = b.Position;
            rb.Transform.Rotation = PhysicsBody.ToQuaternion(b.Orientation);
            rb.SyncedVersion = rb.Transform.Version;
            if (rb.IsKinematic)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
        }
        stepping = false;
        if (dirtyBodies.Count > 0)
        {
            foreach (var rb in dirtyBodies)
                RebuildShapes(rb);
            dirtyBodies.Clear();
        }
        DeliverContacts();
        UpdateTriggers();
    }

    private void OnBeginCollide(Arbiter a)
    {
        // Both bodies raise the event: keep the pair once.
        var b1 = a.Body1;
        var b2 = a.Body2;
        ref var cd = ref a.Handle.Data;
        var p = Vector3.Zero;
        var n = Vector3.Zero;
        var rel = (Vector3)b1.Velocity - b2.Velocity;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0)
                continue;
            ref var c = ref (i == 0 ? ref cd.Contact0 : ref i == 1 ? ref cd.Contact1 : ref i == 2 ? ref cd.Contact2 : ref cd.Contact3);
            JVector r1 = c.RelativePosition1;
            JVector r2 = c.RelativePosition2;
            rel = (Vector3)(b1.Velocity + (b1.AngularVelocity % r1)) - (Vector3)(b2.Velocity + (b2.AngularVelocity % r2));
            p = (Vector3)(b1.Position + r1);
            n = c.Normal;
            break;
        }
        var colA = OwnerOf(a, true);
        var colB = OwnerOf(a, false);
        if (colA is null || colB is null)
            return;
        foreach (var pc in contacts)
            if ((pc.A == colA && pc.B == colB) || (pc.A == colB && pc.B == colA))
                return;
        contacts.Add(new PendingContact(colA, colB, rel, p, n));
    }

    private Collider? OwnerOf(Arbiter a, bool first)
    {
        var body = first ? a.Body1 : a.Body2;
        return body.Tag switch
        {
            Collider c => c,
            PhysicsBody rb => FirstCollider(rb),
            _ => null,
        };
    }

    private Collider? FirstCollider(PhysicsBody rb)
    {
        if (rb.Body is not { } b)
            return null;
        foreach (var s in b.Shapes)
            if (shapeOwner.TryGetValue(s, out var c))
                return c;
        return null;
    }

    private void DeliverContacts()
    {
        if (contacts.Count == 0)
            return;
        for (int i = 0; i < contacts.Count; i++)
        {
            var pc = contacts[i];
            reusedCollision.Set(pc.B, pc.RelativeVelocity, pc.Point, pc.Normal);
            SendCollision(pc.A, reusedCollision);
            reusedCollision.Set(pc.A, -pc.RelativeVelocity, pc.Point, -pc.Normal);
            SendCollision(pc.B, reusedCollision);
        }
        contacts.Clear();
    }

    private static void SendCollision(Collider self, Contact collision)
    {
        if (self.IsDestroyed)
            return;
        Deliver(self.SceneObject, collision, null);
        if (self.AttachedBody is { } rb && rb.SceneObject != self.SceneObject)
            Deliver(rb.SceneObject, collision, null);
    }

    private static void Deliver(SceneObject target, Contact? collision, Collider? trigger)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled)
                continue;
            try
            {
                if (collision != null && (comp.Hooks & HookFlags.ContactBegan) != 0)
                    comp.OnContactBegan(collision);
                else if (trigger != null && (comp.Hooks & HookFlags.TriggerEntered) != 0)
                    comp.OnTriggerEntered(trigger);
            }
            catch (Exception e)
            {
                target.Engine.ReportException(comp, collision != null ? "OnContactBegan" : "OnTriggerEntered", e);
            }
        }
    }

    private void SendTrigger(Collider self, Collider other)
    {
        Deliver(self.SceneObject, null, other);
        if (self.AttachedBody is { } rb && rb.SceneObject != self.SceneObject)
            Deliver(rb.SceneObject, null, other);
    }

    private void UpdateTriggers()
    {
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            var c = t.Collider;
            var scale = c.Transform.LossyScale;
            if (t.Shape is null || t.BuiltScale != scale)
            {
                shapeScratch.Clear();
                c.BuildShapes(scale, shapeScratch);
                t.Shape = shapeScratch.Count > 0 ? shapeScratch[0] : null;
                t.BuiltScale = scale;
                if (t.Shape is null)
                    continue;
            }
            JVector posA = c.Transform.Position;
            var oriA = PhysicsBody.ToJ(c.Transform.Rotation);
            t.Shape.CalculateBoundingBox(oriA, posA, out var box);
            queryHits.Clear();
            world.DynamicTree.Query(queryHits, box);
            bool triggerMoves = c.AttachedBody != null;
            var selfBody = c.AttachedBody?.Body;
            t.Now.Clear();
            for (int i = 0; i < queryHits.Count; i++)
            {
                if (queryHits[i] is not RigidBodyShape other || !shapeOwner.TryGetValue(other, out var otherCol))
                    continue;
                var ob = other.RigidBody;
                if (ob == selfBody)
                    continue;
                if (ob.MotionType == MotionType.Static && !triggerMoves)
                    continue;
                if (t.Now.Contains(otherCol))
                    continue;
                JVector posB = ob.Position;
                JQuaternion oriB = ob.Orientation;
                if (NarrowPhase.Overlap(t.Shape, other, oriA, oriB, posA, posB))
                    t.Now.Add(otherCol);
            }
            // Entries: in now, not inside before.
            for (int i = 0; i < t.Now.Count; i++)
            {
                var other = t.Now[i];
                if (t.Inside.Contains(other))
                    continue;
                t.Inside.Add(other);
                SendTrigger(c, other);
                if (!other.IsDestroyed && !c.IsDestroyed)
                    SendTrigger(other, c);
                if (ti >= triggers.Count || triggers[ti] != t)
                    break;
            }
            // Exits: a sleeping body stays inside, so a body at rest does not re-enter when it wakes.
            for (int i = t.Inside.Count - 1; i >= 0; i--)
            {
                var other = t.Inside[i];
                bool asleep = other.AttachedBody?.Body is { IsActive: false };
                if (!t.Now.Contains(other) && !asleep)
                    t.Inside.RemoveAt(i);
            }
        }
    }

    private void ForgetInside(PhysicsBody rb)
    {
        foreach (var t in triggers)
            t.Inside.RemoveAll(c => c.AttachedBody == rb);
    }

    /// <summary>Whether a collider is currently inside a trigger (as last tested).</summary>
    public bool IsInside(Collider trigger, Collider other)
    {
        foreach (var t in triggers)
            if (t.Collider == trigger)
                return t.Inside.Contains(other);
        return false;
    }

    // ----- ray casts -----

    /// <summary>
    /// Casts a ray against the non-trigger colliders. The colliders of <paramref name="ignore"/>'s body (or the
    /// object itself) are skipped, and so is any volume the ray starts inside.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        SceneObject? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f))
            return false;
        var dir = direction / len;
        rayIgnoreObject = ignore;
        rayIgnore = ignore?.GetComponentInParent<PhysicsBody>()?.Body;
        bool found = world.DynamicTree.RayCast(origin, dir, float.IsInfinity(maxDistance) ? float.MaxValue : maxDistance,
            rayPre, rayPost, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        rayIgnoreObject = null;
        if (!found || proxy is not RigidBodyShape shape || !shapeOwner.TryGetValue(shape, out var col))
            return false;
        hit.Collider = col;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = Vector3.Normalize(normal);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !shapeOwner.TryGetValue(s, out var col))
            return false;
        if (rayIgnore != null && s.RigidBody == rayIgnore)
            return false;
        if (rayIgnoreObject != null && col.SceneObject == rayIgnoreObject)
            return false;
        return true;
    }

    private static bool RayPost(DynamicTree.RayCastResult result) =>
        !(result.Lambda <= 0f && ((Vector3)result.Normal).LengthSquared() < 1e-12f);

    public void Dispose() => world.Dispose();
}
