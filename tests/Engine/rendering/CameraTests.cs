using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The kept projection of the enemies' view probes and labels gives the camera's own points to the bit, and
/// follows every change of the camera (its place, its turn, a parent's move, its field of view, another
/// camera) and of the screen from one call to the next.
/// </summary>
public class CameraViewTests
{
    public static TheoryData<string> Changes => new()
    {
        "nothing", "moved", "turned", "parent moved", "field of view", "screen", "no screen height", "other camera",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Points_are_the_camera_s_own_before_and_after_a_change(string change)
    {
        using var fx = new EngineFixture(1f / 50f);
        Camera cam = null!, other = null!;
        SceneObject rig = null!;
        fx.Scene(_ =>
        {
            rig = new SceneObject("rig");
            rig.Transform.Position = new Vector3(10f, 5f, -3f);
            cam = new SceneObject("cam", rig.Transform) { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.Transform.LocalPosition = new Vector3(0f, 2f, -6f);
            cam.Transform.LocalEulerAngles = new Vector3(12f, 30f, 0f);
            other = new SceneObject("other").AddComponent<Camera>();
            other.Transform.EulerAngles = new Vector3(0f, -70f, 5f);
        });
        fx.Step();
        var points = new[]
        {
            new Vector3(14f, 6f, 8f), new Vector3(-30f, 0f, 60f), new Vector3(10f, 7f, 2.999f), new Vector3(200f, -50f, -90f),
        };
        void Same(Camera c)
        {
            foreach (var p in points)
            {
                Assert.Equal(c.WorldToViewportPoint(p), CameraView.ToViewport(c, p));
                Assert.Equal(c.WorldToScreenPoint(p), CameraView.ToScreen(c, p));
            }
        }

        Same(cam);
        var used = cam;
        switch (change)
        {
            case "moved": cam.Transform.LocalPosition += new Vector3(0.5f, 0f, 0f); break;
            case "turned": cam.Transform.LocalEulerAngles = new Vector3(12f, 31f, 0f); break;
            case "parent moved": rig.Transform.Position += new Vector3(0f, 0f, 1f); break;
            case "field of view": cam.FieldOfView = 45f; break;
            case "screen": fx.Engine.Ui.ScreenWidth = 1000f; break;
            case "no screen height": fx.Engine.Ui.ScreenHeight = 0f; break;
            case "other camera": used = other; break;
        }
        Same(used);
        Same(cam);
    }
}
