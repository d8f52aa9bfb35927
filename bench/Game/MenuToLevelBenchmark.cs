/*
 * Measures how long a player waits between pressing a level button and seeing the level run. Each
 * pass opens the menu on a new host, clicks the button and steps frames until the level is the
 * active scene, then runs one more. Two medians come out: the whole wait, and the single frame in
 * which the scene changed.
 */
using System.Diagnostics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Bench;

/// <summary>From the press on a level button to the level scene's first frame, headless at 1/60 s frames.</summary>
public sealed class MenuToLevelBenchmark : Benchmark
{
    public override string Name => "game.press-to-level";
    public override string Description => "level button press to the level's first frame: wall time and frames (async load 0.5 s)";
    public override int Order => 201;

    public override void Run(BenchContext context)
    {
        int reps = Math.Clamp(context.Repetitions / 200, 5, 30);
        var times = new List<double>();
        var loadOnly = new List<double>();
        int frames = 0;
        for (int r = 0; r < reps + 2; r++)
        {
            using var b = new GameBenchHost();
            var engine = b.Engine;
            engine.LoadSceneNow(MenuScene.BuildIndex);
            b.Host.StepSeconds(2.2f);
            var menu = engine.FindFirstComponent<mainmenu>()!;
            menu.play();
            var button = b.Host.Get<Button>("Level1Button");

            long t0 = Stopwatch.GetTimestamp();
            button.SimulateClick();
            int n = 0;
            long tLoad = 0;
            while (engine.ActiveSceneIndex != LevelScene.BuildIndex && n < 1000)
            {
                long f0 = Stopwatch.GetTimestamp();
                engine.Frame(1f / 60f);
                // Checked again after the frame, so only the frame that made the switch leaves its
                // duration in tLoad.
                if (engine.ActiveSceneIndex == LevelScene.BuildIndex)
                    tLoad = Stopwatch.GetTimestamp() - f0;
                n++;
            }
            engine.Frame(1f / 60f); // the level's first frame: its start hooks and set-up
            // The level's first frame counts too: a switch on the 31st frame reports 32.
            n++;
            double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (r < 2)
                continue; // warm-up runs
            times.Add(total);
            loadOnly.Add(tLoad * 1000.0 / Stopwatch.Frequency);
            // Holds the count of the latest recorded run, not a median.
            frames = n;
        }
        times.Sort();
        loadOnly.Sort();
        context.Report(Name, "press to first frame", times[times.Count / 2], "ms", 200.0,
            $"{frames} frames headless; on screen the held 0.5 s load sets the pace");
        context.Report(Name, "activation frame", loadOnly[loadOnly.Count / 2], "ms", 100.0, "the frame that builds the level scene");
    }
}
