using System.Numerics;
using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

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
