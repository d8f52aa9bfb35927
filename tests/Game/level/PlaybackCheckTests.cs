/*
 * Lets a pilot win real missions and has PlaybackChecker replay the recording in a second engine
 * while the game stays on its win panel. Each test installs a checker or the run viewer, steps
 * until the win, releases the pilot and then waits for the check, leaves, goes on or watches. The
 * game keeps much of its state in static fields and in the current engine, and the playback uses
 * the same classes. The tests therefore also check that the game gets its own state back.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The check of a won run by its own recording, played beside the game that waits on its end panel.</summary>
public class PlaybackCheckTests
{
    [Theory]
    [InlineData(RunMode.Level, 5)]
    [InlineData(RunMode.Chase, 6)]
    public void A_pilots_win_plays_back_to_the_same_win_and_becomes_the_best_time_leaving_the_game_as_it_was(RunMode mode, int number)
    {
        using var kit = new RunKit(mode, number);
        var engine = kit.Host.Engine;
        RunChecks.Of(engine).Checker = new PlaybackChecker(kit.Recorder, DesktopReplays.Install, engine);
        var pilot = kit.Pilot();
        // The condition also drives the pilot: it ticks before it looks for the win, so the pilot
        // acts until the mission is won. The limit of 60 * 120 is 7200 steps, after which the test
        // fails instead of running on.
        Assert.True(kit.Host.StepUntil(() =>
        {
            pilot.Tick();
            return Won(mode);
        }, 60 * 120), $"{mode} {number} was not won");
        pilot.LetGo();
        var record = (mode == RunMode.Chase ? (MissionCanvas)kit.Chase.Parts!.Panels : kit.Level.Parts!.Panels).Record;
        kit.Host.Step();
        // On failure the last five log messages are shown, since a check that could not start
        // would otherwise give no reason.
        Assert.True(record.CheckState == RunCheckState.Checking, string.Join("\n", kit.Host.Log.Entries.Select(e => e.Message).TakeLast(5)));

        // The counters are taken while the check is running and compared after it. Level and chase
        // count kills in separate static fields, so the sum covers both modes.
        int coins = gameManagers.coin, kills = gameManager.carsDestroyCount + gameManagers.carsdestroycount;
        Assert.True(kit.Host.StepUntil(() => record.CheckState != RunCheckState.Checking, 60 * 60));
        Assert.Equal(RunCheckState.Matched, record.CheckState);
        Assert.True(record.NewBest);
        // The stored time is compared to two decimals only, as storing it rounds the float.
        Assert.Equal(record.Seconds, BestTimes.Best(mode, number)!.Value, 2);
        Assert.StartsWith(RecordText.NewBestText, kit.Host.Get<Text>(RecordStrip.BestLineName).Content);

        // The game is where it was: its engine current, its class-wide state and its registrations its own.
        Assert.Same(engine, GameEngine.Current);
        Assert.True(Won(mode));
        Assert.Equal(coins, gameManagers.coin);
        Assert.Equal(kills, gameManager.carsDestroyCount + gameManagers.carsdestroycount);
        Assert.Equal(number, mainmenu.levelSelected);
        // This static reference is set by a scene object, so it would point into the playback's
        // engine if the game's own were not put back.
        Assert.Same(engine, HeightCanBeDecreased.heightCanBeDecreasedScript!.SceneObject.Engine);
        Assert.DoesNotContain(kit.Host.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("run", StringComparison.Ordinal));
    }

    [Fact]
    public void A_finished_check_lets_its_playback_engine_go_while_the_win_panel_still_shows()
    {
        using var kit = new RunKit(RunMode.Level, 5);
        var engine = kit.Host.Engine;
        // The target is filled in by the install callback below. A weak reference lets the test
        // see the playback engine without keeping it alive.
        var playbackEngine = new WeakReference<GameEngine>(null!);
        RunChecks.Of(engine).Checker = new PlaybackChecker(kit.Recorder, (e, scratch) =>
        {
            playbackEngine.SetTarget(e);
            DesktopReplays.Install(e, scratch);
        }, engine);
        var pilot = kit.Pilot();
        Assert.True(kit.Host.StepUntil(() =>
        {
            pilot.Tick();
            return Won(RunMode.Level);
        }, 60 * 120));
        pilot.LetGo();
        var record = kit.Level.Parts!.Panels.Record;
        Assert.True(kit.Host.StepUntil(() => record.CheckState != RunCheckState.Checking, 60 * 60));
        Assert.Equal(RunCheckState.Matched, record.CheckState);
        kit.Step(2);

        // The win panel must still be showing here; otherwise the engine might have been released
        // by leaving the panel and not by the end of the check.
        Assert.True(Won(RunMode.Level));
        Assert.False(PlaybackEngineAlive(playbackEngine), "the finished check's playback engine is still reachable");
    }

    // Out of line, so no local of the test's own frame keeps the engine reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool PlaybackEngineAlive(WeakReference<GameEngine> engine)
    {
        // The first collection may leave objects that wait for their finalizers; the second one
        // frees them once those have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return engine.TryGetTarget(out _);
    }

    [Fact]
    public void Leaving_the_panel_while_checking_lets_the_playback_go_and_keeps_no_best()
    {
        using var kit = new RunKit(RunMode.Level, 5);
        var engine = kit.Host.Engine;
        RunChecks.Of(engine).Checker = new PlaybackChecker(kit.Recorder, DesktopReplays.Install, engine);
        var pilot = kit.Pilot();
        Assert.True(kit.Host.StepUntil(() =>
        {
            pilot.Tick();
            return Won(RunMode.Level);
        }, 60 * 120));
        pilot.LetGo();
        // Two steps are too few to replay a whole run, so the check is still under way when the
        // kit leaves.
        kit.Host.Step(2);
        var record = kit.Level.Parts!.Panels.Record;
        Assert.Equal(RunCheckState.Checking, record.CheckState);
        var run = kit.Leave();
        // The recorded run keeps its Won outcome; an unfinished check costs it only the best time.
        Assert.Equal(RunOutcome.Won, run.Header.Outcome);
        Assert.Same(engine, GameEngine.Current);
        Assert.Null(BestTimes.Best(RunMode.Level, 5));
    }

    [Fact]
    public void Next_pressed_while_checking_goes_on_to_the_next_level_with_the_games_own_state()
    {
        using var kit = new RunKit(RunMode.Level, 5);
        var engine = kit.Host.Engine;
        RunChecks.Of(engine).Checker = new PlaybackChecker(kit.Recorder, DesktopReplays.Install, engine);
        var pilot = kit.Pilot();
        Assert.True(kit.Host.StepUntil(() =>
        {
            pilot.Tick();
            return Won(RunMode.Level);
        }, 60 * 120));
        pilot.LetGo();
        kit.Step(2);
        Assert.Equal(RunCheckState.Checking, kit.Level.Parts!.Panels.Record.CheckState);
        kit.Tap(LevelPanels.NextButton);
        kit.Step(2);
        // The playback runs level 5 through the same static fields, so reaching 6 shows that Next
        // worked on the game's own selection.
        Assert.Equal(6, mainmenu.levelSelected);
        Assert.Equal(SceneIndex.Level, engine.ActiveSceneIndex);
        Assert.NotEqual(gameManagers.MenuOptions.levelComplete, gameManagers.menu);
        Assert.Same(engine, GameEngine.Current);
        Assert.Null(BestTimes.Best(RunMode.Level, 5));
    }

    [Fact]
    public void Watching_the_run_while_it_is_checked_still_keeps_its_best_time()
    {
        using var kit = new RunKit(RunMode.Level, 5);
        var engine = kit.Host.Engine;
        // This test sets no checker itself; installing the viewer is the only setup before the
        // run, and the check still begins after the win.
        RunViewer.Install(engine, kit.Recorder, kit.Store, DesktopReplays.Install);
        var pilot = kit.Pilot();
        Assert.True(kit.Host.StepUntil(() =>
        {
            pilot.Tick();
            return Won(RunMode.Level);
        }, 60 * 120));
        pilot.LetGo();
        kit.Step();
        var record = kit.Level.Parts!.Panels.Record;
        Assert.Equal(RunCheckState.Checking, record.CheckState);
        kit.Tap(RecordStrip.WatchButton);
        Assert.NotNull(WatchScreen.Of(engine));
        // The check has to go on while the watch screen is open, so the loop steps the kit without
        // closing it and gives up after 3600 steps.
        for (int i = 0; i < 60 * 60 && record.CheckState == RunCheckState.Checking; i++)
            kit.Step();
        Assert.Equal(RunCheckState.Matched, record.CheckState);
        kit.Press(Key.Escape);
        Assert.Null(WatchScreen.Of(engine));
        Assert.True(record.NewBest);
        Assert.NotNull(BestTimes.Best(RunMode.Level, 5));
        // Closing the watch screen must return to the win panel, not leave the mission.
        Assert.Equal(gameManagers.MenuOptions.levelComplete, gameManagers.menu);
    }

    /// <summary>
    /// The two modes have separate controllers with almost the same name: gameManager holds the
    /// chase's menu state and gameManagers the level's.
    /// </summary>
    private static bool Won(RunMode mode) => mode == RunMode.Chase
        ? gameManager.menu == gameManager.MenuOptions.levelComplete
        : gameManagers.menu == gameManagers.MenuOptions.levelComplete;
}
