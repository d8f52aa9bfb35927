using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// Left-handed: x right, y up, z forward; a positive yaw turns +z towards +x seen from above.
/// Euler angles are degrees applied roll (z), then pitch (x), then yaw (y).
/// </summary>
public sealed partial class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Raised counter that changes whenever this transform or an ancestor moves.</summary>
    /// <remarks>
    /// A move marks the transform and everything below it as changed (the walk down stops at a transform that is
    /// already marked, since all below it are marked too); the next read of a marked transform counts its own
    /// version on by one and works out its world pose again. So any move of this transform or an ancestor, or a
    /// new parent, gives a number this transform has not had before, and reading an unchanged one costs nothing.
    /// Versions of different transforms have nothing to do with each other: compare a transform's versions with
    /// its own earlier ones, for equality only.
    /// </remarks>
    public int Version
    {
        get
        {
            if (changed)
                Resolve();
            return version;
        }
    }

    private int version;

    // Set when this transform or an ancestor moved since the world pose and the version were last worked out.
    // A transform that is not marked has no marked ancestor.
    private bool changed = true;

    // Static colliders and static renderers listen for moves instead of reading every version every frame:
    // a move walks down to them only when the moved subtree holds one (watchedBelow counts them).
    private List<ITransformWatcher>? watchers;
    private int watchedBelow;

    /// <summary>Tells <paramref name="watcher"/> whenever this transform or an ancestor moves or is re-parented.</summary>
    internal void Watch(ITransformWatcher watcher)
    {
        (watchers ??= new()).Add(watcher);
        AddWatched(1);
    }

    internal void Unwatch(ITransformWatcher watcher)
    {
        if (watchers is not null && watchers.Remove(watcher))
            AddWatched(-1);
    }

    private void AddWatched(int delta)
    {
        for (var t = this; t != null; t = t.parent)
            t.watchedBelow += delta;
    }

    private void Moved()
    {
        if (!changed)
            MarkChanged();
        if (watchedBelow > 0)
            NotifyMoved();
    }

    private void MarkChanged()
    {
        changed = true;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.changed)
                c.MarkChanged();
        }
    }

    // Brings the version and the world pose up to date, the parent's first.
    private void Resolve()
    {
        var p = parent;
        if (p is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            if (p.changed)
                p.Resolve();
            var pRot = p.worldRotation;
            var pScale = p.worldScale;
            worldPosition = p.worldPosition + Vector3.Transform(localPosition * pScale, pRot);
            worldRotation = pRot * localRotation;
            worldScale = pScale * localScale;
        }
        version++;
        changed = false;
    }

    private void NotifyMoved()
    {
        if (watchers is not null)
            for (int i = 0; i < watchers.Count; i++)
                watchers[i].TransformMoved(this);
        for (int i = 0; i < children.Count; i++)
            if (children[i].watchedBelow > 0)
                children[i].NotifyMoved();
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Moved(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Moved(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Moved(); }
    }

    // World pose, worked out again on the first read after this transform or an ancestor changed.
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    private void EnsureWorld()
    {
        if (changed)
            Resolve();
    }

    public Vector3 Position
    {
        get
        {
            if (parent is null)
                return localPosition;
            EnsureWorld();
            return worldPosition;
        }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent is null)
                return localRotation;
            EnsureWorld();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>
    /// Sets the world position and rotation together, as setting <see cref="Position"/> and then
    /// <see cref="Rotation"/> would, with one move instead of two.
    /// </summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            // As parent.InverseTransformPoint and the Rotation setter work them out, with the parent's inverse
            // rotation worked out once for both.
            var inverse = Quaternion.Inverse(parent.Rotation);
            var d = Vector3.Transform(position - parent.Position, inverse);
            var s = parent.LossyScale;
            localPosition = new Vector3(SafeDiv(d.X, s.X), SafeDiv(d.Y, s.Y), SafeDiv(d.Z, s.Z));
            localRotation = Quaternion.Normalize(inverse * rotation);
        }
        Moved();
    }

    /// <summary>World Euler angles in degrees, each read back in 0 to 360.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            // Worked out once per version: radars and cameras read the same car's angles several times a frame.
            int v = Version;
            if (v != eulerVersion)
            {
                euler = Angles.ToEuler(Rotation);
                eulerVersion = v;
            }
            return euler;
        }
        set => Rotation = Angles.FromEuler(value);
    }

    private Vector3 euler;
    private int eulerVersion; // versions start at 1, so nothing is cached at first

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Lossy world scale (product of the local scales up the hierarchy).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent is null)
                return localScale;
            EnsureWorld();
            return worldScale;
        }
    }

    /// <summary>
    /// The local matrix times the parent's world matrix. Kept until this transform or an ancestor moves (the
    /// version says when), so each parent's is worked out once however many children read theirs: a level's
    /// thousands of static renderers read theirs at the start, when a matrix product still runs slowly.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            int v = Version;
            if (worldMatrixVersion != v)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                worldMatrix = parent is null ? local : local * parent.LocalToWorldMatrix;
                worldMatrixVersion = v;
            }
            return worldMatrix;
        }
    }

    private Matrix4x4 worldMatrix;
    // No version a resolved transform has (they start at 1).
    private int worldMatrixVersion;

    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(d.X, s.X), SafeDiv(d.Y, s.Y), SafeDiv(d.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles in degrees, about the own axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Angles.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Angles.RadiansPerDegree);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis towards a world point, keeping the up axis near world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = Angles.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
