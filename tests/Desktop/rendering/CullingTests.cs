using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class CullingTests
{
    // Camera at the origin, 60 degrees tall, 16:9, near 0.3, far 100; yaw in degrees turns it (+90 looks along +x).
    [Theory]
    [InlineData(0, 0, 0, 10, 1, true)]
    [InlineData(0, 0, 0, -10, 1, false)]      // behind
    [InlineData(0, 0, 0, -0.5f, 1, true)]     // around the camera itself
    [InlineData(0, 0, 0, 150, 1, false)]      // past the far plane
    [InlineData(0, 0, 0, 100.5f, 1, true)]    // touching it
    [InlineData(0, 11.5f, 0, 10, 1, true)]    // overlapping the right edge (10.26 m out at 10 m)
    [InlineData(0, 12.0f, 0, 10, 1, false)]
    [InlineData(0, -12.0f, 0, 10, 1, false)]
    [InlineData(0, 0, 6.5f, 10, 1, true)]     // top edge at 5.77 m
    [InlineData(0, 0, -7.5f, 10, 1, false)]
    [InlineData(0, 50, 0, 10, 45, true)]      // a big sphere reaches in
    [InlineData(90, 10, 0, 0, 1, true)]       // turned towards +x
    [InlineData(90, 0, 0, 10, 1, false)]      // +z is now to the left, out of view
    [InlineData(180, 0, 0, -10, 1, true)]
    public void Spheres_out_of_view_are_left_out(float yaw, float x, float y, float z, float radius, bool visible)
    {
        var culler = new FrustumCuller();
        culler.Set(Vector3.Zero, Transform.FromEuler(0, yaw, 0), 60f, 16f / 9f, 0.3f, 100f);
        Assert.Equal(visible, culler.Visible(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_sphere_of_a_scaled_moved_box_holds_all_its_corners()
    {
        var world = Matrix4x4.CreateScale(2, 4, 6) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0f) * Matrix4x4.CreateTranslation(5, 1, -3);
        var (center, radius) = FrustumCuller.Sphere(new Vector3(-0.5f), new Vector3(0.5f), world);
        Assert.Equal(new Vector3(5, 1, -3), center);
        foreach (var corner in Primitives.Cube.Vertices)
            Assert.True(Vector3.Distance(Vector3.Transform(corner, world), center) <= radius + 1e-4f);
        Assert.True(radius < 6f, "the sphere should stay close to the box");
    }
}

public class StaticPiecesTests
{
    [Theory]
    [InlineData(600, 24, 16384, 1)]      // a small city stays one piece
    [InlineData(3000, 24, 16384, 5)]     // 72,000 vertices: at least five pieces
    [InlineData(2500, 72, 16384, 11)]
    [InlineData(10, 20000, 16384, 10)]   // parts bigger than the budget stand alone
    public void Pieces_keep_to_the_budget_and_hold_every_part_once(int count, int verticesEach, int budget, int minPieces)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var parts = Enumerable.Range(0, count)
            .Select(i => new StaticPart(null!, Matrix4x4.Identity, new Vector3(i % side * 10f, 0, i / side * 10f), verticesEach))
            .ToList();
        var pieces = StaticPieces.Split([.. parts], budget);

        Assert.True(pieces.Count >= minPieces, $"{pieces.Count} pieces");
        Assert.All(pieces, p => Assert.True(p.Count == 1 || p.Sum(x => x.Vertices) <= budget));
        Assert.Equal(parts.Select(p => p.Center).OrderBy(c => c.X).ThenBy(c => c.Z),
            pieces.SelectMany(p => p).Select(p => p.Center).OrderBy(c => c.X).ThenBy(c => c.Z));

        // Neighbourhoods, not stripes across the whole city: each piece covers a patch, not the full width.
        if (pieces.Count >= 4)
        {
            float cityArea = side * 10f * side * 10f;
            foreach (var piece in pieces)
            {
                float w = piece.Max(p => p.Center.X) - piece.Min(p => p.Center.X) + 10f;
                float d = piece.Max(p => p.Center.Z) - piece.Min(p => p.Center.Z) + 10f;
                Assert.True(w * d <= cityArea / 2, $"a piece spans {w} x {d} m of a {side * 10} m city");
            }
        }
    }
}
