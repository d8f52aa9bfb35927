/*
 * Times whole engine frames over 200 objects with an empty OnFrame, then over a scene with none,
 * so the gap between the medians is what the objects and their hook calls add. Only the populated
 * scene has targets: 5 us and 0 bytes a frame.
 */
using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>The engine's own cost per frame: a scene of 200 components whose per-frame hook does nothing.</summary>
public sealed class IdleFrameBenchmark : Benchmark
{
    private sealed class Idle : Component
    {
        protected internal override void OnFrame() { }
    }

    public override string Name => "engine.idle200";
    public override string Description => "whole headless frame, 200 components with an empty per-frame hook (1/60 s frames)";
    public override int Order => 10;

    public override void Run(BenchContext context)
    {
        using var b = new BenchHost(1f / 60f);
        b.Build(_ =>
        {
            for (int i = 0; i < 200; i++)
                new SceneObject("idle" + i).AddComponent<Idle>();
        });
        var engine = b.Engine;
        Action frame = () => engine.Frame(1f / 60f);
        // The command line can raise the count above 5000 but not lower it; a smoke run still caps
        // it inside Measure.
        var (median, p90) = Measure.Microseconds(frame, Math.Max(context.Repetitions, 5000), 2000);
        var bytes = Measure.Allocation(frame, 5000, 100);
        context.Report(Name, "frame median", median, "us", 5.0, $"p90 {p90:0.00} us");
        // This 5000 is only printed, as in "none in 5000", so keep it equal to the count given to
        // Allocation.
        context.ReportAllocation(Name, bytes, 5000, "B/frame");

        // The same frame without the components: what the engine costs by itself.
        using var empty = new BenchHost(1f / 60f);
        empty.Build(_ => { });
        var e = empty.Engine;
        var (emptyMedian, _) = Measure.Microseconds(() => e.Frame(1f / 60f), Math.Max(context.Repetitions, 5000), 2000);
        context.Report(Name, "empty scene frame", emptyMedian, "us", null, "for comparison");
    }
}
