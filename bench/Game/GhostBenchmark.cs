using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Bench;

/// <summary>
/// The ghost's cost a frame: level 1 in play with the ghost of a three-minute best run (a pose every 0.1 s) flying
/// beside the car. Its late hook (the pose from the path at the clock's time, the counters, the readout) is timed
/// after each untimed whole frame, so every call meets a new moment of the path, and a ring is counted every other
/// frame so the readout is written in half the calls, and the run starts over before the path ends; the timer's own cost is timed beside it and taken off.
/// </summary>
public sealed class GhostBenchmark : Benchmark
{
    public override string Name => "game.ghost";
    public override string Description => "the ghost's late hook in level 1 play (path sample, readout): time and bytes a frame";
    public override int Order => 215;

    private const float Step = 1f / 50f;

    /// <summary>Three minutes of a run at the recording's ten poses a second, wandering over the city.</summary>
    public static GhostPath ThreeMinuteRun(Vector3 from)
    {
        const int count = 1800;
        var seconds = new float[count];
        var positions = new Vector3[count];
        var rotations = new Quaternion[count];
        for (int i = 0; i < count; i++)
        {
            float t = i * 0.1f;
            seconds[i] = t;
            positions[i] = from + new Vector3(300f * MathF.Sin(t * 0.05f), 20f + 10f * MathF.Sin(t * 0.3f), 2f * t);
            rotations[i] = Quaternion.CreateFromYawPitchRoll(t * 0.05f, 0.1f * MathF.Sin(t), 0f);
        }
        return new GhostPath(seconds, positions, rotations, new[] { 20f, 40f, 60f }, ReadOnlySpan<float>.Empty);
    }

    public override void Run(BenchContext context)
    {
        using var b = new BenchHost(Step);
        b.Engine.MakeCurrent();
        b.Engine.Prefs.SetString("control", "button");
        b.Engine.Prefs.SetInt("GameHelp", 1);
        DesktopBindings.Install(b.Engine);
        var scene = LevelScene.Register(b.Engine);
        mainmenu.levelSelected = 1;
        var path = ThreeMinuteRun(LevelTable.Row(1)!.StartPosition);
        GhostPaths.Of(b.Engine).Source = (kind, n) => path;
        b.Host.Load(LevelScene.BuildIndex);
        b.Host.Step();
        scene.Parts!.Controller.gameStart();
        b.Host.StepSeconds(1f);

        var host = b.Host;
        Component ghost = host.Get<GhostCar>(Ghost.ObjectName);
        var clock = scene.Parts!.Controller.PlayClock;
        int frames = 0;
        Action frame = () =>
        {
            // The run starts over before the path ends, so the ghost keeps flying it (and seeks back once a lap).
            if (clock.Seconds > path.EndSeconds - 1f)
                clock.Restart(b.Engine.Clock);
            host.Step();
            // A ring every other frame: the readout is written in half the hook's calls.
            gameManagers.ringsPassedCount = ++frames & 1;
        };
        Action hook = () => ghost.OnLateFrame();
        var (hookUs, timerUs, hookP90, _) = Measure.MicrosecondsInterleaved(frame, hook, () => { }, context.Repetitions, 300);
        double us = Math.Max(0.0, hookUs - timerUs);
        context.Report("game.ghost", "late hook median", us, "us", 50.0,
            $"p90 {hookP90:0.00} us; timer {timerUs:0.00} us taken off; a path of {path.Count} poses, {frames} frames flown");

        // Bytes: whole frames with the hook, less the same frames without it.
        double with = Measure.BytesPerCall(() => { frame(); hook(); }, 2000, 10);
        double without = Measure.BytesPerCall(frame, 2000, 10);
        context.Report("game.ghost", "allocated", Math.Max(0.0, with - without), "B/frame", 0.0,
            $"frames with the hook {with:0.0} B, without {without:0.0} B");
    }
}
