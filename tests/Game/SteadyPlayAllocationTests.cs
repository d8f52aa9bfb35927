using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// Frames of play that change what the HUD and the overlays show every frame allocate nothing: the counters, the
/// ghost's readout and the keep-out pass over the HUD, and the line over a replay being watched. A label rebuilt as
/// a new string each time it changes costs nothing in a test where it never changes.
/// </summary>
public class SteadyPlayAllocationTests
{
    /// <summary>A best run of level 1 that flew straight on for three minutes, a pose every 0.1 s, a ring each 20 s.</summary>
    private static GhostPath LongRun(Vector3 from)
    {
        const int count = 1800;
        var seconds = new float[count];
        var positions = new Vector3[count];
        var rotations = new Quaternion[count];
        for (int i = 0; i < count; i++)
        {
            seconds[i] = i * 0.1f;
            positions[i] = from + new Vector3(0f, 20f, 2f * i);
            rotations[i] = Quaternion.Identity;
        }
        return new GhostPath(seconds, positions, rotations, new[] { 20f, 40f, 60f }, ReadOnlySpan<float>.Empty);
    }

    [Fact]
    public void Level_play_beside_the_ghost_with_the_counters_changing_every_frame_allocates_nothing()
    {
        var path = LongRun(LevelTable.Row(1)!.StartPosition);
        using var kit = new LevelSceneKit(1, _ => GhostPaths.Of(GameEngine.Current).Source = (kind, n) => path);
        kit.Play();
        kit.Host.HoldKey(Key.UpArrow);
        var readout = kit.Host.Get<Text>(Ghost.ReadoutName);
        int frames = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // A ring passed and taken back, a car destroyed, coins earned: each counter and the ghost's gap
                // written anew on every frame.
                frames++;
                gameManagers.ringsPassedCount = frames & 1;
                gameManagers.carsdestroycount = frames & 1;
                gameManagers.coin = frames;
                kit.Host.Step();
            }
        }
        Frames(120);
        int readoutVersion = readout.Version;
        Assert.Equal(0, Allocations.Least(() => Frames(120)));
        Assert.NotEqual(readoutVersion, readout.Version);
        Assert.Equal(frames.ToString(System.Globalization.CultureInfo.InvariantCulture), kit.Gm.coinCount.Content.Trim());
        Assert.Equal($"{frames & 1}/{kit.Gm.ringsToPassed}", kit.Gm.ringsPassedCountText.Content);
    }

    /// <summary>A check of the won run that moves on by one slice a frame and never ends while the test watches.</summary>
    private sealed class EndlessCheck : IRunCheck, IRunChecker
    {
        public int Advances;

        public RunCheckState State => RunCheckState.Checking;
        public float Progress => Advances / 500f;
        public float Seconds => 0f;
        public void Advance() => Advances++;
        public void Cancel() { }
        public IRunCheck Begin(RunMode kind, int number) => this;
    }

    [Fact]
    public void The_win_panel_allocates_nothing_a_frame_while_its_check_moves_on()
    {
        using var kit = new LevelSceneKit(1);
        var check = new EndlessCheck();
        RunChecks.Of(kit.Host.Engine).Checker = check;
        kit.Play();
        kit.Host.StepSeconds(2f);
        gameManagers.menu = gameManagers.MenuOptions.levelComplete;
        kit.Host.Step(30);
        Assert.Equal(0, Allocations.Least(() => kit.Host.Step(60)));
        var best = kit.Host.Get<Text>(RecordStrip.BestLineName).Content;
        Assert.Contains(RecordText.Checking, best);
        Assert.EndsWith($" {check.Advances / 5}%", best);
    }

    [Fact]
    public void Watching_a_replay_allocates_nothing_a_frame()
    {
        using var kit = new RunKit(RunMode.Level, 1);
        kit.Tap(LevelPanels.StartButton);
        kit.Host.HoldKey(Key.UpArrow);
        kit.Step(600);
        kit.Host.ReleaseKey(Key.UpArrow);
        var run = kit.Leave();
        var watching = RunWatching.Start(run, DesktopReplays.Install, kit.Engine, out string problem);
        Assert.True(watching is not null, problem);
        WatchScreen.Open(watching!);
        var status = watching!.Engine.FindByName(RunWatching.StatusName)!.GetComponent<Text>()!;
        kit.Step(120);
        Assert.Equal(0, Allocations.Least(() => kit.Step(60)));
        Assert.True(watching.Frame >= 180, $"{watching.Frame} frames watched");
        Assert.Contains($"   frame {watching.Frame} / {watching.Frames}", status.Content);
        Assert.Null(watching.FirstMismatch);
    }
}
