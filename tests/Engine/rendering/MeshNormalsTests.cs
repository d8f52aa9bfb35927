using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

public class MeshNormalsTests
{
    [Fact]
    public void Recalculated_normals_are_unit_length_and_lean_away_from_a_raised_vertex()
    {
        var mesh = Primitives.Plane(4, 4, 4, 4);
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f));

        // Raise the middle vertex (2, 2 of a 5 x 5 grid): the one to its +x side now faces +x a little.
        int centre = 2 * 5 + 2;
        mesh.Vertices[centre] += new Vector3(0, 1, 0);
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.True(mesh.Normals[centre + 1].X > 0.1f);
        Assert.True(mesh.Normals[centre - 1].X < -0.1f);
        Assert.True(Vector3.Distance(mesh.Normals[centre], Vector3.UnitY) < 1e-5f);
    }
}
