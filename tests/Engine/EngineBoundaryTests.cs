/*
 * Guards two boundaries: which assemblies may refer to the physics and drawing libraries, and what
 * the camera's projections return. The dependency tests read compiled metadata rather than source,
 * first the list of referenced assemblies and then, for game and desktop, the type references in
 * the assembly on disk. The camera tests build a scene through EngineFixture and compare projected
 * points with values worked out by hand, or with a second camera that has projected nothing
 * before.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>What the engine may depend on, and the main camera's projections.</summary>
public class EngineBoundaryTests
{
    [Fact]
    public void The_engine_references_no_window_or_drawing_library()
    {
        var names = typeof(GameEngine).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(names, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        // Also shows that the list really names libraries, so the absence check above can't pass
        // on an empty list.
        Assert.Contains("Jitter2", names);
    }

    public static TheoryData<string, string> ForbiddenReferences => new()
    {
        { "game", "Jitter2" },
        { "game", "Raylib" },
        { "desktop", "Jitter2" },
    };

    private static Assembly Project(string name) => name switch
    {
        "game" => typeof(gameManagers).Assembly,
        "desktop" => typeof(DesktopOptions).Assembly,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Physics stays behind the engine's own types and drawing behind the program: neither the assembly's
    /// references nor any type it uses may come from the library.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForbiddenReferences))]
    public void Game_and_desktop_use_no_type_of_a_library_behind_the_engine(string project, string library)
    {
        var assembly = Project(project);
        var names = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        // A prefix match, so an assembly whose name only begins with the library's name is caught
        // too.
        Assert.DoesNotContain(names, n => n.StartsWith(library, StringComparison.OrdinalIgnoreCase));

        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var md = pe.GetMetadataReader();
        // The scope of a type reference says where the type is found. Only a scope of kind
        // AssemblyReference can be cast to that handle, so the kind is filtered first. Nested
        // types are scoped to their enclosing type and drop out here, but the enclosing type has a
        // row of its own.
        var used = md.TypeReferences
            .Select(h => md.GetTypeReference(h))
            .Where(t => t.ResolutionScope.Kind == HandleKind.AssemblyReference)
            .Where(t => md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)t.ResolutionScope).Name)
                .StartsWith(library, StringComparison.OrdinalIgnoreCase))
            .Select(t => md.GetString(t.Namespace) + "." + md.GetString(t.Name))
            .ToList();
        Assert.Empty(used);
    }

    [Fact]
    public void The_main_camera_is_the_one_tagged_MainCamera_and_projects_left_handed()
    {
        using var fx = new EngineFixture();
        // The untagged camera comes first, so picking the first camera created instead of the
        // tagged one would fail the name check.
        fx.Scene(_ =>
        {
            new SceneObject("other-cam").AddComponent<Camera>();
            var main = new SceneObject("main-cam") { Tag = "MainCamera" };
            main.AddComponent<Camera>();
        });
        var cam = Camera.Main!;
        Assert.Equal("main-cam", cam.Name);
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.EulerAngles = new Vector3(0, 90, 0); // looking along +x

        // The point lies 50 units straight ahead at the camera's own height, so it lands in the
        // middle of the viewport, and Z holds its distance along the view. A point behind gives a
        // negative Z, as checked below.
        var ahead = cam.WorldToViewportPoint(new Vector3(50, 10, 0));
        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(0.5f, ahead.Y, 4);
        Assert.Equal(50f, ahead.Z, 3);
        // Looking along +x, the camera's right is -z, and up is +y (viewport y grows upwards).
        Assert.True(cam.WorldToViewportPoint(new Vector3(50, 10, -5)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(50, 15, 0)).Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(-50, 10, 0)).Z < 0f);

        var screen = cam.WorldToScreenPoint(new Vector3(50, 10, 0));
        Assert.Equal(fx.Engine.Ui.ScreenWidth / 2f, screen.X, 2);
        // The viewport point carries its depth in Z, which is what lets the way back recover the
        // one world point. The tolerance leaves room for float rounding.
        var back = cam.ViewportToWorldPoint(cam.WorldToViewportPoint(new Vector3(40, 13, 7)));
        Assert.True(Vector3.Distance(new Vector3(40, 13, 7), back) < 1e-3f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(60f)]
    public void A_camera_projects_with_its_field_of_view_as_it_is_now(float fov)
    {
        using var fx = new EngineFixture();
        Camera changed = null!, fresh = null!;
        fx.Scene(_ =>
        {
            changed = new SceneObject("changed").AddComponent<Camera>();
            fresh = new SceneObject("fresh").AddComponent<Camera>();
        });
        var point = new Vector3(3, 4, 20);
        _ = changed.WorldToViewportPoint(point); // projected once with the first field of view
        changed.FieldOfView = fov;
        fresh.FieldOfView = fov;
        // A projection kept from the first call would make the two cameras differ here. The second
        // line checks the inverse direction, which must follow the new field of view as well.
        Assert.Equal(fresh.WorldToViewportPoint(point), changed.WorldToViewportPoint(point));
        Assert.Equal(fresh.ViewportToWorldPoint(new Vector3(0.2f, 0.7f, 9f)), changed.ViewportToWorldPoint(new Vector3(0.2f, 0.7f, 9f)));
    }
}
