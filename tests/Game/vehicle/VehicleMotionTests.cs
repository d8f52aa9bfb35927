/*
 * Checks the small components that spin objects, delay an animation flag or pin a rotation. Each
 * test builds its objects in a callback given to the nested Scene, which loads them into a
 * headless host, and keeps references in captured locals. It then steps frames and compares angles
 * or the Animator's "delay" flag. Clock.Speed decides whether timed motion advances, while
 * frame-based motion ignores it.
 */
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The small motion components and the orientation locks.</summary>
public class VehicleMotionTests
{
    /// <summary>
    /// Owns one headless host and its temporary data directory. The build callback runs during
    /// Load, so a test's captured locals are set once the constructor returns.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        private readonly string dir = Path.Combine(Path.GetTempPath(), "flyingcar-motion-" + Guid.NewGuid().ToString("N"));

        public Scene(Action build)
        {
            Host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
            DesktopBindings.Install(Host.Engine);
            Host.RegisterScene(0, "motion", _ => build());
            Host.Load(0);
        }

        public HeadlessHost Host { get; }

        public void Dispose()
        {
            Host.Dispose();
            // The host is disposed before its directory is removed, and a failed delete with an
            // IOException does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void At_time_scale_zero_frame_rotators_keep_turning_while_timed_motions_hold()
    {
        Transform a = null!, b = null!, c = null!;
        animationDelay delay = null!;
        using var s = new Scene(() =>
        {
            a = new SceneObject("rotate").AddComponent<rotate>().Transform;
            b = new SceneObject("onlyRotate").AddComponent<onlyRotate>().Transform;
            var sr = new SceneObject("simple").AddComponent<SimpleRotator>();
            sr.direction = new Vector3(0, 2, 0);
            sr.rotationSpeed = 10f;
            c = sr.Transform;
            var go = new SceneObject("delayed");
            go.AddComponent<Animator>();
            delay = go.AddComponent<animationDelay>();
            delay.wt = 0.5f;
        });
        // With the clock stopped, 30 frames turn the first two rotators by 30 degrees, one degree
        // a frame, while SimpleRotator stays at 0 because its step scales with game time.
        Clock.Speed = 0f;
        s.Host.Step(30);
        Assert.Equal(30f, a.EulerAngles.Y, 2);
        Assert.Equal(30f, b.EulerAngles.Y, 2);
        Assert.Equal(0f, c.EulerAngles.Y, 3);
        Assert.False(delay.anim!.GetBool("delay"));
        Assert.Equal(1, delay.PendingTimers); // a frozen clock gives every frame's timer the same expiry

        Clock.Speed = 1f;
        // One second is twice the 0.5 s wait, so the delayed flag is set within this run.
        s.Host.StepSeconds(1f);
        Assert.Equal(20f, Angles.Wrap360(c.EulerAngles.Y), 0); // 2 x 10 degrees per second
        Assert.True(delay.anim!.GetBool("delay"));
        // Later timers keep setting it, so clearing it does not last.
        delay.anim.SetBool("delay", false);
        s.Host.Step(2);
        Assert.True(delay.anim.GetBool("delay"));
    }

    [Fact]
    public void Animation_delay_fires_wt_seconds_after_the_first_frame()
    {
        animationDelay delay = null!;
        using var s = new Scene(() =>
        {
            var go = new SceneObject("delayed");
            go.AddComponent<Animator>();
            delay = go.AddComponent<animationDelay>();
            delay.wt = 1f;
        });
        // The two steps bracket the 1 s wait: 0.95 s is just short of it and 1.05 s is just past.
        s.Host.StepSeconds(0.95f);
        Assert.False(delay.anim!.GetBool("delay"));
        s.Host.StepSeconds(0.1f);
        Assert.True(delay.anim.GetBool("delay"));
    }

    [Fact]
    public void Orientation_locks_hold_their_rotations()
    {
        Transform area = null!, areaEnemy = null!, fwd = null!, stick = null!, straight = null!, animated = null!;
        Animator areaAnim = null!, enemyAnim = null!;
        using var s = new Scene(() =>
        {
            var parent = new SceneObject("parent");
            // The parent's 45 degree yaw tells local locks from world locks. A local yaw of 180
            // gives a world yaw of 225, whereas a lock to world identity needs a local yaw of -45.
            parent.Transform.Rotation = Angles.FromEuler(0, 45, 0);
            var model = new SceneObject("model");
            areaAnim = model.AddComponent<Animator>();
            var la = new SceneObject("lookatarea", parent.Transform).AddComponent<lookatarea>();
            // This lock watches the Animator on another object, the model; the enemy lock below
            // has the Animator on its own object.
            la.animationModel = model;
            area = la.Transform;
            var le = new SceneObject("lookatareaenemy", parent.Transform);
            enemyAnim = le.AddComponent<Animator>();
            le.AddComponent<lookatareaenemy>();
            areaEnemy = le.Transform;
            fwd = new SceneObject("lookforward", parent.Transform).AddComponent<lookforward>().Transform;
            stick = new SceneObject("stick").AddComponent<StickWithItForArro>().Transform;
            straight = new SceneObject("straight", parent.Transform).AddComponent<rotationtoMoveStraight>().Transform;
            animated = new SceneObject("animated", parent.Transform).AddComponent<lookatarea>().Transform;
            animated.SceneObject.GetComponent<lookatarea>()!.animationModel = model;
        });
        var tilted = Angles.FromEuler(20, 70, 30);
        foreach (var t in new[] { area, areaEnemy, fwd, stick, straight })
            t.Rotation = tilted;
        s.Host.Step();
        // Animators enabled: the two area locks leave the rotation to the animation.
        Assert.True(MathF.Abs(Quaternion.Dot(tilted, area.Rotation)) > 0.9999f);
        // A quaternion and its negative are the same rotation, so the dot product is taken as an
        // absolute value. Above 0.9999 the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(tilted, areaEnemy.Rotation)) > 0.9999f);
        Assert.Equal(Quaternion.Identity, fwd.LocalRotation);
        // Shifting by 180 around the wrap brings angles into -180 to 180, so 359.99 reads as -0.01
        // and passes as near zero. Only pitch and roll are levelled; the 70 degree yaw survives.
        Assert.Equal(0f, Angles.Wrap360(stick.EulerAngles.X + 180f) - 180f, 2);
        Assert.Equal(0f, Angles.Wrap360(stick.EulerAngles.Z + 180f) - 180f, 2);
        Assert.Equal(70f, stick.EulerAngles.Y, 2);
        Assert.True(MathF.Abs(Quaternion.Dot(Angles.FromEuler(0, 180, 0), straight.LocalRotation)) > 0.9999f);

        // With the Animators off, both area locks take over on the next frame: one to a local yaw
        // of 180, the other to world identity.
        areaAnim.Enabled = false;
        enemyAnim.Enabled = false;
        s.Host.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(Angles.FromEuler(0, 180, 0), area.LocalRotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, areaEnemy.Rotation)) > 0.9999f);
        Assert.NotNull(animated);
    }
}
