using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>
/// A body's pose written from code, as the flying car's controls write it every frame: often exactly the pose
/// the body already has. The step takes that pose in without refitting the body in the world's tree, so these
/// check that the body still moves, rests, wakes and is found by rays exactly as when it is placed anew.
/// </summary>
public class PoseWriteTests
{
    public enum Scene
    {
        /// <summary>Gravity off, rotation frozen, pressed 2 cm into the ground: its contact pushes it out.</summary>
        PressedIntoGround,

        /// <summary>Gravity off, at rest in the air: left alone it would fall asleep after a second.</summary>
        HoveringAtRest,

        /// <summary>Sliding along the ground under gravity: a new pose every step.</summary>
        SlidingOnGround,
    }

    private static PhysicsBody Build(Scene scene)
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);

        var go = new SceneObject("body");
        go.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var rb = go.AddComponent<PhysicsBody>();
        rb.Mass = 10f;
        switch (scene)
        {
            case Scene.PressedIntoGround:
                go.Transform.Position = new Vector3(0, 0.48f, 0);
                rb.UseGravity = false;
                rb.FreezeRotation = true;
                break;
            case Scene.HoveringAtRest:
                go.Transform.Position = new Vector3(0, 10f, 0);
                rb.UseGravity = false;
                rb.FreezeRotation = true;
                break;
            case Scene.SlidingOnGround:
                go.Transform.Position = new Vector3(0, 0.5f, 0);
                go.Transform.Rotation = Angles.FromEuler(0f, 30f, 0f);
                rb.Velocity = new Vector3(4f, 0f, 1f);
                break;
        }
        return rb;
    }

    /// <summary>
    /// The pose each step leaves (to the bit, read before the frame's write) and whether the body sleeps, over
    /// <paramref name="frames"/> frames.
    /// </summary>
    private static List<string> Run(Scene scene, int frames, bool teleport)
    {
        using var fx = new EngineFixture(1f / 50f);
        var poses = new List<string>();
        fx.Scene(_ =>
        {
            var rb = Build(scene);
            var t = rb.Transform;
            rb.SceneObject.AddComponent<ActionComponent>().WhenFrame = () =>
            {
                var p = t.Position;
                var q = t.Rotation;
                poses.Add($"{Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)} {rb.IsSleeping}");
            };
            rb.SceneObject.AddComponent<ActionComponent>().WhenFrame = () =>
            {
                // The same pose the step left, written back from code; the rotation goes through the transform's
                // setter first, so both ways hand the world the same numbers.
                t.Rotation = t.Rotation;
                if (teleport)
                    rb.Teleport(t.Position, t.Rotation);
                else
                    t.Position = t.Position;
            };
        });
        fx.Step(frames);
        return poses;
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    [Theory]
    [InlineData(Scene.PressedIntoGround)]
    [InlineData(Scene.HoveringAtRest)]
    [InlineData(Scene.SlidingOnGround)]
    public void A_body_given_its_own_pose_every_frame_moves_and_sleeps_exactly_as_one_teleported_there(Scene scene)
    {
        const int frames = 150; // three seconds: long enough to fall asleep if nothing wakes it
        var written = Run(scene, frames, teleport: false);
        var teleported = Run(scene, frames, teleport: true);
        for (int i = 0; i < frames; i++)
            Assert.True(teleported[i] == written[i], $"frame {i}: teleported {teleported[i]}, written {written[i]}");
        Assert.EndsWith("False", written[^1]); // every write wakes it
    }

    [Theory]
    [InlineData("turned a quarter in place", 0f, 90f, true)]
    [InlineData("moved 3 m along z", 3f, 0f, false)]
    [InlineData("given the same pose", 0f, 0f, false)]
    public void A_body_placed_from_code_is_found_by_rays_where_it_now_is(string what, float dz, float turn, bool alongX)
    {
        using var fx = new EngineFixture(1f / 50f);
        PhysicsBody rb = null!;
        fx.Scene(_ =>
        {
            // A long bar along z, hovering.
            var go = new SceneObject("bar");
            go.Transform.Position = new Vector3(0, 5, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 6f);
            rb = go.AddComponent<PhysicsBody>();
            rb.UseGravity = false;
            rb.FreezeRotation = true;
        });
        fx.Step(5);
        var t = rb.Transform;
        t.Position = t.Position + new Vector3(0, 0, dz);
        t.Rotation = Angles.FromEuler(0f, turn, 0f) * t.Rotation;
        fx.Step();

        var physics = fx.Engine.Physics;
        bool Hits(float x, float z) => physics.Raycast(new Vector3(x, 20, z), -Vector3.UnitY, out _, 40f);
        // A point 2.5 m out along x is on the bar only when it lies along x; one 2.5 m along z only when along z.
        Assert.True(Hits(2.5f, dz) == alongX, $"{what}: 2.5 m along x");
        Assert.True(Hits(0f, dz + 2.5f) == !alongX, $"{what}: 2.5 m along z");
        Assert.True(Hits(0f, dz), what);
        if (dz != 0f)
            Assert.False(Hits(0f, -2.8f), $"{what}: where it was");
    }
}
