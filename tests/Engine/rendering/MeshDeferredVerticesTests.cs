using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

public class MeshDeferredVerticesTests
{
    // Writes its own y into every vertex, counting its writes.
    private sealed class Lift(float y) : IDeferredVertices
    {
        public int Writes;

        public void Write(Mesh mesh, Vector3[] vertices)
        {
            Writes++;
            for (int i = 0; i < vertices.Length; i++)
                vertices[i].Y = y;
        }
    }

    [Fact]
    public void A_deferred_write_lands_once_on_the_next_read_and_another_writers_is_made_before_it_is_replaced()
    {
        var mesh = Primitives.Plane(2, 2, 2, 2);
        var a = new Lift(1f);
        var b = new Lift(2f);
        mesh.DeferVertices(a);
        mesh.DeferVertices(a);
        Assert.Equal(0f, mesh.VerticesAsWritten[0].Y);
        Assert.Equal(0, a.Writes);

        Assert.All(mesh.Vertices, v => Assert.Equal(1f, v.Y));
        _ = mesh.Vertices;
        Assert.Equal(1, a.Writes);
        Assert.False(mesh.HasDeferredVertices);

        // b's write would not cover a's (for all the mesh knows), so a's is made first.
        mesh.DeferVertices(a);
        mesh.DeferVertices(b);
        Assert.Equal(2, a.Writes);
        Assert.Equal(0, b.Writes);
        // The mesh's own work reads through the same door.
        mesh.RecalculateBounds();
        Assert.Equal(1, b.Writes);
        Assert.Equal(2f, mesh.BoundsMax.Y);
    }
}
