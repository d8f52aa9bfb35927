/*
 * Builds a small city with two static lamps and a dynamic car, then watches
 * Rendering.StaticVersion from frame to frame. The theory makes one edit that alters the static
 * geometry and expects another number after the next step; the fact edits the car for ten frames
 * and expects the same number. An edit is judged only after a step.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

public class StaticSetTests
{
    /// <summary>Edits to a static renderer ("lamp", under "street" under "city") that the merged static geometry must show.</summary>
    public static TheoryData<string> Edits => new()
    {
        "moved", "parent moved", "grandparent turned", "re-parented", "recoloured", "texture tiling changed",
        "mesh rewritten", "given another mesh", "given another material", "made dynamic", "deactivated", "new static added",
        "given a far mesh", "far mesh rewritten",
    };

    private static EngineFixture City() => new EngineFixture().Scene(_ =>
    {
        // Two levels of parents stand above the lamp, so that an edit to either changes where the
        // lamp is in the world while its own local transform stays the same.
        var city = new SceneObject("city");
        var street = new SceneObject("street", city.Transform);
        var lamp = new SceneObject("lamp", street.Transform);
        var r = lamp.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(Vector3.One, "lamp box");
        r.IsStatic = true;
        // A static renderer that has a far stand-in from the start.
        var farLamp = new SceneObject("far lamp", street.Transform).AddComponent<MeshRenderer>();
        farLamp.Mesh = Primitives.Box(Vector3.One, "far lamp near box");
        farLamp.FarMesh = Primitives.Box(Vector3.One * 0.5f, "far lamp far box");
        farLamp.IsStatic = true;
        new SceneObject("elsewhere");
        // A dynamic renderer sharing nothing with the static one.
        var car = new SceneObject("car").AddComponent<MeshRenderer>();
        car.Mesh = Primitives.Box(Vector3.One, "car box");
    });

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_to_a_static_renderer_changes_the_static_version(string edit)
    {
        using var fx = City();
        // Lets a frame take in the scene as built, so that a later difference in the version comes
        // from the edit.
        fx.Step();
        var rendering = fx.Engine.Rendering;
        int before = rendering.StaticVersion;
        var lamp = fx.Host.Find("lamp");
        var r = lamp.GetComponent<MeshRenderer>()!;
        switch (edit)
        {
            case "moved": lamp.Transform.Position += Vector3.UnitX; break;
            case "parent moved": fx.Host.Find("street").Transform.Position += Vector3.UnitX; break;
            case "grandparent turned": fx.Host.Find("city").Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0, 0); break;
            case "re-parented": lamp.Transform.SetParent(fx.Host.Find("elsewhere").Transform); break;
            case "recoloured": r.Material.Color = Color.Red; break;
            case "texture tiling changed": r.Material.Tiling = new Vector2(2, 2); break;
            // No vertex is altered here: the mark alone must be enough to change the version.
            case "mesh rewritten": r.Mesh!.MarkChanged(); break;
            case "given another mesh": r.Mesh = Primitives.Cube; break;
            case "given another material": r.Material = new Material(Color.Blue); break;
            case "made dynamic": r.IsStatic = false; break;
            // This lamp starts with no far mesh, so the case covers gaining one; the next case
            // rewrites the one that "far lamp" has from the start.
            case "given a far mesh": r.FarMesh = Primitives.Box(Vector3.One * 0.5f, "far lamp box"); break;
            case "far mesh rewritten": fx.Host.Find("far lamp").GetComponent<MeshRenderer>()!.FarMesh!.MarkChanged(); break;
            case "deactivated": lamp.SetActive(false); break;
            // Serves "new static added". A name added to Edits needs a case of its own above, or
            // it will run this one.
            default:
                // The new object is made outside the scene callback, so the fixture's engine is
                // made current first.
                fx.Engine.MakeCurrent();
                var extra = new SceneObject("extra").AddComponent<MeshRenderer>();
                extra.Mesh = Primitives.Cube;
                extra.IsStatic = true;
                break;
        }
        fx.Step();
        // Asks only for a different number, so one edit may raise the version by more than one.
        Assert.NotEqual(before, rendering.StaticVersion);
    }

    [Fact]
    public void Frames_and_edits_to_dynamic_renderers_leave_the_static_version_alone()
    {
        using var fx = City();
        fx.Step();
        var rendering = fx.Engine.Rendering;
        int before = rendering.StaticVersion;
        var car = fx.Host.Find("car");
        var r = car.GetComponent<MeshRenderer>()!;
        for (int i = 0; i < 10; i++)
        {
            car.Transform.Position += Vector3.UnitZ;
            // The move, the recolour and the mesh mark are all edits that change the version when
            // made to a static renderer; here they must not, because the car is dynamic.
            r.Material.Color = new Color(i / 10f, 0, 0);
            r.Mesh!.MarkChanged();
            fx.Step();
        }
        Assert.Equal(before, rendering.StaticVersion);
    }
}
