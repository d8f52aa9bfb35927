using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Bench;

/// <summary>
/// The player car: the ground car's physics step alone, the car's share of a whole frame (the same scene
/// with and without the car, in alternating runs), and managed bytes per frame while driving and flying.
/// Frames are 1/50 s, so each has exactly one physics step.
/// </summary>
public sealed class CarBench : Benchmark
{
    private const float Step = 1f / 50f;

    public override string Name => "car";
    public override string Description => "player car: ground car physics step, car cost per frame, bytes per frame driving and flying";
    public override int Order => 60;

    private static void Ground(bool withCar, Action<PlayerCarRig>? got = null)
    {
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
        for (int i = 0; i < 40; i++)
        {
            var b = new SceneObject("box" + i);
            b.Transform.Position = new Vector3(-300 + (i % 8) * 80, 5, 200 + (i / 8) * 80);
            b.AddComponent<BoxCollider>().Size = new Vector3(20, 10, 20);
        }
        if (withCar)
            got?.Invoke(PlayerCar.Build(Vector3.Zero, 0f));
    }

    public override void Run(BenchContext context)
    {
        ClassWideState.ResetAll();
        PlayerCarRig rig = null!;
        using var withCar = new BenchHost(Step);
        withCar.Build(_ => Ground(true, r => rig = r));
        var host = withCar.Host;
        var ground = rig.GroundCars[0];
        ground.FollowInputDevice = false;
        ground.TouchControls = false;
        host.Step(25);
        host.HoldKey(Key.UpArrow);
        long frames = 0;
        // Driving: gas held and steering right, with the lock eased off every other second, so the car
        // circles on the open ground short of the boxes.
        Action drive = () =>
        {
            if (frames++ % 50 == 0)
                host.Engine.Input.SetKey(Key.RightArrow, (frames / 50) % 2 == 0);
            host.Step();
        };

        using var without = new BenchHost(Step);
        without.Build(_ => Ground(false));
        var bare = without.Host;
        Action bareFrame = () => bare.Step();

        var (carUs, bareUs, carP90, _) = Measure.MicrosecondsInterleaved(drive, bareFrame, context.Repetitions, 500);
        double driveBytes = Measure.BytesPerCall(drive, 3000, 10);
        withCar.Engine.MakeCurrent();
        context.Report("car.frame", "driving frame, car minus bare scene", carUs - bareUs, "us", 50.0,
            $"frame {carUs:0.0} us (p90 {carP90:0.0}), bare {bareUs:0.0} us; speed {ground.ForwardSpeed:0.0} m/s at {rig.Cars[0].Transform.Position}, {ground.GroundedWheels} wheels down");

        // The ground car's own physics step (four rays, forces, sounds), called directly.
        Action groundStep = () => ground.OnPhysicsStep();
        var (gUs, gP90) = Measure.Microseconds(groundStep, context.Repetitions, 500);
        context.Report("car.groundstep", "ground car physics step", gUs, "us", 20.0, $"p90 {gP90:0.00} us");
        context.Report("car.alloc", "driving", driveBytes, "B/frame", 0.0);

        // Flying: take off, then circle with forward and left held (the height held, the sound moving).
        host.ReleaseKey(Key.RightArrow);
        host.ReleaseKey(Key.LeftArrow);
        host.ReleaseKey(Key.UpArrow);
        rig.SliderHeight.Value = 0.3f;
        host.StepUntil(() => !rig.Cars[0].GetComponent<PhysicsBody>()!.UseGravity, 200);
        host.Step(200);
        host.HoldKey(Key.UpArrow);
        host.HoldKey(Key.LeftArrow);
        Action fly = () => host.Step();
        var (flyUs, flyP90) = Measure.Microseconds(fly, context.Repetitions, 500);
        double flyBytes = Measure.BytesPerCall(fly, 3000, 10);
        context.Report("car.frame", "flying frame (whole scene)", flyUs, "us", null,
            $"p90 {flyP90:0.0} us; height {rig.Cars[0].Transform.Position.Y:0.0}, flying {FlyingCarControls.isflying}");
        context.Report("car.alloc", "flying", flyBytes, "B/frame", 0.0);
        ClassWideState.ResetAll();
    }
}
