using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>
/// The weapon kit in the city-sized physics world: eight guns in a ring over the boxes, each firing a fast
/// cannon every 0.1 s, keep 60 to 80 projectiles in flight, sweeping every step and striking boxes. Whole
/// headless frames with that fire against the bare physics step of the same world (its components' step
/// work, then the engine's step, as the physics benchmark times it), alternately; and the bytes a frame.
/// </summary>
public sealed class WeaponsBenchmark : Benchmark
{
    public override string Name => "engine.weapons";
    public override string Description => "the physics world with 8 guns keeping 60+ projectiles in flight: frames against the bare step";
    public override int Order => 24;

    private static readonly Template Shell = new("shell", () => new SceneObject("shell") { Tag = "Bullet" });

    public override void Run(BenchContext context)
    {
        using var bare = new BenchHost(PhysicsWorldScene.Step);
        var worldA = new PhysicsWorldScene { UseHooks = false };
        bare.Build(worldA.Build);
        bare.Engine.Frame(0f);
        var physics = bare.Engine.Physics;
        Action step = () =>
        {
            bare.Engine.MakeCurrent();
            worldA.TickComponents();
            physics.Step(PhysicsWorldScene.Step);
        };

        using var fight = new BenchHost(PhysicsWorldScene.Step);
        var worldB = new PhysicsWorldScene { UseHooks = true };
        var guns = new List<WeaponController>();
        fight.Build(e =>
        {
            worldB.Build(e);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8f;
                var o = new SceneObject("gun" + i);
                o.Transform.Position = new Vector3(MathF.Cos(a) * 200f, 30f, MathF.Sin(a) * 200f);
                o.Transform.Rotation = Angles.FromEuler(12f, i * 45f, 0f); // a little down, round the ring
                var w = o.AddComponent<WeaponController>();
                var l = new SceneObject("muzzle", o.Transform).AddComponent<Launcher>();
                l.Projectile = Shell;
                l.FireInterval = 0.1f;
                l.Speed = 90f;
                l.Lifetime = 1f;
                l.AimConeDegrees = 10f;
                l.PoolSize = 16;
                guns.Add(w);
            }
        });
        var host = fight.Host;
        Action frame = () =>
        {
            fight.Engine.MakeCurrent();
            for (int i = 0; i < guns.Count; i++)
                guns[i].Fire();
            host.Step();
        };
        for (int i = 0; i < 100; i++)
            frame();

        var (stepUs, frameUs, stepP90, frameP90) = Measure.MicrosecondsInterleaved(step, frame, context.Repetitions, 500);
        var frameBytes = Measure.Allocation(frame, 3000, 500);
        int inFlight = 0;
        foreach (var g in guns)
            inFlight += g.Launchers[0].InFlight;

        context.Report("engine.weapons-step", "bare step median", stepUs / 1000.0, "ms", null, $"p90 {stepP90 / 1000.0:0.000} ms");
        context.Report("engine.weapons-frame", "frame median", frameUs / 1000.0, "ms", stepUs / 1000.0 * 1.2,
            $"target 1.2 x the bare step; ratio {frameUs / stepUs:0.00}; p90 {frameP90 / 1000.0:0.000} ms; {inFlight} in flight");
        context.ReportAllocation("engine.weapons-frame", frameBytes, 3000, "B/frame", PhysicsWorldBenchmark.JitterNote);
    }
}
