/*
 * Measures one menu scene in three states on a single host: being built, open at the level
 * selection, and showing the garage. The order matters, because each step leaves the menu in the
 * state that the next measurement uses. Build times are reported in milliseconds, frame times in
 * microseconds.
 */
using System.Diagnostics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Bench;

/// <summary>Building the menu scene, and a steady menu frame.</summary>
public sealed class MenuBuildBenchmark : Benchmark
{
    public override string Name => "game.menu";
    public override string Description => "menu scene: build (first and warm), steady frame and its allocation";
    public override int Order => 200;

    public override void Run(BenchContext context)
    {
        using var b = new GameBenchHost();
        var engine = b.Engine;

        long t0 = Stopwatch.GetTimestamp();
        engine.LoadSceneNow(MenuScene.BuildIndex);
        double first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        context.Report(Name, "first build", first, "ms", null, "includes drawing the menu's pictures and music once");

        // Builds are costly, so only a twentieth of the repetitions is used: 2000 give 100, and
        // 10,000 are cut from 500 to 200.
        int reps = Math.Clamp(context.Repetitions / 20, 20, 200);
        var (median, p90) = Measure.Microseconds(() => engine.LoadSceneNow(MenuScene.BuildIndex), reps, 5);
        context.Report(Name, "build median", median / 1000.0, "ms", 20.0, $"p90 {p90 / 1000.0:0.000} ms");

        // The menu after its start-up image, level selection open: what a player sits on.
        engine.LoadSceneNow(MenuScene.BuildIndex);
        b.Host.StepSeconds(2.2f);
        engine.FindFirstComponent<mainmenu>()!.play();
        Action frame = () => engine.Frame(1f / 60f);
        var (fm, fp90) = Measure.Microseconds(frame, Math.Max(context.Repetitions, 2000), 500);
        context.Report(Name, "frame median", fm, "us", 20.0, $"p90 {fp90:0.0} us");
        // The second 2000 is the number of frames measured and has to match the one given to
        // Measure.Allocation.
        context.ReportAllocation(Name, Measure.Allocation(frame, 2000, 200), 2000, "B/frame", "level selection open");

        // The garage: two car models turning, the display rules and the car's name every frame.
        engine.FindFirstComponent<mainmenu>()!.garragebutton();
        var (gm, gp90) = Measure.Microseconds(frame, Math.Max(context.Repetitions, 2000), 500);
        context.Report(Name, "garage frame median", gm, "us", 20.0, $"p90 {gp90:0.0} us");
        // The suffix on the name keeps the garage's allocation rows apart from those of the level
        // selection.
        context.ReportAllocation(Name + " garage", Measure.Allocation(frame, 2000, 200), 2000, "B/frame");
    }
}
