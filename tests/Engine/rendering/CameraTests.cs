using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>
/// The camera keeps its place and its undone turn between projections; its points stay those worked out afresh
/// from its pose, to the bit, and follow every change of the camera (its place, its turn, a parent's move, its
/// field of view, another camera) and of the screen from one call to the next.
/// </summary>
public class CameraTests
{
    public static TheoryData<string> Changes => new()
    {
        "nothing", "moved", "turned", "parent moved", "field of view", "screen", "no screen height", "other camera",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Points_are_those_of_the_camera_s_pose_before_and_after_a_change(string change)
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
            var ui = fx.Engine.Ui;
            foreach (var p in points)
            {
                var fresh = Fresh(c, p);
                Assert.Equal(fresh, c.WorldToViewportPoint(p));
                Assert.Equal(new Vector3(fresh.X * ui.ScreenWidth, fresh.Y * ui.ScreenHeight, fresh.Z), c.WorldToScreenPoint(p));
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

    // The projection from the camera's pose as it is now, nothing kept.
    private static Vector3 Fresh(Camera c, Vector3 world)
    {
        var local = c.Transform.InverseTransformDirection(world - c.Transform.Position);
        float depth = local.Z;
        if (MathF.Abs(depth) < 1e-6f)
            depth = depth < 0 ? -1e-6f : 1e-6f;
        float tanHalf = MathF.Tan(c.FieldOfView * 0.5f * Angles.RadiansPerDegree);
        float x = local.X / (depth * tanHalf * c.Aspect);
        float y = local.Y / (depth * tanHalf);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, local.Z);
    }
}
