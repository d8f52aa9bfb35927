/*
 * Checks which meshes and textures a preload pass gathers from a running engine, so that they can
 * be on the GPU at load. Each test builds a scene through the engine fixture, steps it once so
 * that its components have run, then hands the engine to ScenePreload.Collect and reads Meshes and
 * Textures. The rule under test is that inactive and disabled renderers count, while static and
 * destroyed ones do not, and that a shared mesh is listed once.
 */
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class ScenePreloadTests
{
    /// <summary>One renderer in the scene, in some state; whether its mesh must be put on the GPU at load.</summary>
    [Theory]
    [InlineData("active", true)]
    [InlineData("object inactive", true)]
    [InlineData("renderer disabled", true)]
    [InlineData("parent inactive", true)]
    [InlineData("static", false)]        // drawn from the merged geometry
    [InlineData("static, inactive", false)]
    [InlineData("destroyed", false)]
    public void Every_renderer_drawn_on_its_own_has_its_mesh_loaded_ahead(string state, bool expected)
    {
        var mesh = Primitives.Box(Vector3.One, "probe");
        using var f = new EngineFixture().Scene(_ =>
        {
            var parent = new SceneObject("parent");
            var o = new SceneObject("probe", parent.Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            switch (state)
            {
                case "object inactive": o.SetActive(false); break;
                case "renderer disabled": r.Enabled = false; break;
                case "parent inactive": parent.SetActive(false); break;
                case "static": r.IsStatic = true; break;
                case "static, inactive": r.IsStatic = true; o.SetActive(false); break;
            }
        });
        // Destroying needs the built engine, so this state is handled after the scene callback; in
        // the switch it matches no case, like "active".
        if (state == "destroyed")
        {
            f.Engine.DestroyNow(f.Engine.Objects.First(o => o.Name == "probe"));
        }
        f.Step();

        var preload = new ScenePreload();
        preload.Collect(f.Engine);

        Assert.Equal(expected, preload.Meshes.Contains(mesh));
    }

    [Fact]
    public void A_pools_shells_share_one_mesh_and_it_is_loaded_once_with_the_textures_in_use()
    {
        var shellMesh = Primitives.Box(new Vector3(0.2f), "shell");
        var bodyTexture = new Texture2D("paint", 4, 4);
        var markerTexture = new Texture2D("marker", 4, 4);
        var shell = new Template("shell", () =>
        {
            var o = new SceneObject("shell");
            o.AddComponent<MeshRenderer>().Mesh = shellMesh;
            return o;
        });
        using var f = new EngineFixture().Scene(_ =>
        {
            var car = new SceneObject("car");
            var body = car.AddComponent<MeshRenderer>();
            body.Mesh = Primitives.Cube;
            body.Material = new Material(Color.White) { Texture = bodyTexture };
            var l = new SceneObject("muzzle", car.Transform).AddComponent<Launcher>();
            l.Projectile = shell;
            l.PoolSize = 5;
            var hud = new SceneObject("marker");
            hud.AddComponent<Image>().Sprite = new Sprite("marker", markerTexture);
            hud.SetActive(false); // shown only in a fight
        });
        f.Step(); // the launcher fills its pool on its first frame: five inactive shells

        var preload = new ScenePreload();
        preload.Collect(f.Engine);

        // Five shells point at one mesh object, so counting by reference must give 1; an entry for
        // each renderer would give 5.
        Assert.Equal(1, preload.Meshes.Count(m => ReferenceEquals(m, shellMesh)));
        Assert.Contains(Primitives.Cube, preload.Meshes);
        // Two in all: the car body's cube and the shell mesh.
        Assert.Equal(2, preload.Meshes.Count);
        // The comparison is ordered: the body's texture comes before the sprite's, and the sprite
        // counts although its object is inactive.
        Assert.Equal(new[] { bodyTexture, markerTexture }, preload.Textures);

        // Collected again (the next scene), the set starts afresh.
        preload.Collect(f.Engine);
        Assert.Equal(2, preload.Meshes.Count);
        Assert.Equal(2, preload.Textures.Count);
    }
}
