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
        var stepBytes = Measure.Allocation(step, 5000, 2000);
        var frameBytes = Measure.Allocation(frame, 5000, 2000);

        context.Report("engine.physics-step", "step median", stepUs / 1000.0, "ms", 0.5,
            $"p90 {stepP90 / 1000.0:0.000} ms; car ray hits {worldA.Cars[0].Hits}, sphere contacts {Contacts(worldA)}");
        context.ReportAllocation("engine.physics-step", stepBytes, 5000, "B/step", JitterNote);
        context.Report("engine.physics-frame", "frame median", frameUs / 1000.0, "ms", stepUs / 1000.0 * 1.2,
            $"target 1.2 x step; ratio {frameUs / stepUs:0.00}; p90 {frameP90 / 1000.0:0.000} ms; sphere contacts {Contacts(worldB)}");
        context.ReportAllocation("engine.physics-frame", frameBytes, 5000, "B/frame", JitterNote);
    }

    /// <summary>
    /// What the odd allocating step is: Jitter makes a new contact arbiter (and grows a body's contact set)
    /// only when more pairs touch at once than ever before; the engine layer itself allocates nothing.
    /// </summary>
    internal const string JitterNote = "any are Jitter's pools reaching a new high-water mark";

    private static int Contacts(PhysicsWorldScene world)
    {
        int n = 0;
        foreach (var s in world.Spheres)
            n += s.Contacts;
        return n;
    }
}

/// <summary>The physics-step world with 60 trigger volumes added: what the trigger tests cost a step.</summary>
public sealed class PhysicsTriggersBenchmark : Benchmark
{
    public override string Name => "engine.physics-triggers";
    public override string Description => "the physics-step world plus 60 trigger volumes, half of them on the car's circle";
    public override int Order => 22;

    public override void Run(BenchContext context)
    {
        using var plain = new BenchHost(PhysicsWorldScene.Step);
        var worldA = new PhysicsWorldScene();
        plain.Build(worldA.Build);
        plain.Engine.Frame(0f);
        using var zoned = new BenchHost(PhysicsWorldScene.Step);
        var worldB = new PhysicsWorldScene { Triggers = 60 };
        zoned.Build(worldB.Build);
        zoned.Engine.Frame(0f);
        Action stepA = () =>
        {
            plain.Engine.MakeCurrent();
            worldA.TickComponents();
            plain.Engine.Physics.Step(PhysicsWorldScene.Step);
        };
        Action stepB = () =>
        {
            zoned.Engine.MakeCurrent();
            worldB.TickComponents();
            zoned.Engine.Physics.Step(PhysicsWorldScene.Step);
        };
        var (a, b, _, p90) = Measure.MicrosecondsInterleaved(stepA, stepB, context.Repetitions, 500);
        var bytes = Measure.Allocation(stepB, 5000, 2000);
        context.Report(Name, "step median", b / 1000.0, "ms", 0.5,
            $"+{(b - a):0.0} us over the plain world; p90 {p90 / 1000.0:0.000} ms; {worldB.TriggerEntries} entries");
        context.ReportAllocation(Name, bytes, 5000, "B/step", PhysicsWorldBenchmark.JitterNote);
    }
}
