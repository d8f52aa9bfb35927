/*
 * Plays a real win of level 5 with the autopilot, then watches its recording in a second engine
 * laid over the first. WonLevel5 does the shared work: it installs the viewer, flies the mission
 * and waits until the recorded run has been checked. The tests then open the watching by button,
 * by viewer call or from a run in hand, and drive it with keys sent to the game's own host.
 * Throughout, the game underneath must stay where it was, and closing the watching must return to
 * it.
 */
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>Watching a recorded run over the game: WATCH on the win panel, WATCH BEST in the level selection.</summary>
public class WatchScreenTests
{
    /// <summary>Level 5 won by the pilot with the records installed; the kit stands on the win panel, the check done.</summary>
    private static RunKit WonLevel5(bool withMenu = false)
    {
        var kit = new RunKit(RunMode.Level, 5);
        if (withMenu)
            MenuScene.Register(kit.Engine);
        RunViewer.Install(kit.Engine, kit.Recorder, kit.Store, DesktopReplays.Install);
        var pilot = kit.Pilot();
        // The flight is limited to 7200 steps, two minutes at 60 a second. Tick comes before Step
        // so that the pilot's keys are down for the frame about to run.
        for (int i = 0; i < 60 * 120 && gameManagers.menu != gameManagers.MenuOptions.levelComplete; i++)
        {
            pilot.Tick();
            kit.Step();
        }
        // Keys still held by the pilot would otherwise carry over into the steps that follow.
        pilot.LetGo();
        Assert.Equal(gameManagers.MenuOptions.levelComplete, gameManagers.menu);
        var record = kit.Level.Parts!.Panels.Record;
        // The check advances as the host steps. If it is unfinished after 3600 steps the state is
        // still Checking, and the assertion below fails instead of the loop hanging.
        for (int i = 0; i < 60 * 60 && record.CheckState == RunCheckState.Checking; i++)
            kit.Step();
        Assert.Equal(RunCheckState.Matched, record.CheckState);
        return kit;
    }

    [Fact]
    public void Watch_plays_the_run_at_normal_2x_and_4x_pauses_steps_a_frame_and_escape_goes_back_to_the_win_panel()
    {
        using var kit = WonLevel5();
        kit.Tap(RecordStrip.WatchButton);
        var screen = WatchScreen.Of(kit.Engine);
        Assert.NotNull(screen);
        var w = screen!.Watching;
        Assert.NotSame(kit.Engine, w.Engine);
        // Current is static, so starting a second engine must leave it pointing at the game's
        // engine.
        Assert.Same(kit.Engine, GameEngine.Current);

        // Counts run frames, not host steps: the two differ by the speed, so 3 steps give 3, 6 and
        // 12 frames at 1x, 2x and 4x.
        int Played(Action act)
        {
            int before = w.Frame;
            act();
            return w.Frame - before;
        }

        Assert.Equal(3, Played(() => kit.Step(3)));
        kit.Press(Key.Alpha2);
        Assert.Equal(2, w.Speed);
        Assert.Equal(6, Played(() => kit.Step(3)));
        kit.Press(Key.Alpha4);
        Assert.Equal(12, Played(() => kit.Step(3)));

        kit.Press(Key.Space);
        Assert.True(w.Paused);
        Assert.Equal(0, Played(() => kit.Step(5)));
        // The period key moves a paused run by exactly one frame, even with the speed still at 4x,
        // and leaves it paused.
        Assert.Equal(1, Played(() => kit.Press(Key.Period)));
        Assert.True(w.Paused);
        Assert.Equal(0, Played(() => kit.Step(2)));
        // Space resumes at the speed set before the pause, and the press itself runs a step, hence
        // 4 frames at once.
        Assert.Equal(4, Played(() => kit.Press(Key.Space)));
        Assert.False(w.Paused);
        kit.Press(Key.Alpha1);
        Assert.Equal(2, Played(() => kit.Step(2)));

        // The game below heard none of it, and shows its win panel again after Escape.
        Assert.Equal(gameManagers.MenuOptions.levelComplete, gameManagers.menu);
        kit.Press(Key.Escape);
        Assert.Null(WatchScreen.Of(kit.Engine));
        Assert.True(kit.Level.Parts!.Panels.LevelCompleteDialog.ActiveSelf);
        Assert.Equal(gameManagers.MenuOptions.levelComplete, gameManagers.menu);
        Assert.Same(kit.Engine, GameEngine.Current);
        Assert.Null(kit.Engine.FindByName(WatchScreen.ObjectName));
        // Two more steps give a leaked Escape time to act: it must close the watching without also
        // opening the pause dialog of the game.
        kit.Step(2);
        Assert.False(kit.Level.Parts!.Panels.PauseDialog.ActiveSelf);
    }

    [Fact]
    public void The_free_camera_orbits_the_car_while_the_run_still_plays_as_recorded_to_its_end()
    {
        using var kit = WonLevel5();
        Assert.True(RunViewing.Of(kit.Engine).Viewer!.WatchLatest());
        var w = WatchScreen.Of(kit.Engine)!.Watching;
        kit.Press(Key.Alpha4);
        kit.Step(30);
        // Taken before orbiting starts, to prove below that the free camera really left the
        // recorded view.
        var gameEye = w.Engine.Rendering.MainCamera!.Transform.Position;
        kit.Press(Key.O);
        Assert.True(w.Orbiting);
        var car = w.Engine.Offered<LevelScene.Parts>()!.Cars.Active.Transform.Position;
        var eye = w.Engine.Rendering.MainCamera!.Transform.Position;
        // The camera circles a point one unit above the car's position, so the distance is
        // measured from there, with half a unit of slack.
        Assert.InRange(Vector3.Distance(eye, car + Vector3.UnitY), w.OrbitDistance - 0.5f, w.OrbitDistance + 0.5f);
        Assert.NotEqual(gameEye, eye);
        float yaw = w.OrbitYaw;
        kit.Host.HoldKey(Key.RightArrow);
        kit.Step(30);
        kit.Host.ReleaseKey(Key.RightArrow);
        // About 45 degrees in 30 steps, or 1.5 a step. The turn follows host steps: at 4x those
        // same steps play 120 run frames.
        Assert.InRange(w.OrbitYaw - yaw, 40f, 50f);

        // At 4x, 3600 steps cover up to 14400 run frames, twice the longest flight WonLevel5
        // allows.
        for (int i = 0; i < 60 * 60 && !w.Over; i++)
            kit.Step();
        Assert.True(w.Over);
        // No mismatch means that neither the moved camera nor the arrow key held for it reached
        // the replayed game.
        Assert.Null(w.FirstMismatch);
        Assert.Equal(w.Frames, w.Frame);
        Assert.Contains("END", w.Engine.FindByName(RunWatching.StatusName)!.GetComponent<Text>()!.Content);
        Assert.Equal(RecordText.ReplayLine, w.Engine.FindByName(RecordStrip.BestLineName)!.GetComponent<Text>()!.Content);
        kit.Press(Key.Escape);
        Assert.Null(WatchScreen.Of(kit.Engine));
    }

    [Fact]
    public void A_file_played_from_the_command_line_ends_its_watching_when_the_run_has_played_out()
    {
        using var kit = WonLevel5();
        var run = kit.Leave();
        var watching = RunWatching.Start(run, DesktopReplays.Install, kit.Engine, out string problem);
        Assert.True(watching is not null, problem);
        // With this set, reaching the end closes the screen and raises Ended without Escape being
        // pressed.
        watching!.EndsWithRun = true;
        bool ended = false;
        WatchScreen.Open(watching).Ended += () => ended = true;
        kit.Press(Key.Alpha4);
        for (int i = 0; i < 60 * 60 && !ended; i++)
            kit.Step();
        Assert.True(ended);
        Assert.True(watching.Result.Matched);
        Assert.Equal(RunOutcome.Won, watching.Result.Outcome);
        Assert.Null(WatchScreen.Of(kit.Engine));
    }

    [Fact]
    public void The_level_selection_shows_the_medal_and_best_time_and_watch_best_returns_to_it()
    {
        using var kit = WonLevel5(withMenu: true);
        // Read before leaving the level, as the value the menu's text and medal colour are
        // compared with.
        float best = BestTimes.Best(RunMode.Level, 5)!.Value;
        kit.Leave();
        kit.Step(200);
        kit.Tap("PlayButton");
        Assert.True(kit.Engine.FindByName("LevelSelection")!.ActiveInHierarchy);
        kit.Step();
        Assert.Equal(RecordText.Clock(best), kit.Host.Get<Text>(MenuScene.BestTimeName(5)).Content);
        var medal = kit.Host.Find(MenuScene.MedalName(5));
        Assert.True(medal.ActiveSelf);
        Assert.Equal(RecordText.ColorOf(MedalTable.MedalFor(RunMode.Level, 5, best)), medal.GetComponent<Panel>()!.Color);
        Assert.Equal(MedalBoard.NoTime, kit.Host.Get<Text>(MenuScene.BestTimeName(4)).Content);
        // The lookup includes inactive objects because the medal of an unplayed level exists but
        // is switched off.
        Assert.False(kit.Engine.FindByNameIncludingInactive(MenuScene.MedalName(4))!.ActiveSelf);
        Assert.True(kit.Host.Find(MenuScene.WatchBestButtonName(5)).ActiveSelf);
        Assert.False(kit.Engine.FindByNameIncludingInactive(MenuScene.WatchBestButtonName(4))!.ActiveSelf);

        kit.Tap(MenuScene.WatchBestButtonName(5));
        var w = WatchScreen.Of(kit.Engine)!.Watching;
        Assert.Equal(5, w.Run.Header.Number);
        Assert.Equal(RunOutcome.Won, w.Run.Header.Outcome);
        kit.Step(10);
        // The level is replayed in the watching's own engine, so the game's active scene must
        // still be the menu.
        Assert.Equal(SceneIndex.Menu, kit.Engine.ActiveSceneIndex);
        kit.Press(Key.Escape);
        kit.Step(2);
        Assert.Null(WatchScreen.Of(kit.Engine));
        Assert.True(kit.Engine.FindByName("LevelSelection")!.ActiveInHierarchy);
        // Escape must be used up by the watching and not also ask to quit. A dialog that isn't
        // found counts as closed.
        Assert.False(kit.Engine.FindByNameIncludingInactive("QuitDialog")?.ActiveSelf ?? false);
    }
}
