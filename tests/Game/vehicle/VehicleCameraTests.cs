/*
 * The tests step a headless game frame by frame and check what follows or watches the car: the
 * chase camera's damping and pose, the crash point, the boundary watcher, the follow anchor and
 * the camera visibility probe. Most build a VehicleKit, bring the car into a known state, step the
 * host and only then read the results, because the followers do their work within a step. Where a
 * test sets the clock speed to 0, physics stands still and a pose written by hand stays the only
 * change in that frame. MissionCameraTests instead flies a whole level and checks by geometry that
 * points the guns aim at are on screen and not behind the car.
 */
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The chase camera, the boundary watcher, the follow anchor and the visibility test.</summary>
public class VehicleCameraTests
{
    /// <summary>
    /// The flying damping is 3 until one second after take-off and 40 from then on. The checks fall
    /// on both sides of that second: one frame plus 0.9 s is still inside it, and another 0.2 s
    /// passes it at about 1.1 s.
    /// </summary>
    [Fact]
    public void Chase_camera_follows_slowly_for_a_second_after_take_off_then_fast()
    {
        using var kit = new VehicleKit();
        kit.Host.StepSeconds(0.5f);
        Assert.Equal(0f, kit.Rig.ChaseCamera.rotationDamping, 2); // at rest on the ground
        kit.TakeOff(30f);
        kit.Host.Step();
        Assert.Equal(3f, kit.Rig.ChaseCamera.rotationDamping);
        kit.Host.StepSeconds(0.9f);
        Assert.Equal(3f, kit.Rig.ChaseCamera.rotationDamping);
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(40f, kit.Rig.ChaseCamera.rotationDamping);
    }

    /// <summary>
    /// On the ground the damping is 3 * v * 3 / 40, capped at 3. At 10 units per second that gives
    /// 2.25, and the cap is reached at about 13.3.
    /// </summary>
    [Fact]
    public void Ground_damping_grows_with_speed_up_to_three()
    {
        using var kit = new VehicleKit(boxes: false);
        // Both flags are pinned before the key goes down, so that the held arrow key is what
        // drives the car.
        kit.Ground.FollowInputDevice = false;
        kit.Ground.TouchControls = false;
        kit.Host.HoldKey(Key.UpArrow);
        kit.Host.StepSeconds(1f);
        float v = kit.Body.Velocity.Length();
        // The upper bound keeps the speed under the cap, where 13 gives 2.925, so the next check
        // sees the proportional part. The lower bound makes sure the car has really driven off.
        Assert.InRange(v, 2f, 13f);
        Assert.Equal(3f * v * 3f / 40f, kit.Rig.ChaseCamera.rotationDamping, 1);
        kit.Host.StepSeconds(4f);
        Assert.Equal(3f, kit.Rig.ChaseCamera.rotationDamping);
    }

    /// <summary>
    /// Ground damping scales with speed, so at a standstill it is about zero and a turned car
    /// leaves the camera's yaw alone. The first second lets the car come to rest, since any
    /// remaining speed would let the camera swing.
    /// </summary>
    [Fact]
    public void A_standing_car_turns_without_the_camera_following()
    {
        using var kit = new VehicleKit();
        kit.Host.StepSeconds(1f);
        float camYaw = kit.Rig.CameraObject.Transform.EulerAngles.Y;
        kit.Body.Teleport(kit.T.Position, Angles.FromEuler(0f, 90f, 0f));
        kit.Host.StepSeconds(1f);
        // Precision 0 rounds both yaws to whole degrees, which leaves room for the tiny movements
        // of a car resting on its wheels.
        Assert.Equal(camYaw, kit.Rig.CameraObject.Transform.EulerAngles.Y, 0);
    }

    /// <summary>
    /// Each row holds a label for the failure message, one change to a settled scene, and a test of
    /// the camera one frame later that also gets its position from before the change. BitIncrement
    /// moves the car to the next representable float, so a camera that compared poses with a
    /// tolerance would fail that row. The camera lifted by 5 must come only part of the way back,
    /// since height is eased, while distance must be right within the single frame. Distances are
    /// measured in X and Z alone, so height does not enter them.
    /// </summary>
    public static TheoryData<string, Action<Transform, CarChaseCamera>, Func<Transform, CarChaseCamera, Vector3, bool>> SettledCameraChanges => new()
    {
        { "the car a hair along x", (car, _) => car.Position = new Vector3(MathF.BitIncrement(car.Position.X), car.Position.Y, car.Position.Z),
            (k, c, before) => c.Transform.Position.X != before.X },
        { "a longer distance", (_, c) => c.distance = 12f,
            (k, c, before) => Vector2.Distance(new(c.Transform.Position.X, c.Transform.Position.Z), new(k.Position.X, k.Position.Z)) > 11.9f },
        { "the camera moved by hand", (_, c) => c.Transform.Position += new Vector3(0f, 5f, 0f),
            (_, c, before) => c.Transform.Position.Y < before.Y + 5f && c.Transform.Position.Y > before.Y },
        { "a greater height", (_, c) => c.height = 6f,
            (_, c, before) => c.Transform.Position.Y > before.Y },
        { "a tilt", (_, c) => c.tiltAngle = 8f,
            (_, c, _) => MathF.Abs(c.Transform.EulerAngles.Z - 8f) < 0.5f },
        // The player's camera distance setting, at once: 0.75 and 1.35 of the usual 8 m behind.
        { "the camera distance set to far", (_, c) => PlayerSettings.Of(c.SceneObject.Engine).Set(Settings.CameraDistance, (int)CameraDistance.Far),
            (k, c, _) => MathF.Abs(Vector2.Distance(new(c.Transform.Position.X, c.Transform.Position.Z), new(k.Position.X, k.Position.Z)) - 10.8f) < 0.05f },
        { "the camera distance set to near", (_, c) => PlayerSettings.Of(c.SceneObject.Engine).Set(Settings.CameraDistance, (int)CameraDistance.Near),
            (k, c, _) => MathF.Abs(Vector2.Distance(new(c.Transform.Position.X, c.Transform.Position.Z), new(k.Position.X, k.Position.Z)) - 6f) < 0.05f },
    };

    /// <summary>
    /// A camera may skip its work while nothing changes, but every input it depends on has to wake
    /// it: the car's pose, its own pose, its tuning values and the player's setting.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettledCameraChanges))]
    public void A_settled_chase_camera_stays_put_and_follows_again_on_the_slightest_change(string what,
        Action<Transform, CarChaseCamera> change, Func<Transform, CarChaseCamera, Vector3, bool> followed)
    {
        using var kit = new VehicleKit(boxes: false);
        kit.Host.StepSeconds(3f);
        var cam = kit.Rig.CameraObject.GetComponent<CarChaseCamera>()!;
        // The car has come to rest and the camera with it: each frame writes back the same poses.
        var pose = (cam.Transform.Position, cam.Transform.Rotation, cam.rotationDamping);
        // The comparison is exact over three frames, so a camera still creeping towards its goal
        // by the smallest amount would fail here.
        kit.Host.Step(3);
        Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation, cam.rotationDamping));
        change(kit.T, cam);
        // One step only: the change has to show in the very next frame, not after some delay.
        kit.Host.Step();
        Assert.True(followed(kit.T, cam, pose.Position), what);
    }

    /// <summary>
    /// The dot product of the camera's offset from the car with the car's forward direction gives
    /// the side: below -5 is well behind, above 5 is well in front. The car has to reverse faster
    /// than about 3.33 units per second by the time the swing is checked.
    /// </summary>
    [Fact]
    public void Reversing_swings_the_camera_round_to_face_the_car()
    {
        using var kit = new VehicleKit(boxes: false);
        kit.Ground.FollowInputDevice = false;
        kit.Ground.TouchControls = false;
        kit.Host.StepSeconds(0.5f);
        var cam = kit.Rig.CameraObject.Transform;
        Assert.True(Vector3.Dot(cam.Position - kit.T.Position, kit.T.Forward) < -5f); // behind
        kit.Host.HoldKey(Key.DownArrow);
        kit.Host.StepSeconds(5f);
        Assert.True(kit.Ground.ForwardSpeed < -10f / 3f);
        Assert.True(Vector3.Dot(cam.Position - kit.T.Position, kit.T.Forward) > 5f); // now in front
        // The direction from camera to car should be the car's heading turned by 180 degrees.
        // LerpAngle with a factor of 1, less its start, leaves the difference the short way round,
        // so that 350 and 10 degrees count as 20 apart and not 340.
        float yawToCar = Angles.ToEuler(Angles.LookRotation(kit.T.Position - cam.Position, Vector3.UnitY)).Y;
        Assert.InRange(MathF.Abs(CarChaseCamera.LerpAngle(yawToCar, kit.T.EulerAngles.Y + 180f, 1f) - yawToCar), 0f, 15f);
    }

    // Car heading, how far the car jumped up or down since the camera last followed (a steep look past it),
    // and a sideways speed that tilts the camera.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(135f, 0f, 6f)]
    [InlineData(250f, 30f, -25f)]
    [InlineData(40f, 1000f, 40f)]
    [InlineData(300f, -1000f, 0f)]
    public void Chase_camera_looks_at_the_car_then_rolls_by_its_tilt(float yaw, float rise, float sideways)
    {
        using var kit = new VehicleKit();
        kit.TakeOff(30f);
        kit.Host.Step(10);
        // The pose is written straight into the transform after ten frames of flight, so the
        // camera meets the jump at once and must already look the right way in the first of the
        // three frames.
        kit.T.Position += new Vector3(0f, rise, 0f);
        kit.T.Rotation = Angles.FromEuler(0f, yaw, 0f);
        kit.Body.Velocity = kit.T.Right * sideways;
        for (int frame = 0; frame < 3; frame++)
        {
            kit.Host.Step();
            var chase = kit.Rig.ChaseCamera;
            var cam = chase.Transform;
            var car = kit.T.Position;
            // The look direction is worked out from where the camera ended up in this frame,
            // towards a point heightOffset above the car. The test therefore holds for whatever
            // position the smoothing gave, and checks the rotation alone.
            var looking = Angles.ToEuler(Angles.LookRotation(car + new Vector3(0f, chase.heightOffset, 0f) - cam.Position, Vector3.UnitY));
            // The tilt becomes the roll, limited to 10 degrees either way, while pitch and yaw
            // come from the look direction unchanged.
            var expected = Angles.FromEuler(looking.X, looking.Y, Math.Clamp(chase.tiltAngle, -10f, 10f));
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // dot product is the cosine of half the angle between them, so 1e-6 below 1 allows
            // about 0.16 degrees.
            Assert.InRange(MathF.Abs(Quaternion.Dot(expected, cam.Rotation)), 1f - 1e-6f, 1f + 1e-6f);
        }
    }

    /// <summary>
    /// The crash point depends on the car's pose, the follower's offset and its own position. Each
    /// is changed in a frame of its own, so a follower that watched only the car would fail on the
    /// later two.
    /// </summary>
    [Fact]
    public void Crash_point_keeps_up_with_the_car_its_offset_and_being_moved_away()
    {
        using var kit = new VehicleKit();
        kit.Host.Step(5);
        var centre = kit.Car.carCenterPoint!.Transform;
        var follower = centre.SceneObject.GetComponent<CarCenterFollower>()!;
        // TransformPoint turns the offset with the car, so the offset is in the car's own axes and
        // the expected point swings round when the car yaws.
        void AssertOnCar() => Assert.True(Vector3.Distance(kit.T.TransformPoint(follower.offset), centre.Position) < 1e-4f);

        AssertOnCar();
        kit.Host.Engine.Clock.Speed = 0f; // no physics step: each change below is the only one in its frame
        kit.T.Position += new Vector3(12f, 3f, -4f);
        kit.T.Rotation = Angles.FromEuler(0f, 70f, 0f);
        kit.Host.Step();
        AssertOnCar();
        follower.offset = new Vector3(0f, 1.5f, -2f);
        kit.Host.Step();
        AssertOnCar();
        centre.Position = new Vector3(500f, 500f, 500f);
        kit.Host.Step();
        AssertOnCar();
    }

    /// <summary>
    /// The warning needs both conditions: a distance of at least 1800, and a car heading away from
    /// the watcher. The watcher looks along z at the car, so the yaw given here is also the angle
    /// between the two. The rows at 80 and 100 degrees put the limit somewhere between them.
    /// </summary>
    [Theory]
    [InlineData(1800f, 0f, true)]       // far out, heading away
    [InlineData(1799.9f, 0f, false)]    // just inside
    [InlineData(1900f, 180f, false)]    // far out, heading back
    [InlineData(1900f, 80f, true)]
    [InlineData(1900f, 100f, false)]
    public void Boundary_watcher_warns_and_cancels_thrust_far_out_heading_away(float distance, float yaw, bool warn)
    {
        lookatcar? watcher = null;
        // The watcher stands at the car's hover height of 50, so the distance between them is just
        // the z value that the row gives.
        using var kit = new VehicleKit(ground: false, extra: (e, rig) => watcher = PlayerCar.BuildBoundaryWatcher(rig, new Vector3(0, 50, 0)));
        kit.HoverAt(50f, 50f);
        kit.Host.Engine.Prefs.SetString("control", "wheel"); // no steering: the heading stays as set
        kit.Host.Step();
        kit.T.Position = new Vector3(0f, 50f, distance);
        kit.T.Rotation = Angles.FromEuler(0f, yaw, 0f);
        // Forward is switched on first so that there is thrust to cancel. On a warning the watcher
        // must have cleared it within the same frame.
        kit.Car.goForward(true);
        kit.Host.Step();
        Assert.Equal(distance, watcher!.currentDistance, 2);
        Assert.Equal(warn, watcher.boundary!.ActiveSelf);
        Assert.Equal(!warn, kit.Car.forward);
        Assert.Equal(kit.Car, watcher.fcc);
    }

    /// <summary>
    /// The watcher is moved first and the car second, each followed by one step, to show that
    /// either change alone brings a new measurement.
    /// </summary>
    [Fact]
    public void Boundary_watcher_measures_again_when_it_or_the_car_moves_even_without_a_physics_step()
    {
        lookatcar? watcher = null;
        using var kit = new VehicleKit(ground: false, extra: (e, rig) => watcher = PlayerCar.BuildBoundaryWatcher(rig, new Vector3(0, 50, 0)));
        kit.HoverAt(50f, 50f);
        kit.Host.Step();
        void AssertMeasured()
        {
            // The three results must agree with the poses as they stand now: distance, angle
            // between the rotations, and a watcher that faces the car to within about 0.8 degrees.
            var w = watcher!.Transform;
            Assert.Equal(Vector3.Distance(w.Position, kit.T.Position), watcher.currentDistance, 3);
            Assert.Equal(lookatcar.Angle(w.Rotation, kit.T.Rotation), watcher.anglediff, 3);
            Assert.True(Vector3.Dot(w.Forward, Vector3.Normalize(kit.T.Position - w.Position)) > 0.9999f);
        }
        watcher!.Transform.Position = new Vector3(40f, 20f, -300f);
        kit.Host.Step();
        AssertMeasured();
        kit.Host.Engine.Clock.Speed = 0f; // no physics step: only the move below changes the car
        kit.T.Position += new Vector3(-80f, 30f, 500f);
        kit.T.Rotation = Angles.FromEuler(0f, 120f, 0f);
        kit.Host.Step();
        AssertMeasured();
    }

    /// <summary>
    /// These changes are slight only against the start pose of the test that uses them. From x =
    /// 300 the next float is about 300.00003, and 30.001 degrees is a thousandth away from its
    /// heading of 30.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform>> SlightMoves => new()
    {
        { "the car a hair along x", (car, _) => car.Position = new Vector3(MathF.BitIncrement(car.Position.X), car.Position.Y, car.Position.Z) },
        { "the car turned a hair", (car, _) => car.Rotation = Angles.FromEuler(0f, 30.001f, 0f) },
        { "the watcher a hair up", (_, w) => w.Position = new Vector3(w.Position.X, MathF.BitIncrement(w.Position.Y), w.Position.Z) },
    };

    /// <summary>
    /// Writing an equal pose must not disturb the results, yet the smallest real change must, so
    /// the watcher has to go by the values of the poses and allow no tolerance.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlightMoves))]
    public void Boundary_watcher_keeps_its_values_while_the_same_poses_are_written_back_and_measures_the_slightest_move(
        string what, Action<Transform, Transform> move)
    {
        lookatcar? watcher = null;
        using var kit = new VehicleKit(ground: false, extra: (e, rig) => watcher = PlayerCar.BuildBoundaryWatcher(rig, new Vector3(0, 50, 0)));
        kit.HoverAt(50f, 50f);
        kit.Host.Engine.Clock.Speed = 0f; // no physics step: only the writes below touch the car
        kit.T.Position = new Vector3(300f, 60f, 900f);
        kit.T.Rotation = Angles.FromEuler(0f, 30f, 0f);
        // This step measures the written poses, and the values read after it are the reference for
        // the loop below.
        kit.Host.Step();
        var w = watcher!.Transform;
        float angle = watcher.anglediff, distance = watcher.currentDistance;
        var facing = w.Rotation;
        for (int i = 0; i < 3; i++)
        {
            // The same poses under new versions, as the physics writes a resting car back every step.
            kit.T.Position = kit.T.Position;
            kit.T.Rotation = kit.T.Rotation;
            w.Position = w.Position;
            kit.Host.Step();
            Assert.Equal(angle, watcher.anglediff);
            Assert.Equal(distance, watcher.currentDistance);
            Assert.Equal(facing, w.Rotation);
        }
        move(kit.T, w);
        kit.Host.Step();
        // The results are compared exactly with values worked out afresh, not with the old ones,
        // because a move by one float step can round to the same distance as before.
        Assert.True(Vector3.Distance(w.Position, kit.T.Position) == watcher.currentDistance, what);
        Assert.True(lookatcar.Angle(w.Rotation, kit.T.Rotation) == watcher.anglediff, what);
        Assert.True(Vector3.Dot(w.Forward, Vector3.Normalize(kit.T.Position - w.Position)) > 0.9999f, what);
    }

    /// <summary>
    /// Car number 1 puts the anchor right on p_car, and 2 puts it on p_car2 shifted by 10 along x.
    /// Number 9 selects neither, and NaN marks that row as one where the anchor must not move.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 10f)]
    [InlineData(9, float.NaN)]
    public void Follow_anchor_sits_on_the_selected_model(int carnumber, float extraX)
    {
        scriptofcam? anchor = null;
        using var kit = new VehicleKit(e => e.Prefs.SetInt("carnumber", carnumber), (e, rig) =>
        {
            var go = new SceneObject("anchor");
            // The start position lies away from the car, so an anchor that was never moved can be
            // told from one that was placed.
            go.Transform.Position = new Vector3(-5, -5, -5);
            anchor = go.AddComponent<scriptofcam>();
            anchor.fcc = rig.Controls[0];
        });
        kit.Host.Step(3);
        var pos = anchor!.Transform.Position;
        // NaN equals nothing, itself included, so the marker has to be found with IsNaN.
        if (float.IsNaN(extraX))
        {
            Assert.Equal(new Vector3(-5, -5, -5), pos);
            return;
        }
        var model = carnumber == 1 ? anchor.fcc!.p_car! : anchor.fcc!.p_car2!;
        Assert.Equal(model.Transform.Position + new Vector3(extraX, 0, 0), pos);
    }

    [Theory]
    [InlineData(0f, 1f, 10f, true)]     // top edge
    [InlineData(0f, -1f, 10f, true)]    // bottom edge
    [InlineData(1f, 0f, 10f, true)]     // right edge
    [InlineData(-1f, 0f, 10f, true)]    // left edge
    [InlineData(1.01f, 0f, 10f, false)] // just outside
    [InlineData(0f, 0f, -10f, false)]   // behind the camera
    [InlineData(0f, 0f, 0f, true)]      // at the camera: depth 0 counts as in front
    public void Visible_in_camera_includes_the_viewport_edges_and_excludes_behind(float edgeX, float edgeY, float depth,
        bool visible)
    {
        // A folder name of its own for each run keeps saved data from one row out of the next.
        var dir = Path.Combine(Path.GetTempPath(), "flyingcar-vis-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        DesktopBindings.Install(host.Engine);
        visibleInCamera? probe = null;
        host.RegisterScene(0, "vis", e =>
        {
            var camGo = new SceneObject("cam") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            // At depth d the view reaches d * tan(half the field of view) up and down, and that
            // times the aspect to each side. With a 60 degree field, depth 10 would give about
            // 5.77, so an edge value of 1 lands right on the border and 1.01 lies one percent
            // outside.
            float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * Angles.RadiansPerDegree);
            // The absolute value keeps the edge signs from flipping for a point behind the camera.
            // In the row with depth 0 both edge values are 0, so the point falls on the camera
            // itself.
            float d = depth == 0f ? 10f : MathF.Abs(depth);
            var p = new Vector3(edgeX * (d * tanHalf * cam.Aspect), edgeY * (d * tanHalf), depth);
            var go = new SceneObject("probe");
            go.Transform.Position = p;
            probe = go.AddComponent<visibleInCamera>();
        });
        host.Load(0);
        host.Step();
        Assert.Equal(visible, probe!.visible);
        // Clean-up does not decide the test: an IOException while deleting is swallowed after the
        // result has been checked.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>The missions' chase camera against what the player aims at: nothing in the aim cone hides behind the car.</summary>
public class MissionCameraTests
{
    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box of half-size <paramref name="half"/> around <paramref name="box"/>'s origin.</summary>
    private static bool Crosses(Vector3 from, Vector3 to, Transform box, Vector3 half)
    {
        // In the box's own axes the turned box becomes an upright one around the origin, so each
        // axis can be tested by itself. The half-sizes are therefore in the box's local units.
        var a = box.InverseTransformPoint(from);
        var b = box.InverseTransformPoint(to);
        var d = b - a;
        // The crossing is kept as fractions of the segment. Starting from 0 to 1 rules out hits
        // before its start or beyond its end.
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            // A segment parallel to this pair of faces would divide by almost zero. If it runs
            // outside them it can't hit the box, and if it runs between them this axis sets no
            // limit.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(p) > h)
                    return false;
                continue;
            }
            // These are the fractions at which the segment meets the two faces. With p = -10, v =
            // 20 and h = 1 they are 0.45 and 0.55. A negative v swaps them, which is why the
            // minimum and maximum are taken next.
            float t1 = (-h - p) / v, t2 = (h - p) / v;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
        }
        // The segment passes through only if it is inside all three pairs of faces at once. Merely
        // touching the box counts as crossing.
        return enter <= leave;
    }

    // Points on the line of fire and at the lower edge of the aim help's cone (a car on the ground below, as the
    // flyer closes in), at ranges the guns reach.
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(0f, 200f)]
    [InlineData(-8f, 80f)]
    [InlineData(-14f, 100f)]
    [InlineData(-14f, 160f)]
    [InlineData(10f, 100f)]
    public void What_the_guns_aim_at_shows_past_the_flying_car(float pitchDegrees, float range)
    {
        using var kit = new LevelSceneKit(10);
        kit.Play();
        // The climb comes before any aiming, so that points below the car are seen from the air.
        Assert.True(new Pilot(kit).Climb(kit.CarT.Position.Y + 30f));
        kit.Host.StepSeconds(1.5f); // the camera has settled behind the car
        var cam = kit.Host.Engine.Rendering.MainCamera!;
        var car = kit.CarT;
        // Turning forward about the car's right axis by the negated pitch makes positive pitches
        // aim up and negative ones down. At -14 degrees and a range of 100, a level car aims at a
        // point about 24 units below itself.
        var aim = car.Position + Vector3.Transform(car.Forward, Quaternion.CreateFromAxisAngle(car.Right, -pitchDegrees * Angles.RadiansPerDegree)) * range;
        var v = cam.WorldToViewportPoint(aim);
        // The point must lie in front of the camera and keep a margin of five percent from each
        // border. Otherwise it could pass the hiding check below without being on screen at all.
        Assert.True(v.Z > 0f && v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f, $"off screen at {v}");
        // The car's body with a margin for its model's wheels and fins.
        var half = new Vector3(1.9f, 1f, 4.3f) * 0.5f + new Vector3(0.4f);
        // With the margin the half-sizes come to 1.35, 0.9 and 2.55, a little more than the body
        // itself, so a near miss counts as hidden.
        Assert.False(Crosses(cam.Transform.Position, aim, car, half), $"hidden behind the car (viewport {v})");
        Assert.True(cam.WorldToViewportPoint(car.Position).Y < 0.35f, "the car sits low in the picture");
    }
}
