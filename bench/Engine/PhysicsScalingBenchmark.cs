using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>
/// The city-sized physics world with N more ray-cast cars (N = 0 to 2000): the physics step (the cars' hooks and the
/// world's step) per N, the cost of each added car, single-threaded as the game steps and on Jitter's worker threads,
/// and whether two multi-threaded runs end bit-identical. Shots are a second count of the same table, 0 for now.
/// </summary>
public sealed class PhysicsScalingBenchmark : Benchmark
{
    public override string Name => "engine.physics-scale";
    public override string Description => "the physics world plus N cars (N = 0, 10, 50, 200, 1000, 2000): step per N, single- and multi-threaded";
    public override int Order => 25;

    private static readonly int[] Counts = { 0, 10, 50, 200, 1000, 2000 };

    /// <summary>The frame budget at 60 frames a second.</summary>
    private const double FrameMs = 1000.0 / 60.0;

    public override void Run(BenchContext context)
    {
        double baseUs = 0;
        foreach (int n in Counts)
        {
            int reps = Math.Max(1, Math.Min(context.Repetitions, n >= 1000 ? 150 : 400));
            using var single = Open(n, out var sceneA);
            using var multi = Open(n, out var sceneB);
            multi.Engine.Physics.MultiThreaded = true;
            var (stUs, mtUs, stP90, _) = Measure.MicrosecondsInterleaved(
                () => Tick(single, sceneA), () => Tick(multi, sceneB), reps, 20, chunk: 25);
            if (n == 0)
                baseUs = stUs;
            string perCar = n == 0 ? "" : $"; {(stUs - baseUs) / n:0.0} us a car";
            context.Report(Name, $"step, {n} cars, 0 shots", stUs / 1000.0, "ms", n == 2000 ? FrameMs : null,
                $"p90 {stP90 / 1000.0:0.000} ms{perCar}; multi-threaded {mtUs / 1000.0:0.000} ms ({stUs / mtUs:0.00}x)");
        }
        context.Report(Name, "multi-threaded runs alike", SameTwice() ? 1 : 0, "of 1", null,
            "200 cars, two fresh worlds stepped 300 times on Jitter's threads: final poses compared bit for bit");
    }

    private static BenchHost Open(int cars, out PhysicsWorldScene scene)
    {
        var host = new BenchHost(PhysicsWorldScene.Step);
        var s = new PhysicsWorldScene { UseHooks = false, ExtraCars = cars };
        host.Build(s.Build);
        host.Engine.Frame(0f);
        scene = s;
        return host;
    }

    private static void Tick(BenchHost host, PhysicsWorldScene scene)
    {
        host.Engine.MakeCurrent();
        scene.TickComponents();
        host.Engine.Physics.Step(PhysicsWorldScene.Step);
    }

    private static bool SameTwice()
    {
        var a = Poses();
        var b = Poses();
        return a.AsSpan().SequenceEqual(b);
    }

    private static Vector3[] Poses()
    {
        using var host = Open(200, out var scene);
        host.Engine.Physics.MultiThreaded = true;
        for (int i = 0; i < (Measure.Smoke ? 3 : 300); i++)
            Tick(host, scene);
        var poses = new Vector3[scene.Cars.Count + scene.Spheres.Count];
        for (int i = 0; i < scene.Cars.Count; i++)
            poses[i] = scene.Cars[i].Transform.Position;
        for (int i = 0; i < scene.Spheres.Count; i++)
            poses[scene.Cars.Count + i] = scene.Spheres[i].Transform.Position;
        return poses;
    }
}
