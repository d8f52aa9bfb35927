/*
 * Checks how the quality level is chosen and what it does to the view distances and the city's
 * meshes. The first tests cover the choice and the table of details per level; the later ones
 * build the whole city at a set quality and inspect its renderers by object name. Each engine gets
 * its own data folder, so a stored choice cannot leak from one case to another.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class DeviceQualityTests
{
    [Theory]
    [InlineData(null, 3)]  // neither: the engine's default stays
    [InlineData(23, 2)]    // the device's version alone
    [InlineData(null, 0, 0)]
    [InlineData(26, 1, 1)] // the player's choice beats the device guess
    public void The_quality_comes_from_the_players_choice_then_the_device_and_sets_the_draw_distance(int? sdk, int expected, int? chosen = null)
    {
        using var engine = new GameEngine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-quality-" + Guid.NewGuid().ToString("N")) });
        engine.MakeCurrent();
        // Both inputs are stored before the scene loads, so the component finds them when it comes
        // to life.
        if (sdk is int v)
            engine.Bridge.SetStaticInt(Device_Spec.VersionClass, "SDK_INT", v);
        if (chosen is int c)
            engine.Prefs.SetInt(Device_Spec.QualityKey, c);
        engine.RegisterScene(0, "quality", _ => new SceneObject("DeviceSpec").AddComponent<Device_Spec>());
        engine.LoadSceneNow(0);
        engine.Frame(1f / 60f);
        Assert.Equal(expected, engine.Rendering.QualityLevel);
        // The expected distances come from the same table the component uses, so these lines check
        // that the level's values are applied, not the values themselves.
        Assert.Equal(Device_Spec.DetailFor(expected).DrawDistance, engine.Rendering.DrawDistance);
        Assert.Equal(Device_Spec.DetailFor(expected).ChunkVertices, engine.Rendering.StaticChunkVertices);
        Assert.Equal(Device_Spec.DetailFor(expected).FarDetail, engine.Rendering.FarDetailDistance);
    }

    [Fact]
    public void Every_level_has_a_far_detail_distance_inside_its_view_and_no_nearer_than_the_level_below()
    {
        // Holds the previous level's distance; zero lets the first level pass. Equal distances on
        // neighbouring levels are allowed.
        float below = 0f;
        for (int level = 0; level <= 5; level++)
        {
            var d = Device_Spec.DetailFor(level);
            Assert.True(float.IsFinite(d.FarDetail) && d.FarDetail > 0f && d.FarDetail < d.DrawDistance, $"level {level}: {d}");
            Assert.True(d.FarDetail >= below, $"level {level}: {d}");
            below = d.FarDetail;
        }
    }

    /// <summary>The city's objects that most of its triangles belong to, each of which must have a far stand-in.</summary>
    private static readonly string[] FarShaped = { "crown", "tree", "post", "beacon", "mast", "pile", "parasol", "parasol pole", "water tank" };

    [Fact]
    public void Trees_posts_and_small_round_things_have_far_shapes_of_their_size_with_far_fewer_triangles()
    {
        using var engine = new GameEngine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-quality-" + Guid.NewGuid().ToString("N")) });
        engine.MakeCurrent();
        // The quality is set before the city is built, so the near meshes measured below are those
        // of level 0.
        engine.Rendering.SetQualityLevel(0);
        engine.RegisterScene(0, "city", _ => CityBuilder.Build(Array.Empty<Clearance>()));
        engine.LoadSceneNow(0);
        engine.Frame(1f / 60f);
        var seen = new HashSet<string>();
        foreach (var r in engine.Rendering.Renderers)
        {
            string name = r.SceneObject.Name;
            if (r.Mesh is not { } near || !FarShaped.Contains(name))
                continue;
            seen.Add(name);
            // The limit that follows is two thirds of the near mesh: with 90 near triangles, 270
            // indices, the far shape may have at most 180 indices, or 60 triangles.
            var far = Assert.IsType<Mesh>(r.FarMesh);
            // Even against the lowest level's near shapes.
            Assert.True(far.Indices.Length * 3 <= near.Indices.Length * 2, $"{name}: {far.Indices.Length / 3} far triangles, {near.Indices.Length / 3} near");
            // Comparing the extents axis by axis catches a far shape that is squashed or stretched
            // in one direction, which a comparison of volume could miss.
            var nearSize = near.BoundsMax - near.BoundsMin;
            var farSize = far.BoundsMax - far.BoundsMin;
            for (int axis = 0; axis < 3; axis++)
                Assert.InRange(farSize[axis] / nearSize[axis], 0.7f, 1.2f); // a post's far prism is a little thinner
        }
        // Each listed name must have turned up at least once; otherwise a renamed object would
        // slip past the checks above unnoticed.
        Assert.Equal(FarShaped.Length, seen.Count);
    }

    [Fact]
    public void Lower_quality_thins_the_trees_but_keeps_every_tree_and_the_rest_of_the_city()
    {
        var low = CityAt(0);
        var high = CityAt(5);
        Assert.Equal(high.Objects, low.Objects);
        Assert.Equal(high.Trees, low.Trees);
        Assert.True(low.Trees > 100);
        // Less than a third: 9000 tree vertices at level 5 would require fewer than 3000 at level
        // 0.
        Assert.True(low.TreeVertices * 3 < high.TreeVertices, $"{low.TreeVertices} tree vertices at 0, {high.TreeVertices} at 5");
        // Tree and post vertices are taken out on both sides, because those may vary with quality;
        // what remains must match exactly.
        Assert.Equal(high.Vertices - high.TreeVertices - high.PostVertices, low.Vertices - low.TreeVertices - low.PostVertices);
    }

    /// <summary>
    /// Builds the city in an engine of its own and sums vertices per renderer. Objects named
    /// "crown" and "tree" both add to the tree vertices, but only crowns are counted as trees, so a
    /// tree made of both counts once. The total includes the tree and post shares, which lets the
    /// caller subtract them.
    /// </summary>
    private static (int Objects, int Trees, long Vertices, long TreeVertices, long PostVertices) CityAt(int quality)
    {
        using var engine = new GameEngine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-quality-" + Guid.NewGuid().ToString("N")) });
        engine.MakeCurrent();
        engine.Rendering.SetQualityLevel(quality);
        engine.RegisterScene(0, "city", _ => CityBuilder.Build(Array.Empty<Clearance>()));
        engine.LoadSceneNow(0);
        engine.Frame(1f / 60f);
        int trees = 0;
        long all = 0, tree = 0, post = 0;
        foreach (var r in engine.Rendering.Renderers)
        {
            if (r.Mesh is null)
                continue;
            int n = r.Mesh.Vertices.Length;
            all += n;
            string name = r.SceneObject.Name;
            if (name is "crown" or "tree")
                tree += n;
            if (name == "crown")
                trees++;
            if (name == "post")
                post += n;
        }
        return (engine.Objects.Count, trees, all, tree, post);
    }
}
