/*
 * Plays missions on a headless engine while a recorder takes them down, then hands the records to
 * RunPlayer, which runs the inputs again and compares state hashes frame by frame. PilotRun and
 * Recorded produce runs with the autopilot, one test drives random input, and one goes through the
 * program's own startup instead of RunKit. The game keeps its mission state in class-wide fields
 * such as gameManagers.menu, so a recording kit must be disposed, or ClassWideState reset, before
 * other work relies on those fields. The remaining tests disturb a playback on purpose or check
 * what it leaves behind.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Game;

/// <summary>
/// Runs recorded as they are played and played back in a fresh engine: every frame's state hash must come out as
/// recorded, and a playback that strays must say at which frame.
/// </summary>
public class RunPlaybackTests
{
    /// <summary>
    /// Turns seconds into frame counts and gives the step passed to engine.Frame. It has to agree
    /// with the rate RunKit's host steps at, or the time budgets below mean something else.
    /// </summary>
    private const int Fps = 60;
    private readonly ITestOutputHelper output;

    public RunPlaybackTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Chase missions report through gameManager and levels through gameManagers, two classes one
    /// letter apart. True for a loss as well as a win, so a caller that needs a win must check for
    /// it separately.
    /// </summary>
    private static bool Over(RunMode mode) => mode == RunMode.Chase
        ? gameManager.menu is gameManager.MenuOptions.levelComplete or gameManager.MenuOptions.gameover
        : gameManagers.menu is gameManagers.MenuOptions.levelComplete or gameManagers.MenuOptions.gameover;

    /// <summary>
    /// The autopilot plays the mission to its end while the player now and then pauses (and resumes from the pause
    /// panel), switches the weapon and resizes the window; then the run is left for the menu. The run, as kept.
    /// </summary>
    internal static RunRecord PilotRun(RunMode mode, int number, int maxSeconds = 420)
    {
        using var kit = new RunKit(mode, number);
        var pilot = kit.Pilot();
        string resume = mode == RunMode.Chase ? ChasePanels.ResumeButton : LevelPanels.ResumeButton;
        // The limit stops a stuck pilot from hanging the test: 420 seconds at 60 frames is 25200
        // turns of the loop. A turn is not always one engine frame, as the pause case shows.
        for (int frame = 0; frame < maxSeconds * Fps && !Over(mode); frame++)
        {
            // The player's own doings, at moments well inside any of the missions. The pilot waits while paused.
            switch (frame)
            {
                case 700:
                case 2100:
                    // One frame for the key, 60 paused and two for the tap make 63 engine frames
                    // in a single turn. The continue then skips the pilot's tick and the usual
                    // step.
                    kit.Press(Key.Escape);
                    kit.Step(60);
                    Assert.True(mode == RunMode.Chase ? gameManager.menu == gameManager.MenuOptions.pause : gameManagers.menu == gameManagers.MenuOptions.pause);
                    kit.Tap(resume);
                    continue;
                case 900:
                case 1500:
                    // Only queues the tap; the step at the foot of the loop takes it in, together
                    // with the pilot's input for that frame.
                    kit.Host.Engine.Input.TapKey(Key.R);
                    break;
                case 1000:
                    kit.Resize(1600, 900);
                    break;
                case 1800:
                    kit.Resize(1024, 768);
                    break;
            }
            pilot.Tick();
            kit.Step();
        }
        Assert.True(Over(mode), $"{mode} {number}: unfinished, the pilot was {pilot.Doing}");
        kit.Step(90);
        var run = kit.Leave();
        // Pausing, resizing and switching weapons must not split the mission: exactly one finished
        // run may have come from the recorder.
        Assert.Single(kit.Runs);
        Assert.NotNull(kit.Recorder.LastPath);
        return run;
    }

    public static TheoryData<RunMode, int> PilotWins => new()
    {
        { RunMode.Level, 1 },
        { RunMode.Level, 5 },
        { RunMode.Level, 10 },
        { RunMode.Chase, 10 },
    };

    [Theory]
    [MemberData(nameof(PilotWins))]
    public void A_won_pilot_run_with_pauses_weapon_switches_and_resizes_plays_back_to_the_same_state_every_frame_twice(RunMode mode, int number)
    {
        var run = PilotRun(mode, number);
        var h = run.Header;
        output.WriteLine($"{h.MissionName}: {h.Outcome} in {h.MissionSeconds:0.00} s, {h.Frames} frames, {RunFile.Write(run).Length} bytes");
        Assert.Equal(RunOutcome.Won, h.Outcome);
        Assert.Equal(h.Frames, run.FrameHashes.Length);
        Assert.NotEmpty(run.Poses);
        // Level 1 is expected to yield ring moments, while the other missions listed must yield
        // kills.
        Assert.Contains(run.Moments, m => m.Kind == (number == 1 ? MomentKind.Ring : MomentKind.Kill));

        PlaysBackTwice(run);
    }

    /// <summary>
    /// <paramref name="run"/> through its file as the store keeps it, played back twice: every frame's state as
    /// recorded, and the same end at the same mission time.
    /// </summary>
    internal static void PlaysBackTwice(RunRecord run)
    {
        var h = run.Header;
        // Going through bytes and back means that anything the file format loses shows up as a
        // strayed playback.
        var file = RunFile.Read(RunFile.Write(run), DesktopReplays.Build, out string problem);
        Assert.True(file != null, problem);
        // The second round reuses the same record in the same process, so state left over from the
        // first would make it stray.
        for (int round = 0; round < 2; round++)
        {
            var result = RunPlayer.Play(file, DesktopReplays.Install, out problem);
            Assert.True(result != null, problem);
            var r = result.Value;
            Assert.True(r.Matched, $"{h.MissionName}, round {round}: the playback strayed at frame {r.FirstMismatch} of {h.Frames}");
            Assert.Equal(h.Frames, r.Frames);
            Assert.Equal(h.Outcome, r.Outcome);
            Assert.Equal(h.MissionSeconds, r.MissionSeconds);
        }
    }

    [Fact]
    public void Ten_game_minutes_of_random_input_play_back_frame_for_frame()
    {
        const int Frames = 10 * 60 * Fps;
        using var kit = new RunKit(RunMode.Level, 10);
        // The fixed seed gives the same sequence of random choices on each run of the test, so a
        // failure can be repeated.
        var player = new RandomPlayer(kit.Engine, new Random(2406));
        int inRuns = 0;
        for (int i = 0; i < Frames; i++)
        {
            // Back at the menu, the player picks the level again.
            if (kit.Engine.ActiveSceneIndex == SceneIndex.Menu)
                kit.Engine.LoadScene(SceneIndex.Level);
            // Counted before the step, so the total can be held against the frames the finished
            // runs claim to contain.
            if (kit.Recorder.Recording)
                inRuns++;
            player.Act();
            kit.Step();
        }
        // Closes the run still open when the loop ends; without it those frames would be counted
        // in inRuns but missing from the sum.
        kit.Recorder.FinishNow();
        Assert.Equal(inRuns, kit.Runs.Sum(r => r.Header.Frames));
        // At least 32400 of the 36000 frames must be in a mission, or the test would prove little
        // about play.
        Assert.True(inRuns > Frames * 9 / 10, $"only {inRuns} frames in a mission");
        output.WriteLine($"{kit.Runs.Count} runs: " + string.Join(", ", kit.Runs.Select(r => $"{r.Header.MissionName} {r.Header.Outcome} {r.Header.Frames}")));
        foreach (var run in kit.Runs)
        {
            var result = RunPlayer.Play(run, DesktopReplays.Install, out string problem);
            Assert.True(result != null, problem);
            Assert.True(result.Value.Matched, $"{run.Header.MissionName}: strayed at frame {result.Value.FirstMismatch} of {run.Header.Frames}");
            Assert.Equal(run.Header.Outcome, result.Value.Outcome);
        }
    }

    /// <summary>
    /// All lie inside the 3000 frames recorded below: near the start, in the middle and late.
    /// </summary>
    public static TheoryData<int> NudgeFrames => new() { 1, 600, 2501 };

    [Theory]
    [MemberData(nameof(NudgeFrames))]
    public void An_enemy_hit_that_the_recording_lacks_is_reported_at_its_frame(int nudgeAt)
    {
        var run = Recorded(RunMode.Level, 10, 3000);
        var result = RunPlayer.Play(run, DesktopReplays.Install, out string problem, beforeFrame: (frame, engine) =>
        {
            // Asking for more than 1 HP means the hit wounds without bringing HP to zero: 2
            // becomes 1. The smallest change of state must be enough to break the hash.
            if (frame == nudgeAt)
                engine.Objects.First(o => o.GetComponent<DamageManager>() is { HP: > 1 }).GetComponent<DamageManager>()!.HP -= 1;
        });
        Assert.True(result != null, problem);
        Assert.False(result.Value.Matched);
        Assert.Equal(nudgeAt, result.Value.FirstMismatch);
    }

    [Fact]
    public void Runs_the_program_keeps_after_its_menu_and_one_another_play_back_in_a_fresh_engine()
    {
        string data = Path.Combine(Path.GetTempPath(), "flyingcar-program-runs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            ClassWideState.ResetAll();
            using (var engine = Startup.CreateEngine(new DesktopOptions { Headless = true }, data))
            {
                engine.Prefs.SetInt(PrefKeys.GameHelp, 1);
                engine.LoadSceneNow(SceneIndex.Menu);
                for (int f = 0; f < 120; f++)
                    engine.Frame(1f / Fps);
                // As the menu's level button does: the level picked, the level scene loaded at the end of a frame.
                mainmenu.levelSelected = 2;
                engine.LoadScene(SceneIndex.Level);
                // The requested scene loads at the end of a frame, so this one must pass before
                // the level's parts can be asked for.
                engine.Frame(1f / Fps);
                for (int level = 2; level <= 3; level++)
                {
                    // A new pilot for each level, since it is built on the parts of the scene now
                    // loaded.
                    var pilot = Autopilot.ForLevel(engine.Offered<LevelScene.Parts>()!);
                    for (int f = 0; f < 420 * Fps && !Over(RunMode.Level); f++)
                    {
                        pilot.Tick();
                        engine.Frame(1f / Fps);
                    }
                    // Over also stops on a defeat, and only a win offers the next level.
                    Assert.Equal(gameManagers.MenuOptions.levelComplete, gameManagers.menu);
                    for (int f = 0; f < 30; f++)
                        engine.Frame(1f / Fps);
                    if (level == 3)
                    {
                        engine.LoadScene(SceneIndex.Menu);
                        engine.Frame(1f / Fps);
                        break;
                    }
                    // NEXT LEVEL on the win panel, tapped.
                    var next = SceneObject.Find(LevelPanels.NextButton)!.GetComponent<Widget>()!.ScreenRect.Center;
                    // Pointer 9 goes down for one frame and up for the next. The frame after that
                    // comes before the loop asks for the new level's parts.
                    engine.Input.SetPointer(9, next, true);
                    engine.Frame(1f / Fps);
                    engine.Input.SetPointer(9, next, false);
                    engine.Frame(1f / Fps);
                    engine.Frame(1f / Fps);
                }
            }
            var runs = new RunStore(data, DesktopReplays.Build).List();
            // The store lists the newest run first.
            Assert.Equal(["level 3 Won", "level 2 Won"], runs.Select(r => $"{r.Header.MissionName} {r.Header.Outcome}"));
            foreach (var kept in runs)
            {
                var run = RunFile.Load(kept.Path, DesktopReplays.Build, out string problem);
                Assert.True(run != null, problem);
                var result = RunPlayer.Play(run, DesktopReplays.Install, out problem);
                Assert.True(result is { Matched: true }, $"{kept.Header.MissionName}: {problem} strayed at {result?.FirstMismatch}");
            }
        }
        finally
        {
            ClassWideState.ResetAll();
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_playback_leaves_the_games_class_wide_fields_and_current_engine_as_they_were()
    {
        // Taken before the fields are set: if this is the first use, recording the run builds a
        // RunKit, which resets the class-wide fields and makes its own engine current.
        var run = ReplayFolder.Short.Value;
        ClassWideState.ResetAll();
        using var game = new GameEngine();
        mainmenu.levelSelected = 7;
        gameManagers.coin = 123;
        gameManagers.menu = gameManagers.MenuOptions.pause;
        enemyfly.b = true;
        var result = RunPlayer.Play(run, DesktopReplays.Install, out string problem, afterFrame: (frame, _) =>
        {
            // The run was recorded on level 5, so the field must go from 7 to 5 during playback
            // and back to 7 afterwards. This shows the playback really does write to it.
            if (frame == 0)
                Assert.Equal(5, mainmenu.levelSelected);
        });
        Assert.True(result is { Matched: true }, problem);
        Assert.Same(game, GameEngine.Current);
        Assert.Equal((7, 123, gameManagers.MenuOptions.pause, true), (mainmenu.levelSelected, gameManagers.coin, gameManagers.menu, enemyfly.b));
        // Keeps the values planted here from reaching later tests.
        ClassWideState.ResetAll();
    }

    /// <summary>The first <paramref name="frames"/> frames of the autopilot's run, ended there as left.</summary>
    private static RunRecord Recorded(RunMode mode, int number, int frames)
    {
        using var kit = new RunKit(mode, number);
        var pilot = kit.Pilot();
        for (int i = 0; i < frames; i++)
        {
            pilot.Tick();
            kit.Step();
        }
        return kit.Leave();
    }
}
