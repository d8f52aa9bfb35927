/*
 * Measures run recording from two sides: what the recorder costs in a running fight, and how large
 * its files are and how long they take to load. The first benchmark plays one level-10 fight on
 * one engine and switches the engine's FrameObserver between a timing wrapper and null, so both
 * kinds of frame meet the same world. The second lets the autopilot play level 10 and chase 10,
 * writes each run to a temp folder and times loading the larger file. Both reset class-wide state,
 * install the replays and recorder before registering scenes, and choose the level before loading
 * it.
 */
using System.Diagnostics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;

namespace FlyingCar.Bench;

/// <summary>
/// What recording a run costs in the level-10 fight: whole headless frames with the recorder on against frames
/// with it off, alternately in the same fight, and the recorder's own work a frame (its before and after hooks,
/// timed and counted on their own); the managed bytes a frame of each.
/// </summary>
public sealed class ReplayRecordingBenchmark : Benchmark
{
    public override string Name => "game.replay-record";
    public override string Description => "level 10 fight: frames recording against not recording, the recorder's own time and bytes a frame";
    public override int Order => 217;

    // The fight's own frame: 1/50 s, one physics step each, as game.level-fight measures it.
    private const float Step = 1f / 50f;
    /// <summary>
    /// A count of frames rather than a length of time, so a slower machine starts measuring at the
    /// same moment of the fight.
    /// </summary>
    private const int WarmUpFrames = 30_000;

    /// <summary>Passes the frame to the recorder, timing and counting what its hooks take.</summary>
    private sealed class Timed(IFrameObserver inner) : IFrameObserver
    {
        /// <summary>
        /// Running totals over both hooks, never reset: a reader takes one value before and one
        /// after and subtracts.
        /// </summary>
        public long Ticks;
        public long Bytes;

        public void BeforeFrame(GameEngine engine, float realSeconds)
        {
            // The byte counter is read outside the timed span, so reading it adds nothing to
            // Ticks. It covers this thread only.
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            inner.BeforeFrame(engine, realSeconds);
            Ticks += Stopwatch.GetTimestamp() - t;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }

        public void AfterFrame(GameEngine engine)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            inner.AfterFrame(engine);
            Ticks += Stopwatch.GetTimestamp() - t;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
    }

    public override void Run(BenchContext context)
    {
        using var b = new BenchHost(Step);
        var engine = b.Engine;
        engine.MakeCurrent();
        ClassWideState.ResetAll();
        engine.Prefs.SetInt(PrefKeys.GameHelp, 1);
        DesktopReplays.Install(engine, b.DataDirectory);
        var recorder = RunRecorder.Install(engine, DesktopReplays.Build);
        // The recorder is reached through this wrapper: Recording attaches it as the engine's
        // observer.
        var timed = new Timed(recorder);
        var scene = LevelScene.Register(engine);
        // An empty root is enough for the menu index, so loading that scene builds nothing of the
        // real menu.
        b.Host.RegisterScene(SceneIndex.Menu, "MainMenu", _ => new SceneObject("MenuRoot"));
        mainmenu.levelSelected = 10;
        b.Host.Load(LevelScene.BuildIndex);
        var parts = scene.Parts!;
        var pilot = new Autopilot(new LevelMissionView(parts)) { HoverAt = 75f };
        var guns = Arm(parts);

        void Drive()
        {
            engine.MakeCurrent();
            // Refilled before each frame, so damage to the city cannot add up and end the fight.
            // The enemies' HP is set only once, in Arm.
            DamageManagercity.HP = int.MaxValue / 2;
            pilot.Tick();
        }
        // Called in both kinds of frame, so the forced shells load each alike and the recorder is
        // what differs.
        void Fire()
        {
            for (int i = 0; i < guns.Count; i++)
                guns[i].Fire();
        }
        void Recording()
        {
            // Attached anew each frame, because a NotRecording frame before it leaves the observer
            // null.
            engine.FrameObserver = timed;
            Fire();
            b.Host.Step();
        }
        void NotRecording()
        {
            engine.FrameObserver = null;
            Fire();
            b.Host.Step();
        }
        // 1,250 frames, or 25 s of play at 1/50 s, bring the fight under way with the recorder
        // attached before the player's gun is held down.
        for (int i = 0; i < 50 * 25; i++)
        {
            Drive();
            Recording();
        }
        parts.Cars.Active.GetComponent<GunHanddle>()!.repeatfire(true);

        var (onUs, offUs, onP90, offP90) = Measure.MicrosecondsInterleaved(Drive, Recording, () => { Drive(); NotRecording(); },
            context.Repetitions, WarmUpFrames, exactWarmUp: true);

        // The recorder's own share, over frames of its own: time and bytes in its hooks alone.
        int frames = Measure.Smoke ? 10 : 5000;
        var perFrame = new double[frames];
        // The totals already hold the lead-in and the comparison above, so only the growth from
        // here on counts.
        long bytesBefore = timed.Bytes;
        // Microseconds in one Stopwatch tick: at a frequency of 10,000,000 it is 0.1, so 250 ticks
        // make 25 us.
        double tickUs = 1_000_000.0 / Stopwatch.Frequency;
        for (int i = 0; i < frames; i++)
        {
            // Ticks grows only inside the two hooks, so the difference is their time in this
            // frame, whatever Drive and the step take.
            long t0 = timed.Ticks;
            Drive();
            Recording();
            perFrame[i] = (timed.Ticks - t0) * tickUs;
        }
        Array.Sort(perFrame);
        // The upper median: index 5 of 10 sorted frames, or 2,500 of 5,000. A few slow frames
        // hardly move it, whereas the bytes below are a mean, so a rare large allocation still
        // shows.
        double ownUs = perFrame[frames / 2];
        double ownBytes = (timed.Bytes - bytesBefore) / (double)frames;
        var onBytes = Measure.Allocation(() => { Drive(); Recording(); }, 3000, 300);
        var offBytes = Measure.Allocation(() => { Drive(); NotRecording(); }, 3000, 300);

        context.Report("game.replay-record", "frame, not recording", offUs / 1000.0, "ms", null, $"p90 {offP90 / 1000.0:0.000} ms");
        context.Report("game.replay-record", "frame, recording", onUs / 1000.0, "ms", offUs / 1000.0 * 1.01,
            $"target 1.01 x not recording; ratio {onUs / offUs:0.000}; p90 {onP90 / 1000.0:0.000} ms; frames alternate in rounds of 50");
        context.Report("game.replay-record", "recorder's own time a frame", ownUs, "us", offUs * 0.01,
            $"target 1 % of the frame; {ownUs / offUs * 100:0.00} % of it; median of {frames} frames, {engine.Physics.BodyCount} bodies and {parts.Content.Enemies.Count} enemies hashed");
        context.Report("game.replay-record", "recorder's own bytes a frame", ownBytes, "B/frame", 0.0, $"over {frames} frames");
        context.ReportAllocation("game.replay-record", onBytes, 3000, "B/frame", "whole frames recording (the fight's own included)");
        context.Report("game.replay-record", "allocated, not recording", offBytes.bytesPerCall, "B/frame", null,
            $"the fight's own, for comparison: {offBytes.allocatingCalls} of 3000 frames allocated");
    }

    /// <summary>
    /// Makes the enemies unbreakable and their guns faster and longer-lived than in play (the heavy-fire load of
    /// the fight benchmarks), so the sky stays full of shells while recording is measured.
    /// </summary>
    private static List<WeaponController> Arm(LevelScene.Parts parts)
    {
        var guns = new List<WeaponController>();
        foreach (var e in parts.Content.Enemies)
        {
            if (e.Root.GetComponent<DamageManager>() is { } dm)
                dm.HP = int.MaxValue / 2;
            // Inactive children are searched too, so a gun that is switched off at load still
            // joins the list Fire walks.
            if (e.Root.GetComponentInChildren<WeaponController>(includeInactive: true) is { } w)
            {
                guns.Add(w);
                foreach (var l in w.Launchers)
                {
                    l.FireInterval = 0.15f;
                    l.Lifetime = 10f;
                }
            }
        }
        return guns;
    }
}

/// <summary>
/// A recorded run on disk: the size of the autopilot's won runs of level 10 and chase 10 per minute of play, and
/// the time to read and check such a file whole (the load before any playback).
/// </summary>
public sealed class ReplayFileBenchmark : Benchmark
{
    public override string Name => "game.replay-file";
    public override string Description => "replay files: kilobytes per minute of play (level 10, chase 10 won by the pilot), load and check time";
    public override int Order => 218;

    public override void Run(BenchContext context)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flyingcar-bench-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string? longest = null;
            long longestBytes = 0;
            foreach (var (scene, number) in new[] { (SceneIndex.Level, 10), (SceneIndex.Chase, 10) })
            {
                var run = PilotWin(scene, number, dir);
                var bytes = RunFile.Write(run);
                // Takes 60 frames a second: 7,200 frames count as 2 minutes.
                double minutes = run.Header.Frames / 60.0 / 60.0;
                string path = Path.Combine(dir, $"{run.Header.MissionName.Replace(' ', '-')}{RunFile.Extension}");
                File.WriteAllBytes(path, bytes);
                // Starting from 0, the first non-empty file is taken; a later one replaces it only
                // if strictly larger.
                if (bytes.Length > longestBytes)
                    (longest, longestBytes) = (path, bytes.Length);
                context.Report("game.replay-file", $"{run.Header.MissionName} per minute", bytes.Length / 1024.0 / minutes, "KB/min", 30.0,
                    $"{bytes.Length / 1024.0:0.0} KB for {minutes:0.00} min ({run.Header.Outcome.ToString().ToLowerInvariant()}); input tape {run.Inputs.Length / minutes / 1024.0:0.0} KB/min, " +
                    $"{run.Poses.Length} poses, {run.Moments.Length} moments");
            }
            var (loadUs, loadP90) = Measure.Microseconds(() =>
            {
                // A failed load returns null with the problem as text. Throwing keeps a quick
                // refusal from being timed as a quick load.
                if (RunFile.Load(longest!, DesktopReplays.Build, out string problem) is null)
                    throw new InvalidOperationException(problem);
            }, Math.Min(context.Repetitions, 300), 20);
            context.Report("game.replay-file", "load and check", loadUs / 1000.0, "ms", 20.0,
                $"the {longestBytes / 1024.0:0.0} KB file read whole, its checksum and every count checked, the rest inflated; p90 {loadP90 / 1000.0:0.000} ms");
        }
        finally
        {
            // An exception thrown here would replace one already on its way out of the benchmark,
            // so a folder that cannot be deleted is left behind.
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Plays one mission on a host of its own and returns the first run the recorder reports
    /// finished. The pilot need not have won: the frame cap can end the loop, and the caller prints
    /// the outcome.
    /// </summary>
    private static RunRecord PilotWin(int scene, int number, string dir)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        var engine = host.Engine;
        engine.MakeCurrent();
        ClassWideState.ResetAll();
        engine.Prefs.SetInt(PrefKeys.GameHelp, 1);
        DesktopReplays.Install(engine, dir);
        var recorder = RunRecorder.Install(engine, DesktopReplays.Build);
        RunRecord? first = null;
        // Subscribed before the load, and only the first run is kept; later ones are ignored.
        recorder.RunFinished += run => first ??= run;
        host.RegisterScene(SceneIndex.Menu, "MainMenu", _ => new SceneObject("MenuRoot"));
        var level = LevelScene.Register(engine);
        var chase = ChaseScene.Register(engine);
        mainmenu.levelSelected = number;
        host.Load(scene);
        // Built after the load, since it needs the Parts of the scene just loaded.
        var pilot = scene == SceneIndex.Chase ? Autopilot.ForChase(chase.Parts!) : Autopilot.ForLevel(level.Parts!);
        // At most 25,200 frames, which is 7 minutes at 60 a second, or 10 seconds in a smoke run,
        // so a mission that never ends cannot hang the benchmark.
        int most = Measure.Smoke ? 600 : 60 * 420;
        for (int i = 0; i < most && !pilot.Mission.Over; i++)
        {
            pilot.Tick();
            host.Step();
        }
        host.Step(60);
        // Has the recorder close its run now, so a mission cut off by the cap can still reach the
        // handler above before the host is disposed.
        recorder.FinishNow();
        ClassWideState.ResetAll();
        return first!;
    }
}
