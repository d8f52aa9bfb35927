using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FlyingCar.Engine;

/// <summary>
/// A collision volume on a scene object. Without a <see cref="PhysicsBody"/> on it or above it, it is static.
/// A trigger pushes nothing and reports entries of other colliders instead.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>Offset of the volume from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    public float Friction { get; set; } = 0.4f;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    internal bool Registered;

    protected void Changed()
    {
        if (Registered)
            SceneObject.Engine.Physics.ColliderChanged(this);
    }

    protected internal override void OnActivated() => SceneObject.Engine.Physics.AddCollider(this);
    protected internal override void OnDeactivated() => SceneObject.Engine.Physics.RemoveCollider(this);

    /// <summary>Builds the Jitter shapes of this collider in its own frame, scaled by <paramref name="scale"/>.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes);

    /// <summary>World centre of the volume.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset) =>
        offset.LengthSquared() < 1e-12f ? shape : new TransformedShape(shape, offset);
}

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full extents in local units.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; Changed(); }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        var s = Vector3.Abs(size * scale);
        s = Vector3.Max(s, new Vector3(0.001f));
        shapes.Add(Offset(new BoxShape(s.X, s.Y, s.Z), Center * scale));
    }
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        shapes.Add(Offset(new SphereShape(MathF.Max(0.001f, radius * s)), Center * scale));
    }
}

/// <summary>A capsule along the local y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    public float Height
    {
        get => height;
        set { height = value; Changed(); }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        float r = MathF.Max(0.001f, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float h = height * MathF.Abs(scale.Y);
        shapes.Add(Offset(new CapsuleShape(r, MathF.Max(0.001f, h - 2f * r)), Center * scale));
    }
}

/// <summary>A static triangle mesh (terrain, ramps, decks). Only static meshes are supported.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    public void SetMesh(Vector3[] meshVertices, int[] triangleIndices)
    {
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException("Triangle indices must come in threes.", nameof(triangleIndices));
        vertices = meshVertices;
        indices = triangleIndices;
        Changed();
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        if (indices.Length == 0)
            return;
        var verts = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            verts[i] = (vertices[i] + Center) * scale;
        var mesh = new TriangleMesh(verts, indices, true);
        foreach (var s in TriangleShape.CreateAllShapes(mesh))
            shapes.Add(s);
    }
}
