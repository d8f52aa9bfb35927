namespace FlyingCar.Bench;

/// <summary>
/// The city-sized physics world, measured two ways side by side: the physics step alone (the components'
/// step work called directly, then the engine's step) and whole headless frames of 1/50 s, one physics step
/// each, on an identical second world. The two are timed in alternating runs so machine noise hits both.
/// </summary>
public sealed class PhysicsWorldBenchmark : Benchmark
{
    public override string Name => "engine.physics";
    public override string Description => "600 static boxes, ray-cast car, 12 kinematic movers, 20 fast spheres: step alone and whole frames";
    public override int Order => 20;

    public override void Run(BenchContext context)
    {
        using var direct = new BenchHost(PhysicsWorldScene.Step);
        var worldA = new PhysicsWorldScene { UseHooks = false };
        direct.Build(worldA.Build);
        direct.Engine.Frame(0f); // start hooks: the spheres launch; no time passes
        var physics = direct.Engine.Physics;
        Action step = () =>
        {
            direct.Engine.MakeCurrent();
            worldA.TickComponents();
            physics.Step(PhysicsWorldScene.Step);
        };

        using var framed = new BenchHost(PhysicsWorldScene.Step);
        var worldB = new PhysicsWorldScene { UseHooks = true };
        framed.Build(worldB.Build);
        var host = framed.Host;
        Action frame = () => host.Step();

        var (stepUs, frameUs, stepP90, frameP90) = Measure.MicrosecondsInterleaved(step, frame, context.Repetitions, 500);
        double stepBytes = Measure.BytesPerCall(step, 2000, 10);
        double frameBytes = Measure.BytesPerCall(frame, 2000, 10);

        context.Report("engine.physics-step", "step median", stepUs / 1000.0, "ms", 0.5,
            $"p90 {stepP90 / 1000.0:0.000} ms; car ray hits {worldA.Cars[0].Hits}, sphere contacts {Contacts(worldA)}");
        context.Report("engine.physics-step", "allocated", stepBytes, "B/step", 0.0);
        context.Report("engine.physics-frame", "frame median", frameUs / 1000.0, "ms", stepUs / 1000.0 * 1.2,
            $"target 1.2 x step; ratio {frameUs / stepUs:0.00}; p90 {frameP90 / 1000.0:0.000} ms; sphere contacts {Contacts(worldB)}");
        context.Report("engine.physics-frame", "allocated", frameBytes, "B/frame", 0.0);
    }

    private static int Contacts(PhysicsWorldScene world)
    {
        int n = 0;
        foreach (var s in world.Spheres)
            n += s.Contacts;
        return n;
    }
}
