using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class FarDetailTests
{
    // Eye at the origin; a piece centred straight ahead at `centre` metres with `radius`, far detail from `far` metres.
    [Theory]
    [InlineData(50, 10, 300, false)]       // well inside the distance
    [InlineData(5, 10, 300, false)]        // the eye inside the piece
    [InlineData(310, 10, 300, false)]      // its near edge exactly at the distance
    [InlineData(310.5f, 10, 300, true)]    // just beyond
    [InlineData(380, 100, 300, false)]     // centre beyond, but the radius reaches back inside
    [InlineData(401, 100, 300, true)]
    [InlineData(5000, 0, float.PositiveInfinity, false)] // no far detail at all
    [InlineData(1, 0, 0, true)]            // far detail everywhere but at the eye
    public void A_piece_is_drawn_far_only_when_all_of_it_is_beyond_the_distance(float centre, float radius, float far, bool expected)
    {
        Assert.Equal(expected, FarDetail.UseFar(Vector3.Zero, new Vector3(0, 0, centre), radius, far));
        // Any direction alike.
        var slant = Vector3.Normalize(new Vector3(3, -1, 2)) * centre;
        Assert.Equal(expected, FarDetail.UseFar(new Vector3(7, 1, -4), new Vector3(7, 1, -4) + slant, radius, far));
    }

    /// <summary>A lamp with a far stand-in, and a plain box beside it in the same look.</summary>
    private static EngineFixture Street(float far, bool lampHasFar = true, Mesh? lampMesh = null) => new EngineFixture().Scene(engine =>
    {
        engine.Rendering.FarDetailDistance = far;
        var box = new SceneObject("box").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(3, 0.5f, 0);
        box.Mesh = Primitives.Cube;
        box.Material = new Material(Color.Red);
        box.IsStatic = true;
        var lamp = new SceneObject("lamp").AddComponent<MeshRenderer>();
        lamp.Transform.Position = new Vector3(-3, 2, 1);
        lamp.Transform.LocalScale = new Vector3(0.4f, 4f, 0.4f);
        lamp.Mesh = lampMesh ?? Primitives.UnitCylinderOf(12);
        if (lampHasFar)
            lamp.FarMesh = Primitives.UnitTubeOf(3);
        lamp.Material = new Material(Color.Gray);
        lamp.IsStatic = true;
    });

    private static MergedPiece OnlyPiece(GameEngine engine)
    {
        var looks = StaticMerger.Merge(engine).Looks;
        return Assert.Single(Assert.Single(looks).Pieces);
    }

    private static void SameChunks(List<MeshChunk> expected, List<MeshChunk> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Positions, actual[i].Positions);
            Assert.Equal(expected[i].Normals, actual[i].Normals);
            Assert.Equal(expected[i].Colors, actual[i].Colors);
            Assert.Equal(expected[i].Indices, actual[i].Indices);
        }
    }

    [Fact]
    public void The_far_version_is_the_near_one_with_each_far_mesh_in_place_of_its_mesh()
    {
        using var withFar = Street(100f);
        withFar.Step();
        var piece = OnlyPiece(withFar.Engine);
        Assert.NotNull(piece.Far);
        Assert.True(piece.Far!.Sum(c => c.Indices.Length) < piece.Near.Sum(c => c.Indices.Length));

        // The same street built with the far mesh as the lamp's own mesh: its near version is the far one above,
        // the box included unchanged.
        using var farBuilt = Street(100f, lampHasFar: false, lampMesh: Primitives.UnitTubeOf(3));
        farBuilt.Step();
        SameChunks(OnlyPiece(farBuilt.Engine).Near, piece.Far);
    }

    [Fact]
    public void A_piece_without_far_meshes_has_one_version_for_both()
    {
        using var fx = Street(100f, lampHasFar: false);
        fx.Step();
        Assert.Null(OnlyPiece(fx.Engine).Far);
    }

    [Theory]
    [InlineData(false, 1)] // nothing to gain from narrow pieces: one draw
    [InlineData(true, 2)]
    public void Only_a_look_with_far_stand_ins_is_cut_to_the_far_distance(bool lampHasFar, int pieces)
    {
        using var fx = Street(2f, lampHasFar); // the box and the lamp stand 6 m apart
        fx.Step();
        Assert.Equal(pieces, Assert.Single(StaticMerger.Merge(fx.Engine).Looks).Pieces.Count);
    }

    /// <summary>Changes after which the merged static geometry, near and far, must be merged again.</summary>
    public static TheoryData<string> Changes => new() { "far mesh given", "far mesh taken away", "far mesh rewritten", "far distance changed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Merged_far_geometry_goes_stale_when_what_it_was_made_from_changes(string change)
    {
        using var fx = Street(100f);
        fx.Step();
        var engine = fx.Engine;
        var merged = StaticMerger.Merge(engine);
        bool Stale() => StaticMerger.Stale(merged.Version, merged.Scene, merged.PieceVertices, merged.PieceSpan, engine);
        Assert.False(Stale());
        var lamp = fx.Host.Find("lamp").GetComponent<MeshRenderer>()!;
        var tube = Primitives.Cylinder(0.5f, 1f, 4, "own tube", caps: false);
        switch (change)
        {
            case "far mesh given": lamp.FarMesh = tube; break;
            case "far mesh taken away": lamp.FarMesh = null; break;
            case "far mesh rewritten":
                lamp.FarMesh = tube;
                fx.Step();
                merged = StaticMerger.Merge(engine);
                Assert.False(Stale());
                tube.Vertices[0] += new Vector3(0.25f, 0, 0); // to (-2.9, 0, 1.2) in the world
                tube.MarkChanged();
                break;
            default: engine.Rendering.FarDetailDistance = 50f; break;
        }
        fx.Step();
        Assert.True(Stale());
        // And merging again takes the change in.
        var again = StaticMerger.Merge(engine);
        var piece = Assert.Single(Assert.Single(again.Looks).Pieces);
        switch (change)
        {
            case "far mesh taken away": Assert.Null(piece.Far); break;
            case "far mesh given": Assert.Equal(24 + 10, piece.Far!.Sum(c => c.Positions.Length)); break; // the box and a four-sided tube
            case "far mesh rewritten":
                Assert.Contains(piece.Far!.SelectMany(c => c.Positions), p => Vector3.Distance(p, new Vector3(-2.9f, 0, 1.2f)) < 1e-4f);
                break;
            default: Assert.Equal(50f, again.PieceSpan); break;
        }
    }

    // Parts in a row along x, `gap` metres apart, of few vertices each: only the span can cut them.
    [Theory]
    [InlineData(10, 20f, 1000f, 1)]
    [InlineData(10, 20f, 180f, 1)]   // 180 m from the first centre to the last: just fits
    [InlineData(10, 20f, 179f, 2)]
    [InlineData(10, 20f, 50f, 4)]
    [InlineData(10, 20f, float.PositiveInfinity, 1)]
    public void Pieces_are_no_wider_than_the_span(int count, float gap, float span, int expectedPieces)
    {
        using var fx = new EngineFixture().Scene(_ => { });
        var parts = new List<StaticPart>();
        for (int i = 0; i < count; i++)
        {
            var r = new SceneObject("p" + i).AddComponent<MeshRenderer>();
            parts.Add(new StaticPart(r, Matrix4x4.Identity, new Vector3(i * gap, 0, 0), 8));
        }
        var pieces = StaticPieces.Split(parts, 100000, span);
        Assert.Equal(expectedPieces, pieces.Count);
        Assert.Equal(count, pieces.Sum(p => p.Count));
        foreach (var p in pieces)
            Assert.True(p.Max(q => q.Center.X) - p.Min(q => q.Center.X) <= span);
    }
}
