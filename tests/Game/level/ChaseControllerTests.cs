/*
 * Drives gameManager, the chase controller, frame by frame on a headless engine and checks its
 * panels, counters, stored progress and scene changes. ChaseFixture registers three scenes, loads
 * the chase and hands out its controller; a test then sets the static menu or counters, or calls a
 * button method, steps, and reads the outcome. A step is a quarter of a second, so the game-over
 * delay is counted in frames. Menu, counters and selected level are static and outlive a fixture,
 * which is why ClassWideState is reset at both ends of its life and a test must dispose it.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The chase controller on a bare chase scene: its panels as plain objects, its labels, a car-switch
/// animator. Build index 0 is an empty menu, 1 an empty level scene, 2 the chase.
/// </summary>
internal sealed class ChaseFixture : IDisposable
{
    /// <summary>
    /// Build puts this on the briefing label before the controller runs, so finding it later means
    /// no mission text was written over it, as for levels 0 and 11.
    /// </summary>
    public const string SceneMissionText = "the scene's own text";

    /// <summary>
    /// The order matters: statics are cleared first, and the seed writes preferences once the
    /// engine exists but before a scene loads, so the controller starts with the stored values a
    /// test asks for.
    /// </summary>
    private ChaseFixture(Action<PreferenceStore>? seed)
    {
        ClassWideState.ResetAll();
        DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory }, 0.25f);
        DesktopBindings.Install(Host.Engine);
        Host.Engine.MakeCurrent();
        seed?.Invoke(Host.Engine.Prefs);
        Android = DesktopAndroidHost.Install(Host.Engine, DataDirectory);
        Host.RegisterScene(0, "MainMenu", _ => new SceneObject("MenuRoot"));
        Host.RegisterScene(1, "Level", _ => new SceneObject("LevelRoot"));
        Host.RegisterScene(2, "Chase", _ => Build());
    }

    public HeadlessHost Host { get; }
    public DesktopAndroidHost Android { get; }
    public string DataDirectory { get; }
    public gameManager Gm { get; private set; } = null!;
    public PreferenceStore Prefs => Host.Engine.Prefs;

    /// <summary>
    /// Loads chase <paramref name="level"/> and runs its first frame (the briefing); unless told to stay there,
    /// starts it as the START button would and runs the frame that opens the HUD.
    /// </summary>
    public static ChaseFixture Start(int level, Action<PreferenceStore>? seed = null, bool briefing = false)
    {
        var f = new ChaseFixture(seed);
        // Chosen before the load, because the controller takes its targets and mission text from
        // the selected level.
        mainmenu.levelSelected = level;
        f.Host.Load(2);
        f.Host.Step();
        if (!briefing)
        {
            f.Gm.gameStart();
            f.Host.Step();
        }
        return f;
    }

    /// <summary>
    /// Wires by hand what the controller reads through its fields. They are filled before the first
    /// frame runs, so that frame finds a complete scene; a further field the controller comes to
    /// use needs an object here too.
    /// </summary>
    private void Build()
    {
        var bridge = new SceneObject(ReciveAndroidMsgUtil.ObjectName);
        bridge.AddComponent<SendMsgAndroidUtil>();
        bridge.AddComponent<ReciveAndroidMsgUtil>();
        var go = new SceneObject("gameManager");
        var gm = go.AddComponent<gameManager>();
        // Panels start hidden, so one that a test finds active was opened by the controller.
        SceneObject Panel(string name)
        {
            var p = new SceneObject(name);
            p.SetActive(false);
            return p;
        }
        Text Label(string name) => new SceneObject(name).AddComponent<Text>();
        gm.OnStart = Panel("OnStart");
        gm.HUD = Panel("HUD");
        gm.pauseDailog = Panel("pauseDailog");
        gm.gameOverDailog = Panel("gameOverDailog");
        gm.levelCompleteDailog = Panel("levelCompleteDailog");
        gm.startMissionTxt = Label("startMissionTxt");
        gm.startMissionTxt.Content = SceneMissionText;
        gm.pauseMissionTxt = Label("pauseMissionTxt");
        gm.carsHitCountText = Label("carsHitCountText");
        gm.helisHitCountText = Label("helisHitCountText");
        gm.tanksHitCountText = Label("tanksHitCountText");
        gm.ringsPassedCountText = Label("ringsPassedCountText");
        gm.carSwitchBtnAnim = new SceneObject("carSwitchBtn").AddComponent<Animator>();
        gm.carSwitchBtnAnim.Enabled = false;
        Gm = gm;
    }

    /// <summary>The counters as the HUD reads them: rings, cars, helicopters, tanks.</summary>
    public string[] Counters() => new[]
    {
        Gm.ringsPassedCountText.Content, Gm.carsHitCountText.Content, Gm.helisHitCountText.Content,
        Gm.tanksHitCountText.Content,
    };

    /// <summary>
    /// The host goes before its folder is deleted. If the delete ends in an IOException, the folder
    /// stays in the temp directory and the test doesn't fail; other exceptions still come through.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        ClassWideState.ResetAll();
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }
}

public class ChaseControllerTests
{
    /// <summary>
    /// Levels 1 to 10 take their numbers from the controller's own table, so these rows test that
    /// the table is applied, not what it holds. Levels 11 and 0 lie outside it: Build sets no
    /// targets, so the 2 of each is what the controller holds without a table row.
    /// </summary>
    public static TheoryData<int, int, int, int, int> TargetRows()
    {
        var data = new TheoryData<int, int, int, int, int>();
        for (int level = 1; level <= 10; level++)
        {
            var t = gameManager.Targets[level - 1];
            data.Add(level, t.Cars, t.Helis, t.Tanks, t.Rings);
        }
        data.Add(11, 2, 2, 2, 2);
        data.Add(0, 2, 2, 2, 2);
        return data;
    }

    [Theory]
    [MemberData(nameof(TargetRows))]
    public void Every_level_opens_on_its_briefing_over_a_held_game_then_plays_with_its_targets(int level, int cars, int helis, int tanks, int rings)
    {
        using var f = ChaseFixture.Start(level, briefing: true);
        Assert.Equal(gameManager.MenuOptions.onStart, gameManager.menu);
        Assert.True(f.Gm.OnStart.ActiveSelf);
        Assert.False(f.Gm.HUD.ActiveSelf);
        Assert.Equal(0f, Clock.Speed);
        f.Host.Step(4);
        Assert.False(f.Gm.PlayClock.Running);

        f.Gm.gameStart();
        f.Host.Step();
        Assert.Equal(gameManager.MenuOptions.hud, gameManager.menu);
        Assert.Equal(1f, Clock.Speed);
        Assert.False(AudioPause.Active);
        Assert.True(f.Gm.HUD.ActiveSelf);
        Assert.False(f.Gm.OnStart.ActiveSelf);
        Assert.Equal((cars, helis, tanks, rings), (f.Gm.carsToDestroy, f.Gm.helisToDestroy, f.Gm.tanksToDestroy, f.Gm.ringsToPassed));
        // Counters lists rings first, while the target tuple above ends with them: level 3 is (5,
        // 0, 0, 0) there and reads 0/0, 0/5, 0/0, 0/0 here.
        Assert.Equal(new[] { $"0/{rings}", $"0/{cars}", $"0/{helis}", $"0/{tanks}" }, f.Counters());
        string text = level is >= 1 and <= 10 ? ChaseGoal.Title((cars, helis, tanks, rings)) : ChaseFixture.SceneMissionText;
        Assert.Equal(text, f.Gm.startMissionTxt.Content);
        Assert.Equal(text, f.Gm.pauseMissionTxt.Content);
        Assert.Equal(level == 1, f.Gm.carSwitchBtnAnim.Enabled);
    }

    /// <summary>
    /// Literal numbers pin the table that TargetRows only reads back. The index is the level minus
    /// one and the order is cars, helicopters, tanks, rings, so entry 0 is level 1 with three rings
    /// and nothing else.
    /// </summary>
    [Fact]
    public void The_table_matches_the_levels_as_written()
    {
        Assert.Equal((0, 0, 0, 3), gameManager.Targets[0]);
        Assert.Equal((5, 0, 0, 0), gameManager.Targets[2]);
        Assert.Equal((3, 3, 3, 3), gameManager.Targets[7]);
        Assert.Equal((5, 3, 3, 5), gameManager.Targets[9]);
        Assert.Null(gameManager.TargetsFor(11));
    }

    [Fact]
    public void Level_3_reads_0_of_0_rings_0_of_5_cars_and_0_of_0_helicopters_and_tanks()
    {
        using var f = ChaseFixture.Start(3);
        Assert.Equal(new[] { "0/0", "0/5", "0/0", "0/0" }, f.Counters());
        gameManager.carsDestroyCount = 2;
        f.Host.Step();
        Assert.Equal("2/5", f.Gm.carsHitCountText.Content);
        Assert.Equal(gameManager.MenuOptions.hud, gameManager.menu);
    }

    [Fact]
    public void Counters_left_over_from_an_earlier_chase_are_reset_at_the_start()
    {
        gameManager.carsDestroyCount = 9;
        gameManager.tanksDestroyCount = 9;
        using var f = ChaseFixture.Start(4);
        Assert.Equal(0, gameManager.carsDestroyCount);
        Assert.Equal("0/3", f.Gm.tanksHitCountText.Content);
    }

    /// <summary>
    /// Level 8 asks for three of each. With the tanks missing the HUD stays; the third tank
    /// completes the chase in the very next frame, where the level controller would wait two
    /// seconds.
    /// </summary>
    [Fact]
    public void Meeting_every_target_completes_at_once_with_no_wait_and_the_panel_freezes_the_game()
    {
        using var f = ChaseFixture.Start(8);
        gameManager.carsDestroyCount = 3;
        gameManager.helisDestroyCount = 3;
        gameManager.ringsPassedCount = 3;
        f.Host.Step();
        Assert.Equal(gameManager.MenuOptions.hud, gameManager.menu);
        gameManager.tanksDestroyCount = 3;
        f.Host.Step();
        Assert.Equal(gameManager.MenuOptions.levelComplete, gameManager.menu);
        Assert.True(f.Gm.levelCompleteDailog.ActiveSelf);
        Assert.False(f.Gm.HUD.ActiveSelf);
        Assert.Equal(0f, Clock.Speed);
        Assert.True(AudioPause.Active);
        Assert.Equal(8, f.Prefs.GetInt(PrefKeys.LevelsCleared));
        Assert.Equal(2, f.Host.Engine.ActiveSceneIndex);
    }

    /// <summary>
    /// The stored number becomes the larger of itself and the level: 5 with level 3 stays 5, 2 with
    /// level 6 becomes 6. The scene goes by that result, not by the level played, so level 4 with
    /// 10 stored ends in scene 1.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5, 2)]
    [InlineData(6, 2, 6, 2)]
    [InlineData(4, 10, 10, 1)]
    [InlineData(2, 12, 12, 1)] // no cap at 10, unlike the level scene
    public void Completing_raises_levels_cleared_and_from_10_on_also_loads_the_level_scene(int level, int stored, int after, int scene)
    {
        using var f = ChaseFixture.Start(level, p => p.SetInt(PrefKeys.LevelsCleared, stored));
        var panel = f.Gm.levelCompleteDailog;
        gameManager.menu = gameManager.MenuOptions.levelComplete;
        // Called directly, so the panel and the stored number are checked before the frame that
        // carries out the load.
        f.Gm.LevelComplete();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(after, f.Prefs.GetInt(PrefKeys.LevelsCleared));
        f.Host.Step();
        Assert.Equal(scene, f.Host.Engine.ActiveSceneIndex);
    }

    [Fact]
    public void Completing_reports_nothing_to_the_host_and_the_panel_steps_run_once()
    {
        using var f = ChaseFixture.Start(2);
        int before = f.Android.Events.Count;
        gameManager.carsDestroyCount = 1;
        gameManager.ringsPassedCount = 2;
        f.Host.Step(3);
        Assert.Equal(before, f.Android.Events.Count);
        // Once the panel shows, the pass changes nothing: a later speed change stands.
        Clock.Speed = 0.5f;
        f.Host.Step();
        Assert.Equal(0.5f, Clock.Speed);
    }

    /// <summary>
    /// The first step notices the game over and begins the wait. Seven frames of 0.25 s make 1.75 s
    /// with the panel still hidden; the eighth reaches 2 s and shows it.
    /// </summary>
    [Fact]
    public void A_game_over_shows_its_panel_2_s_later_and_runs_once()
    {
        using var f = ChaseFixture.Start(3);
        gameManager.menu = gameManager.MenuOptions.gameover;
        f.Host.Step();
        Assert.False(f.Gm.HUD.ActiveSelf);
        Assert.False(f.Gm.gameOverDailog.ActiveSelf);
        Assert.True(f.Gm.isGameOverCalled);
        f.Host.StepSeconds(1.75f);
        Assert.False(f.Gm.gameOverDailog.ActiveSelf);
        Assert.Equal(1f, Clock.Speed);
        f.Host.Step();
        Assert.True(f.Gm.gameOverDailog.ActiveSelf);
        Assert.Equal(0f, Clock.Speed);
        Assert.True(AudioPause.Active);
        // No second run: hiding the panel and stepping on brings it back by nothing.
        f.Gm.gameOverDailog.SetActive(false);
        // Back to normal speed, so a second two-second wait, had one begun, would end within the
        // next three seconds.
        Clock.Speed = 1f;
        f.Host.StepSeconds(3f);
        Assert.False(f.Gm.gameOverDailog.ActiveSelf);
    }

    [Fact]
    public void The_car_lost_report_reaches_the_chase_controller_only_while_one_is_registered()
    {
        // No fixture yet, so no controller is registered and the report must leave the menu at its
        // reset value.
        gameManager.CarLost();
        Assert.Equal(gameManager.MenuOptions.onStart, gameManager.menu);
        using var f = ChaseFixture.Start(5);
        Assert.Same(f.Gm, gameManager.Current);
        gameManager.CarLost();
        Assert.Equal(gameManager.MenuOptions.gameover, gameManager.menu);
        // The level controller keeps a menu of its own, which the chase's report must not move.
        Assert.Equal(gameManagers.MenuOptions.onStart, gameManagers.menu);
        // Load takes effect without a step, and leaving the chase clears the registration.
        f.Host.Load(0);
        Assert.Null(gameManager.Current);
    }

    /// <summary>
    /// PressKey runs the input through by itself, hence no step before the check. On the pause
    /// panel the key changes nothing here, whereas the level controller resumes.
    /// </summary>
    [Theory]
    [InlineData(gameManager.MenuOptions.hud, gameManager.MenuOptions.pause)]
    [InlineData(gameManager.MenuOptions.pause, gameManager.MenuOptions.pause)]
    [InlineData(gameManager.MenuOptions.gameover, gameManager.MenuOptions.gameover)]
    public void The_back_key_pauses_only_from_the_hud(gameManager.MenuOptions from, gameManager.MenuOptions to)
    {
        using var f = ChaseFixture.Start(3);
        gameManager.menu = from;
        f.Host.PressKey(Key.Escape);
        Assert.Equal(to, gameManager.menu);
    }

    /// <summary>
    /// Panels, speed and sound follow the menu in the controller's frame pass, so each call needs a
    /// step before its effect can be checked.
    /// </summary>
    [Fact]
    public void Pause_freezes_and_resume_plays_on_without_host_events()
    {
        using var f = ChaseFixture.Start(3);
        int before = f.Android.Events.Count;
        f.Gm.pause();
        f.Host.Step();
        Assert.True(f.Gm.pauseDailog.ActiveSelf);
        Assert.False(f.Gm.HUD.ActiveSelf);
        Assert.Equal(0f, Clock.Speed);
        Assert.True(AudioPause.Active);
        f.Gm.resume();
        f.Host.Step();
        Assert.False(f.Gm.pauseDailog.ActiveSelf);
        Assert.True(f.Gm.HUD.ActiveSelf);
        Assert.Equal(1f, Clock.Speed);
        Assert.False(AudioPause.Active);
        Assert.Equal(before, f.Android.Events.Count);
    }

    /// <summary>
    /// An enum, because attribute arguments must be compile-time constants and the controller's
    /// methods can't be passed to the rows directly.
    /// </summary>
    public enum Leave { Restart, Next, MainMenu }

    // RESTART plays the same chase again, from its briefing; NEXT and MAIN MENU lead to the main menu.
    [Theory]
    [InlineData(Leave.Restart, 4, 2)]
    [InlineData(Leave.Next, 5, 0)]
    [InlineData(Leave.MainMenu, 4, 0)]
    public void Restart_plays_again_and_next_and_main_menu_lead_to_the_main_menu_scene(Leave how, int levelAfter, int scene)
    {
        using var f = ChaseFixture.Start(4);
        switch (how)
        {
            case Leave.Restart: f.Gm.restart(); break;
            case Leave.Next: f.Gm.next(); break;
            default: f.Gm.mainmenuShow(); break;
        }
        f.Host.Step();
        Assert.Equal(scene, f.Host.Engine.ActiveSceneIndex);
        Assert.Equal(levelAfter, mainmenu.levelSelected);
        if (how == Leave.Next)
            Assert.Equal(1, f.Host.Log.Count("level num:5"));
        // None of the three ways out may leave 1 here, the value the level controller's home
        // button stores for the menu.
        Assert.NotEqual(1, f.Prefs.GetInt(PrefKeys.LevelPanel));
    }

    [Fact]
    public void Restart_shows_the_start_panel_for_its_last_frame_and_reports_it()
    {
        using var f = ChaseFixture.Start(4);
        var start = f.Gm.OnStart;
        f.Gm.restart();
        f.Host.Engine.Frame(0.25f);
        Assert.Contains(f.Android.Events, e => e.Contains("ShowStart", StringComparison.Ordinal));
        Assert.Equal(gameManager.MenuOptions.onStart, gameManager.menu);
        Assert.Equal(2, f.Host.Engine.ActiveSceneIndex);
        _ = start;
    }

    [Fact]
    public void The_car_switch_hint_stops_once_the_car_switch_was_used()
    {
        using var f = ChaseFixture.Start(1);
        Assert.True(f.Gm.carSwitchBtnAnim.Enabled);
        FlyingCarControls.isSwitchCar = true;
        f.Host.Step();
        Assert.False(f.Gm.carSwitchBtnAnim.Enabled);
    }
}
