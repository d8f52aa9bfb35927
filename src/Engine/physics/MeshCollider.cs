/*
 * Turns a triangle list into one Jitter shape per triangle. SetMesh stores the arrays and reports
 * the change; BuildShapes later reads them, applying centre and scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FlyingCar.Engine;

/// <summary>A static triangle mesh (terrain, ramps, decks). Only static meshes are supported.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    public void SetMesh(Vector3[] meshVertices, int[] triangleIndices)
    {
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException("Triangle indices must come in threes.", nameof(triangleIndices));
        // Both arrays are kept by reference, so editing them afterwards reaches the shapes only at
        // the next build.
        vertices = meshVertices;
        indices = triangleIndices;
        Changed();
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        if (indices.Length == 0)
            return;
        var verts = new JVector[vertices.Length];
        // Centre is added before scaling, which equals the Center * scale offset of the other
        // colliders.
        for (int i = 0; i < vertices.Length; i++)
            verts[i] = (vertices[i] + Center) * scale;
        var mesh = new TriangleMesh(verts, indices, true);
        foreach (var s in TriangleShape.CreateAllShapes(mesh))
            shapes.Add(s);
    }
}
