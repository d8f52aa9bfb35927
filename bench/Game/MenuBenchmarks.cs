/*
 * Times the menu scene and the way from it into a level. GameBenchHost supplies an engine with its
 * own temporary data folder; MenuBuildBenchmark takes its figures from one host, while
 * MenuToLevelBenchmark makes a new one for each run. Both load the menu, step it for 2.2 s and
 * call play() before measuring steady frames or the click. Results end as rows in the context
 * passed to Run.
 */
using System.Diagnostics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Bench;

/// <summary>A headless engine with the game's two scenes and a throw-away data folder.</summary>
internal sealed class GameBenchHost : IDisposable
{
    public GameBenchHost()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        // The selected level is static and would carry over from an earlier host in the same
        // process, so it and the two message classes are reset before the engine is built.
        mainmenu.levelSelected = 1;
        SendMsgAndroidUtil.ResetClassState();
        ReciveAndroidMsgUtil.ResetClassState();
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory }, 1f / 60f);
        MenuScene.Register(Host.Engine);
        LevelScene.Register(Host.Engine);
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Building the menu scene, and a steady menu frame.</summary>
public sealed class MenuBuildBenchmark : Benchmark
{
    public override string Name => "front.menu";
    public override string Description => "menu scene: build (first and warm), steady frame and its allocation";
    public override int Order => 60;

    public override void Run(BenchContext context)
    {
        using var b = new GameBenchHost();
        var engine = b.Engine;

        // The first load is timed on its own, since its one-off work would vanish in the median of
        // the warm loads below.
        long t0 = Stopwatch.GetTimestamp();
        engine.LoadSceneNow(MenuScene.BuildIndex);
        double first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        context.Report(Name, "first build", first, "ms", null, "includes drawing the menu's pictures and music once");

        // One build per 20 repetitions, held between 20 and 200: 2000 repetitions give 100 builds,
        // 100 give 20 rather than 5.
        int reps = Math.Clamp(context.Repetitions / 20, 20, 200);
        var (median, p90) = Measure.Microseconds(() => engine.LoadSceneNow(MenuScene.BuildIndex), reps, 5);
        context.Report(Name, "build median", median / 1000.0, "ms", 20.0, $"p90 {p90 / 1000.0:0.000} ms");

        // The menu after its start-up image, level selection open: what a player sits on.
        engine.LoadSceneNow(MenuScene.BuildIndex);
        b.Host.StepSeconds(2.2f);
        engine.FindFirstObjectOfType<mainmenu>()!.play();
        Action frame = () => engine.Frame(1f / 60f);
        // Asks for at least 2000 frames even when fewer repetitions were chosen, as a frame is far
        // cheaper than a build. These figures stay in microseconds, while the build's are divided
        // down to milliseconds.
        var (fm, fp90) = Measure.Microseconds(frame, Math.Max(context.Repetitions, 2000), 500);
        context.Report(Name, "frame median", fm, "us", 20.0, $"p90 {fp90:0.0} us");
        context.Report(Name, "allocated", Measure.BytesPerCall(frame, 2000, 200), "B/frame", 0.0);

        // The garage: two car models turning, the display rules and the car's name every frame.
        engine.FindFirstObjectOfType<mainmenu>()!.garragebutton();
        // The same frame delegate now measures the garage, because it steps whatever the menu is
        // showing; the level selection figures must therefore be taken before garragebutton() is
        // called.
        var (gm, gp90) = Measure.Microseconds(frame, Math.Max(context.Repetitions, 2000), 500);
        context.Report(Name, "garage frame median", gm, "us", 20.0, $"p90 {gp90:0.0} us");
        context.Report(Name, "garage allocated", Measure.BytesPerCall(frame, 2000, 200), "B/frame", 0.0);
    }
}

/// <summary>From the press on a level button to the level scene's first frame, headless at 1/60 s frames.</summary>
public sealed class MenuToLevelBenchmark : Benchmark
{
    public override string Name => "front.press-to-level";
    public override string Description => "level button press to the level's first frame: wall time and frames (async load 0.5 s)";
    public override int Order => 61;

    public override void Run(BenchContext context)
    {
        // 2000 repetitions give 10 recorded runs, and the loop adds two warm-up runs to make 12.
        int reps = Math.Clamp(context.Repetitions / 200, 5, 30);
        var times = new List<double>();
        var loadOnly = new List<double>();
        int frames = 0;
        for (int r = 0; r < reps + 2; r++)
        {
            // A run ends in the level scene, so the next needs a new host and menu. The using
            // disposes this one at the end of each pass, also when a warm-up run continues early.
            using var b = new GameBenchHost();
            var engine = b.Engine;
            engine.LoadSceneNow(MenuScene.BuildIndex);
            b.Host.StepSeconds(2.2f);
            var menu = engine.FindFirstObjectOfType<mainmenu>()!;
            menu.play();
            var button = b.Host.Get<Button>("Level1Button");

            // The clock starts before the click, so the button's own handler counts towards the
            // total.
            long t0 = Stopwatch.GetTimestamp();
            button.SimulateClick();
            int n = 0;
            long tLoad = 0;
            // The level arrives some frames after the click, so frames are run until the active
            // scene changes; the limit of 1000 keeps a load that never completes from looping
            // forever.
            while (engine.ActiveSceneIndex != LevelScene.BuildIndex && n < 1000)
            {
                long f0 = Stopwatch.GetTimestamp();
                engine.Frame(1f / 60f);
                if (engine.ActiveSceneIndex == LevelScene.BuildIndex)
                    tLoad = Stopwatch.GetTimestamp() - f0;
                n++;
            }
            engine.Frame(1f / 60f); // the level's first frame: its start hooks and set-up
            n++;
            double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (r < 2)
                continue; // warm-up runs
            times.Add(total);
            // Stopwatch ticks to milliseconds: at 10,000,000 ticks a second, 250,000 ticks are 25
            // ms.
            loadOnly.Add(tLoad * 1000.0 / Stopwatch.Frequency);
            frames = n;
        }
        times.Sort();
        loadOnly.Sort();
        // The middle of the sorted times; with 10 runs that is index 5, the sixth smallest. The
        // lists are sorted separately, so the two medians may come from different runs.
        context.Report(Name, "press to first frame", times[times.Count / 2], "ms", 200.0,
            $"{frames} frames headless; on screen the held 0.5 s load sets the pace");
        context.Report(Name, "activation frame", loadOnly[loadOnly.Count / 2], "ms", 100.0, "the frame that builds the level scene");
    }
}
