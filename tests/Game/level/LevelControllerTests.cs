/*
 * Tests gameManagers, the level controller, from briefing through play, help and pause to a win, a
 * loss or leaving. LevelFixture loads a level headless with seeded preferences; Play gets past the
 * briefing, Park stands for parking the car, and Step runs frames of a quarter second unless a
 * test sets another frame time. The static menu steers the flow: a button method or the test sets
 * it, and the following frames open panels, hold or release the clock and bank coins. Results are
 * read from panels, stored preferences and the event texts sent to the host. Statics survive a
 * scene load, so the controller has to reset them.
 */
using System.Globalization;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManagers;
using static FlyingCar.Game.MissionClock;

namespace FlyingCar.Tests.Game;

public class LevelControllerTests
{
    /// <summary>
    /// Statics are filled with leftovers and the level is loaded a second time, since only a reload
    /// over dirty values shows that the controller's start clears them. The city's health must come
    /// back from -60 to 400, not merely be raised to zero.
    /// </summary>
    [Fact]
    public void Level_start_resets_class_wide_counters_and_shows_the_briefing_frozen()
    {
        gameManagers.coin = 900;
        using var f = LevelFixture.Start(1, seedPrefs: p => p.SetInt("isParked", 1));
        // The fixture reset the statics; set them as a previous level would have left them, then reload.
        gameManagers.coin = 900;
        gameManagers.ringsPassedCount = 3;
        gameManagers.carsdestroycount = 2;
        menu = MenuOptions.levelComplete;
        DamageManagercity.HP = -60; // a city that fell in the previous level
        f.Host.Load(1);
        f.Host.Step();

        Assert.Equal(400, DamageManagercity.HP);
        Assert.Equal(0, gameManagers.coin);
        Assert.Equal(0, gameManagers.ringsPassedCount);
        Assert.Equal(0, gameManagers.carsdestroycount);
        Assert.Equal(MenuOptions.onStart, menu);
        Assert.True(f.Gm.OnStart.ActiveSelf);
        Assert.False(f.Gm.HUD.ActiveSelf);
        Assert.Equal(0f, Clock.Speed);
        Assert.True(AudioPause.Active);
        Assert.False(f.Gm.isGameOverCalled);
    }

    [Fact]
    public void Start_button_opens_the_hud_and_reports_to_the_host()
    {
        using var f = LevelFixture.Start(2);
        f.Host.Click(LevelPanels.StartButton);
        f.Host.Step();

        Assert.Equal(MenuOptions.hud, menu);
        Assert.True(f.Gm.HUD.ActiveSelf);
        Assert.False(f.Gm.OnStart.ActiveSelf);
        Assert.Equal(1f, Clock.Speed);
        Assert.False(AudioPause.Active);
        Assert.Equal(new[] { "ClickgameStart" }, f.Events);
    }

    // ----- the win test and the parking rule -----

    [Fact]
    public void Parking_before_the_targets_are_met_does_not_count_and_is_reset_the_same_frame()
    {
        using var f = LevelFixture.Start(1);
        f.Play();
        // Level 1 asks for three rings, so this is one short: the controller clears the stored
        // isParked mark in its next pass instead of keeping it for later.
        gameManagers.ringsPassedCount = 2;
        f.Park();
        f.Host.Step();
        Assert.Equal(0, f.Prefs.GetInt("isParked"));

        // Meeting the target afterwards while standing in the zone does not win either.
        gameManagers.ringsPassedCount = 3;
        // Five seconds is well past the two-second wait of a win, so a win that had been started
        // late would show here.
        f.Host.StepSeconds(5f);
        Assert.Equal(MenuOptions.hud, menu);
        Assert.False(f.Gm.levelCompleteDailog.ActiveSelf);
    }

    /// <summary>
    /// The wait counts from the first winning frame. Seven more frames make 7 x 0.25 = 1.75 s and
    /// the HUD is still up; the eighth reaches 2 s and the menu changes.
    /// </summary>
    [Fact]
    public void Parking_after_the_targets_wins_two_seconds_later_exactly_once()
    {
        using var f = LevelFixture.Start(1);
        f.Play();
        gameManagers.ringsPassedCount = 3;
        gameManagers.coin = 300;
        f.Park();

        f.Host.Step(); // the first winning frame
        f.Host.Step(7); // 1.75 s later: still playing
        Assert.Equal(MenuOptions.hud, menu);
        // The mark survives the wait because the targets are met; it is cleared only for a parking
        // that doesn't count.
        Assert.Equal(1, f.Prefs.GetInt("isParked"));
        f.Host.Step(); // 2 s after the first winning frame
        Assert.Equal(MenuOptions.levelComplete, menu);
        Assert.True(f.Gm.levelCompleteDailog.ActiveSelf);
        Assert.False(f.Gm.HUD.ActiveSelf);

        // Forty frames with the panel up: coins banked or an event sent in each pass would give
        // far more than 300 and one.
        f.Host.Step(40);
        Assert.Equal(300, f.Prefs.GetInt("coin"));
        Assert.Equal(1, f.Prefs.GetInt("levelsCleared"));
        Assert.Equal(1, f.Events.Count(e => e == "OpenLevelCompleted"));
        Assert.Equal(0f, Clock.Speed);
        Assert.True(AudioPause.Active);
    }

    [Fact]
    public void A_won_level_waits_once_and_its_paused_panel_costs_nothing_a_frame()
    {
        using var f = LevelFixture.Start(1);
        f.Play();
        gameManagers.ringsPassedCount = 3;
        f.Park();
        // Twenty frames are 5 s, enough for the winning frame, the two-second wait and the panel's
        // opening.
        f.Host.Step(20); // won, the panel up, the game paused while the car still stands in the bay
        Assert.Equal(MenuOptions.levelComplete, menu);

        // Lets one-time work after the win settle before allocations are measured.
        f.Host.Step(10);
        // A new wait each frame would never finish at time scale 0, and they would pile up without end.
        Assert.Equal(0, Allocations.Least(() => f.Host.Step(300)));
        Assert.Equal(1, f.Events.Count(e => e == "OpenLevelCompleted"));
    }

    [Fact]
    public void A_level_without_targets_is_won_by_parking_alone()
    {
        // Level 11 gets no set-up, so the scene's targets stay; this scene asks for none.
        using var f = LevelFixture.Start(11);
        // Zero targets count as met from the start, which leaves parking as the sole condition.
        f.Gm.ringsToPassed = 0;
        f.Gm.cartodestroy = 0;
        f.Play();
        // A second of play with the targets met but no parking must not win.
        f.Host.Step(4);
        Assert.Equal(MenuOptions.hud, menu);
        f.Park();
        // Nine frames: one that notices the win and eight for the two seconds. Level 11 then gets
        // the panel for the end of the levels, as level 10 does.
        f.Host.StepSeconds(2.25f);
        Assert.Equal(MenuOptions.levelComplete, menu);
        Assert.True(f.Gm.moreLevels.ActiveSelf);
    }

    /// <summary>
    /// The new value is the larger of stored and played level, held to 10: 5 with level 3 stays 5,
    /// 5 with level 6 becomes 6, and 12 with level 3 comes down to 10. Null leaves the key
    /// unwritten, as for a new player.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData(5, 3, 5)]
    [InlineData(5, 6, 6)]
    [InlineData(12, 3, 10)]
    [InlineData(12, 10, 10)]
    [InlineData(9, 10, 10)]
    public void Completing_a_level_raises_levels_cleared_capped_at_ten(int? stored, int level, int expected)
    {
        using var f = LevelFixture.Start(level, seedPrefs: p =>
        {
            if (stored is { } s)
                p.SetInt("levelsCleared", s);
        });
        f.Play();
        // Setting the menu directly skips targets, parking and the wait, so that only the
        // completion step is tested.
        menu = MenuOptions.levelComplete;
        f.Host.Step(3);
        Assert.Equal(expected, f.Prefs.GetInt("levelsCleared"));
    }

    /// <summary>
    /// Level 10 is the first to show moreLevels in place of the usual panel. The coins of the level
    /// are added to the stored ones, 1000 + 1500 = 2500, and ten frames on the panel must not add
    /// them again.
    /// </summary>
    [Theory]
    [InlineData(9, "levelCompleteDailog", "moreLevels")]
    [InlineData(10, "moreLevels", "levelCompleteDailog")]
    public void Level_complete_banks_the_coins_and_reports_once(int level, string shown, string hidden)
    {
        using var f = LevelFixture.Start(level, seedPrefs: p => p.SetInt("coin", 1000));
        f.Play();
        gameManagers.coin = 1500;
        menu = MenuOptions.levelComplete;
        f.Host.Step(10);

        Assert.Equal(2500, f.Prefs.GetInt("coin"));
        Assert.True(f.Obj(shown).ActiveSelf);
        Assert.False(f.Obj(hidden).ActiveSelf);
        Assert.Equal(1, f.Events.Count(e => e == "OpenLevelCompleted"));
    }

    /// <summary>
    /// The first frame hides the HUD and marks the game over as handled while time still runs; the
    /// panel opens two frames, or 0.5 s, later and only then freezes the game. The twenty further
    /// frames check that 50 + 600 is banked once, and a loss leaves levelsCleared alone.
    /// </summary>
    [Fact]
    public void Game_over_banks_the_coins_once_and_shows_its_panel_half_a_second_later()
    {
        using var f = LevelFixture.Start(3, seedPrefs: p => p.SetInt("coin", 50));
        f.Play();
        gameManagers.coin = 600;
        menu = MenuOptions.gameover;
        f.Host.Step();
        Assert.False(f.Gm.HUD.ActiveSelf);
        Assert.False(f.Gm.gameOverDailog.ActiveSelf);
        Assert.True(f.Gm.isGameOverCalled);
        Assert.Equal(1f, Clock.Speed);

        f.Host.Step(2); // 0.5 s
        Assert.True(f.Gm.gameOverDailog.ActiveSelf);
        Assert.Equal(0f, Clock.Speed);
        Assert.True(AudioPause.Active);

        f.Host.Step(20);
        Assert.Equal(650, f.Prefs.GetInt("coin"));
        Assert.Equal(1, f.Events.Count(e => e == "GameOver"));
        Assert.Equal(0, f.Prefs.GetInt("levelsCleared"));
    }

    /// <summary>
    /// The win wait lasts eight frames after the first winning one, and a game-over panel takes two
    /// after its own first frame. With 6, the game over is seen in frame 6 after the win began and
    /// its panel is due in frame 8, just when the wait ends. Whatever the order, the pending win
    /// must give way.
    /// </summary>
    [Theory]
    [InlineData(1)] // just after parking: the game-over panel shows before the wait would end
    [InlineData(4)] // 1 s into the wait
    [InlineData(6)] // the game-over panel is due in the frame the wait ends
    [InlineData(7)] // in the last half second: the game-over panel is due after the wait ends
    [InlineData(8)] // in the very frame the wait ends
    public void A_game_over_inside_the_level_complete_wait_is_the_one_outcome(int framesAfterParking)
    {
        using var f = LevelFixture.Start(5, seedPrefs: p => p.SetInt("coin", 50));
        f.Play();
        // One car wanted and one destroyed: the targets are met at once, so parking starts the
        // wait.
        f.Gm.cartodestroy = 1;
        gameManagers.carsdestroycount = 1;
        gameManagers.coin = 500;
        f.Park();
        f.Host.Step(); // the first winning frame starts the 2 s wait
        // For 1 this steps no frame, so the game over comes straight after the first winning
        // frame.
        f.Host.Step(framesAfterParking - 1);
        // Makes sure that the game over arrives while the win is still pending; otherwise the row
        // would test something else.
        Assert.Equal(MenuOptions.hud, menu);

        menu = MenuOptions.gameover; // the city's last hit, as its contact sets it
        // Five seconds, so that both the game-over delay and the remaining win wait have run out
        // before the outcome is read.
        f.Host.Step(20);

        Assert.Equal(MenuOptions.gameover, menu);
        Assert.True(f.Gm.gameOverDailog.ActiveSelf);
        Assert.False(f.Gm.levelCompleteDailog.ActiveSelf);
        Assert.False(f.Gm.moreLevels.ActiveSelf);
        Assert.Equal(550, f.Prefs.GetInt("coin")); // banked once
        Assert.Equal(0, f.Prefs.GetInt("levelsCleared"));
        Assert.Equal(1, f.Events.Count(e => e == "GameOver"));
        Assert.Equal(0, f.Events.Count(e => e == "OpenLevelCompleted"));
    }

    // ----- back key -----

    [Theory]
    [InlineData(MenuOptions.hud, MenuOptions.pause)]
    [InlineData(MenuOptions.pause, MenuOptions.hud)] // the pause panel resumes
    public void Back_key_pauses_play_and_resumes_a_pause_without_an_event_of_its_own(MenuOptions state, MenuOptions after)
    {
        using var f = LevelFixture.Start(2);
        f.Play();
        if (state == MenuOptions.pause)
            f.Gm.pause();
        // Lets the pause take hold, so that the key meets a settled panel and not the frame in
        // which it opens.
        f.Host.Step(4);
        // Starting play and pausing have already sent events; Skip below leaves them out and
        // compares just what the key caused.
        int events = f.Events.Count;

        f.Host.PressKey(Key.Escape);
        f.Host.Step();

        Assert.Equal(after, menu);
        // Resuming by the key goes out as ContinueGame, the same text as the resume button, while
        // pausing by the key sends nothing.
        Assert.Equal(state == MenuOptions.pause ? new[] { "ContinueGame" } : Array.Empty<string>(), f.Events.Skip(events));
        Assert.Equal(state == MenuOptions.hud, f.Gm.pauseDailog.ActiveSelf);
        Assert.Equal(state == MenuOptions.hud ? 0f : 1f, Clock.Speed);
    }

    /// <summary>
    /// From these three states the key acts as the home button does: it stores levelpanel as 1,
    /// sends HomeBtn and loads scene 0.
    /// </summary>
    [Theory]
    [InlineData(MenuOptions.onStart)]
    [InlineData(MenuOptions.gameover)]
    [InlineData(MenuOptions.levelComplete)]
    public void Back_key_on_the_briefing_and_the_end_panels_goes_to_the_level_selection(MenuOptions state)
    {
        using var f = LevelFixture.Start(2);
        // The briefing row skips Play, which would leave the very state it is about.
        if (state != MenuOptions.onStart)
            f.Play();
        menu = state;
        f.Host.Step(4); // past the game-over panel's delay

        f.Host.PressKey(Key.Escape);
        f.Host.Step();

        Assert.Equal(0, f.Host.Engine.ActiveSceneIndex);
        Assert.Equal(1, f.Host.Engine.Prefs.GetInt("levelpanel"));
        Assert.Equal("HomeBtn", f.Events[^1]);
    }

    // ----- HUD texts -----

    [Fact]
    public void Timer_text_shows_minutes_and_seconds_with_two_decimals_and_goes_on_after_a_pause()
    {
        // GameHelp at 1 marks the help as closed; an open slide would hold the clock and spoil the
        // frame counts below.
        using var f = LevelFixture.Start(1, seedPrefs: p => p.SetInt("GameHelp", 1));
        f.Play();

        // 21 frames of 0.25 s.
        f.Host.Step(21); // 5.25 s
        Assert.Equal("0:5.25", f.Gm.timerText.Content);
        // Together with the 21 before, 302 frames or 75.5 s, which is one minute and 15.5 seconds.
        f.Host.Step(281); // 75.5 s
        Assert.Equal("1:15.50", f.Gm.timerText.Content);

        // The two frames of the tap on the pause button are still play; the paused frames are not.
        f.Host.Click(LevelPanels.PauseButton);
        f.Host.Step(8);
        Assert.Equal(MenuOptions.pause, menu);
        // The tap added its two frames, 0.5 s; the eight frames on the pause panel added nothing.
        Assert.Equal("1:16.00", f.Gm.timerText.Content);
        Assert.False(f.Gm.PlayClock.Running);
        f.Host.Click(LevelPanels.ResumeButton);
        // Four frames of play, one second. The resume tap itself is not counted, as the clock was
        // still held.
        f.Host.Step(4);
        Assert.Equal(MenuOptions.hud, menu);
        Assert.Equal("1:17.00", f.Gm.timerText.Content);
        // The HUD's start time is where the mission would have started unheld: the elapsed time still counts from it.
        Assert.Equal(Clock.SecondsInScene - f.Gm.startTime, f.Gm.t, 3);
        // Compared whole and in order, so steady play and the paused frames must send nothing in
        // between.
        Assert.Equal(new[] { "ClickgameStart", "PauseGame", "ContinueGame" }, f.Events);
    }

    /// <summary>
    /// Play adds up to 3 x (20 + 0.5) + 6.5 = 68 s, and the two-second wait of the win brings it to
    /// 70, or 1:10. The three pauses of 30 s each must not show; counted in, they would push the
    /// time past two minutes.
    /// </summary>
    [Fact]
    public void The_win_panel_shows_the_time_played_across_three_pauses()
    {
        using var f = LevelFixture.Start(2, seedPrefs: p => p.SetInt("GameHelp", 1));
        f.Play();
        for (int i = 0; i < 3; i++)
        {
            f.Host.StepSeconds(20f);
            f.Host.Click(LevelPanels.PauseButton); // half a second of play in the tap
            f.Host.StepSeconds(30f);
            f.Host.Click(LevelPanels.ResumeButton);
        }
        f.Host.StepSeconds(6.5f); // 68 s of play
        gameManagers.carsdestroycount = 2;
        f.Park();
        // Stops at the frame that completes the level; the bound of 40 frames keeps a win that
        // never comes from looping on.
        f.Host.StepUntil(() => menu == MenuOptions.levelComplete, 40); // two seconds later
        f.Host.Step();

        string line = f.Panels.CompleteResult.Content;
        // Panel and HUD must read the same time, so the result line is compared with the timer's
        // own text instead of a fixed value.
        Assert.EndsWith("TIME  " + f.Gm.timerText.Content, line);
        Assert.StartsWith("1:10.", f.Gm.timerText.Content);
        // The end panel holds the clock: it reads the same a while later.
        f.Host.StepSeconds(5f);
        Assert.Equal(line, f.Panels.CompleteResult.Content);
        Assert.StartsWith("1:10.", f.Gm.timerText.Content);
    }

    [Fact]
    public void Steady_play_with_a_running_clock_allocates_nothing_per_frame()
    {
        using var f = LevelFixture.Start(2, frameTime: 1f / 60f);
        f.Play();
        // Two seconds of warm-up, so that first-time allocations are over before measuring.
        f.Host.Step(120);
        int frames = 120;
        Assert.Equal(0, Allocations.Least(() =>
        {
            // 300 frames at 60 a second are exactly 5 s, which keeps the hundredths at .00. The
            // counter goes up with each run because the measured action may be repeated: 120 + 300
            // frames read 0:7.00, a second run 0:12.00.
            f.Host.Step(300);
            frames += 300;
        }));
        // 7 s after one window of frames, 5 s more for each window run again.
        Assert.Equal($"0:{frames / 60}.00", f.Gm.timerText.Content);
    }

    /// <summary>
    /// Seconds are not padded either: 12 minutes and 0.07 s read 12:0.07, not 12:00.07.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0:0.00")]
    [InlineData(0, 5.25f, "0:5.25")]
    [InlineData(1, 15.5f, "1:15.50")]
    [InlineData(12, 0.07f, "12:0.07")]
    public void Time_format_has_no_leading_zero_and_two_decimals(int minutes, float seconds, string expected) =>
        Assert.Equal(expected, FormatTime(minutes, seconds));

    // Exact halves of a hundredth (rounded to even, as "F2" does), the carry into the next whole second or the
    // next ten, the last values under a minute, and values outside what the clock shows.
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.375f)]
    [InlineData(2.625f)]
    [InlineData(0.005f)]
    [InlineData(9.995f)]
    [InlineData(9.999f)]
    [InlineData(59.995f)]
    [InlineData(59.999f)]
    [InlineData(59.99999f)]
    [InlineData(33.3333f)]
    [InlineData(1e-8f)]
    [InlineData(89.999f)]
    [InlineData(90f)]
    [InlineData(1234.567f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Time_format_writes_the_seconds_as_fixed_two_decimal_formatting_does(float seconds) =>
        Assert.Equal("3:" + seconds.ToString("F2", CultureInfo.InvariantCulture), FormatTime(3, seconds));

    /// <summary>
    /// Level 2 asks for no rings and two cars. The ring added here pays 100 and the car 500, hence
    /// 600, and the ring still counts up to 1/0: the text isn't held to its target.
    /// </summary>
    [Fact]
    public void Counters_show_coins_with_a_leading_blank_and_progress_against_targets()
    {
        using var f = LevelFixture.Start(2);
        f.Play();
        Assert.Equal(" 0", f.Gm.coinCount.Content);
        Assert.Equal("0/0", f.Gm.ringsPassedCountText.Content);
        Assert.Equal("0/2", f.Gm.cardestroycounttext.Content);

        // One ring and one destroyed enemy car, as the car and the damage components count them.
        gameManagers.ringsPassedCount++;
        gameManagers.coin += 100;
        gameManagers.carsdestroycount++;
        gameManagers.coin += 500;
        f.Host.Step();
        Assert.Equal(" 600", f.Gm.coinCount.Content);
        Assert.Equal("1/0", f.Gm.ringsPassedCountText.Content);
        Assert.Equal("1/2", f.Gm.cardestroycounttext.Content);
    }

    /// <summary>
    /// The guide shown is the one for the next ring: with none passed it is r1, with one r2, with
    /// two r3, and the others are off. The tellers object is off at zero and on once a ring has
    /// been passed.
    /// </summary>
    [Fact]
    public void Level_one_ring_guides_follow_the_ring_count()
    {
        using var f = LevelFixture.Start(1);
        f.Play();
        Assert.True(f.Gm.level1r1.ActiveSelf);
        Assert.False(f.Gm.tellers.ActiveSelf);

        gameManagers.ringsPassedCount = 1;
        f.Host.Step();
        Assert.Equal((false, true, false, true),
            (f.Gm.level1r1.ActiveSelf, f.Gm.level1r2.ActiveSelf, f.Gm.level1r3.ActiveSelf, f.Gm.tellers.ActiveSelf));

        gameManagers.ringsPassedCount = 2;
        f.Host.Step();
        Assert.Equal((false, false, true, true),
            (f.Gm.level1r1.ActiveSelf, f.Gm.level1r2.ActiveSelf, f.Gm.level1r3.ActiveSelf, f.Gm.tellers.ActiveSelf));
    }

    // ----- sound setting -----

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    public void Sound_setting_mutes_or_unmutes_active_sources_and_leaves_other_values_alone(int sound, bool mutedBefore)
    {
        using var f = LevelFixture.Start(2, seedPrefs: p => p.SetInt("Sound", sound));
        var music = f.Host.Get<AudioSource>("MusicSource");
        var hidden = f.Host.Find("HiddenSource").GetComponent<AudioSource>()!;
        music.Mute = mutedBefore;
        // Starts opposite to the music, so that in one of the two rows for settings 0 and 1 a pass
        // that also reached hidden sources would change it.
        hidden.Mute = !mutedBefore;
        f.Host.Step();

        // A stored 1 mutes and 0 unmutes; with another value, such as 2, a source keeps what it
        // had.
        bool expected = sound switch { 0 => false, 1 => true, _ => mutedBefore };
        Assert.Equal(expected, music.Mute);
        // A source on an inactive object is left out.
        Assert.Equal(!mutedBefore, hidden.Mute);
    }

    // ----- help slides -----

    private static void FreshHelp(PreferenceStore p) => p.SetInt("GameHelp", 0);

    /// <summary>
    /// Buttons are numbered from 1 and slides from 0, so button i sits on slide i - 1 and a tap on
    /// it opens slide i. The taps work although the help holds time at speed 0. Closing with GOT IT
    /// stores GameHelp as 1, the mark that the help was seen.
    /// </summary>
    [Fact]
    public void Help_starts_with_the_first_slide_and_ok_steps_through_all_seven()
    {
        // The scene's own targets (no set-up beyond level ten) have rings and cars: every slide applies.
        using var f = LevelFixture.Start(11, seedPrefs: FreshHelp);
        f.Play();
        var slides = f.Panels.HelpSlides;
        Assert.True(slides[0].ActiveSelf);
        // The help holds the mission: time, sound and the clock stand.
        Assert.Equal(0f, Clock.Speed);
        Assert.True(AudioPause.Active);
        Assert.False(f.Gm.PlayClock.Running);

        for (int i = 1; i < slides.Count; i++)
        {
            f.Host.Click(LevelPanels.HelpOkButton(i));
            Assert.False(slides[i - 1].ActiveSelf);
            Assert.True(slides[i].ActiveSelf);
        }

        // On the last slide ok does nothing.
        f.Gm.ok();
        Assert.True(slides[6].ActiveSelf);
        Assert.All(slides.Take(6), s => Assert.False(s.ActiveSelf));

        f.Host.Click(LevelPanels.GotItButton);
        Assert.False(f.Gm.GameHelp.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("GameHelp"));
        Assert.Contains("Clickgotit", f.Events);
    }

    [Fact]
    public void Ok_does_nothing_while_the_help_container_is_hidden()
    {
        using var f = LevelFixture.Start(1, seedPrefs: FreshHelp);
        f.Play();
        f.Gm.GameHelp.SetActive(false);
        f.Gm.ok();
        // ActiveSelf is the slide's own flag, so it stays true under the hidden container and
        // shows that ok didn't move on.
        Assert.True(f.Gm.RingsStatusPic.ActiveSelf);
        Assert.False(f.Gm.CarsEnemiesStatusPic.ActiveSelf);
    }

    /// <summary>
    /// The stored mark alone isn't enough to check: the level is started again, and its first slide
    /// must stay closed although the seed was a fresh player.
    /// </summary>
    [Fact]
    public void Skip_hides_the_help_for_good()
    {
        using var f = LevelFixture.Start(1, seedPrefs: FreshHelp);
        f.Play();
        f.Host.Click(LevelPanels.HelpSkipButton(1));
        Assert.False(f.Gm.GameHelp.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("GameHelp"));
        Assert.Contains("Clickskip", f.Events);

        f.Gm.restart();
        // Two frames: the restart's load is carried out at the end of the first, and the reloaded
        // level has its own first frame in the second.
        f.Host.Step(2);
        f.Play();
        Assert.False(f.Gm.RingsStatusPic.ActiveSelf);
    }

    // Each level's slides, in the order ok shows them: the rings only with rings to pass, the enemy cars only with
    // cars to destroy; the city's part of the enemies' slide only where the city's health bar shows.
    [Theory]
    [InlineData(1, "RingsStatusPic TimerPic pointsPic MapPic ControlsPic forwardBackwardPic", false)]
    [InlineData(2, "CarsEnemiesStatusPic TimerPic pointsPic MapPic ControlsPic forwardBackwardPic", false)]
    [InlineData(3, "CarsEnemiesStatusPic TimerPic pointsPic MapPic ControlsPic forwardBackwardPic", false)]
    [InlineData(4, "CarsEnemiesStatusPic TimerPic pointsPic MapPic ControlsPic forwardBackwardPic", false)]
    [InlineData(5, "CarsEnemiesStatusPic TimerPic pointsPic MapPic ControlsPic forwardBackwardPic", true)]
    [InlineData(6, "CarsEnemiesStatusPic TimerPic pointsPic MapPic ControlsPic forwardBackwardPic", false)]
    [InlineData(7, "CarsEnemiesStatusPic TimerPic pointsPic MapPic ControlsPic forwardBackwardPic", true)]
    [InlineData(8, "CarsEnemiesStatusPic TimerPic pointsPic MapPic ControlsPic forwardBackwardPic", true)]
    [InlineData(9, "CarsEnemiesStatusPic TimerPic pointsPic MapPic ControlsPic forwardBackwardPic", true)]
    [InlineData(10, "CarsEnemiesStatusPic TimerPic pointsPic MapPic ControlsPic forwardBackwardPic", true)]
    public void Each_level_shows_only_the_help_slides_that_apply_to_it(int level, string expected, bool city)
    {
        using var f = LevelFixture.Start(level, seedPrefs: FreshHelp);
        f.Play();
        var shown = new List<string>();
        var texts = new List<string>();
        // Eight rounds are more than the seven slides, so a help that never closes ends the loop
        // and fails the checks after it.
        for (int n = 0; n < 8 && f.Gm.GameHelp.ActiveSelf; n++)
        {
            // Exactly one slide may be active; two at once or none fails here.
            var slide = Assert.Single(f.Panels.HelpSlides, s => s.ActiveSelf);
            shown.Add(slide.Name);
            string title = Assert.Single(slide.Transform.Children, c => c.SceneObject.Name.StartsWith("HelpTitle")).SceneObject.GetComponent<Text>()!.Content;
            // The number counts the slides shown so far and the total counts those that apply.
            // There are seven slides, but each level here has either rings or enemy cars and not
            // both, which leaves six.
            Assert.Equal($"HOW TO PLAY  {shown.Count}/6", title);
            texts.Add(Assert.Single(slide.Transform.Children, c => c.SceneObject.Name.StartsWith("HelpCaption")).SceneObject.GetComponent<Text>()!.Content);
            // The last slide has no next one for ok to open; GOT IT closes the help instead.
            if (slide.Name == "forwardBackwardPic")
                f.Host.Click(LevelPanels.GotItButton);
            else
                f.Gm.ok();
            f.Host.Step();
        }
        Assert.Equal(expected, string.Join(" ", shown));
        Assert.False(f.Gm.GameHelp.ActiveSelf);
        string all = string.Join("\n", texts);
        // Among these levels only the first has rings and no enemies. Its captions must leave out
        // enemies, the radar and the fire key, and the others' captions must leave out rings.
        bool rings = level == 1;
        Assert.Equal(rings, all.Contains("ring", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(!rings, all.Contains("enem", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(!rings, all.Contains("radar", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(!rings, all.Contains("X fires"));
        Assert.Equal(city, all.Contains("CITY"));
        // Closed, the mission plays on.
        Assert.Equal(1f, Clock.Speed);
        Assert.False(AudioPause.Active);
        Assert.True(f.Gm.PlayClock.Running);
    }

    /// <summary>
    /// Two holds overlap here, the help's and the pause's. Ending the pause must not free the clock
    /// while the slide is still open, so the mission time stays at 0:0.00 until the help is closed
    /// as well.
    /// </summary>
    [Fact]
    public void A_pause_over_a_help_slide_resumes_into_the_held_slide()
    {
        using var f = LevelFixture.Start(2, seedPrefs: FreshHelp);
        f.Play();
        f.Gm.ok(); // on the second slide
        // Ten seconds on the slide that must not reach the mission time.
        f.Host.Step(40);
        Assert.Equal("0:0.00", f.Gm.timerText.Content);
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.Equal(MenuOptions.pause, menu);
        f.Host.Click(LevelPanels.ResumeButton);
        f.Host.Step(8);
        Assert.Equal(MenuOptions.hud, menu);
        Assert.Equal(new[] { "TimerPic" }, f.Panels.HelpSlides.Where(s => s.ActiveSelf).Select(s => s.Name));
        Assert.Equal(0f, Clock.Speed);
        Assert.Equal("0:0.00", f.Gm.timerText.Content);

        // The button number follows the fixed order of all slides: TimerPic is third there,
        // although level 2 leaves out the ring slide and shows it second.
        f.Host.Click(LevelPanels.HelpSkipButton(3));
        // Eight frames of 0.25 s after the skip, the first play time of the mission.
        f.Host.Step(8);
        Assert.Equal(1f, Clock.Speed);
        Assert.Equal("0:2.00", f.Gm.timerText.Content);
    }

    // A player who closed the help meets it again only for what a level has that no closed help taught: the
    // enemies, the radar and the fire keys in the first mission with enemies, the city under fire in the first
    // with flyers; a skipped help never comes back.
    [Theory]
    [InlineData("gotit", 2, "CarsEnemiesStatusPic MapPic forwardBackwardPic")]
    [InlineData("gotit", 5, "CarsEnemiesStatusPic MapPic forwardBackwardPic")]
    [InlineData("gotit 2", 5, "CarsEnemiesStatusPic forwardBackwardPic")]
    [InlineData("gotit 2", 3, "")]
    [InlineData("gotit 2 5", 10, "")]
    [InlineData("gotit", 1, "")]
    [InlineData("skip", 2, "")]
    public void A_closed_help_comes_back_only_with_lessons_not_yet_taught(string before, int level, string expected)
    {
        // The first word says how level 1's help was closed, the numbers after it are levels whose
        // help is then read to the end. For "gotit 2" with level 5, the radar was taught in level
        // 2, so MapPic is gone, while the enemies' slide returns for the city and the controls
        // slide closes the list.
        var steps = before.Split(' ');
        using var f = LevelFixture.Start(1, seedPrefs: FreshHelp);
        f.Play();
        if (steps[0] == "skip")
            f.Host.Click(LevelPanels.HelpSkipButton(1));
        else
            WalkHelp(f);
        Assert.False(f.Gm.GameHelp.ActiveSelf);
        // The level under test comes last, after the levels that prepare it.
        foreach (var next in steps.Skip(1).Select(int.Parse).Append(level))
        {
            mainmenu.levelSelected = next;
            f.Host.Load(1);
            f.Host.Step();
            f.Play();
            // A preparing level must really show some help; otherwise it taught nothing and the
            // row would prove less than it says.
            if (next != level)
                Assert.NotEqual("", WalkHelp(f));
        }
        // WalkHelp gives an empty string when the help is closed from the start, which is how the
        // rows with "" pass.
        Assert.Equal(expected, WalkHelp(f));
        Assert.Equal(1f, Clock.Speed);
    }

    /// <summary>Reads the help to its end, OK by OK, then GOT IT; the names of the slides it showed.</summary>
    private static string WalkHelp(LevelFixture f)
    {
        var shown = new List<string>();
        // Limited to eight rounds like the walk above, so that a help that won't close can't hang
        // the test.
        for (int n = 0; n < 8 && f.Gm.GameHelp.ActiveSelf; n++)
        {
            var slide = Assert.Single(f.Panels.HelpSlides, s => s.ActiveSelf);
            shown.Add(slide.Name);
            if (slide.Name == "forwardBackwardPic")
                f.Host.Click(LevelPanels.GotItButton);
            else
                f.Gm.ok();
        }
        return string.Join(" ", shown);
    }

    // ----- leaving the level -----

    [Fact]
    public void Next_from_level_ten_loads_level_eleven_without_set_up()
    {
        using var f = LevelFixture.Start(10);
        f.Play();
        menu = MenuOptions.levelComplete;
        f.Host.Step();
        f.Gm.next();
        // Checked before a frame has run: next shows the loading screen and plays its sound at
        // once, ahead of the load.
        Assert.True(f.Gm.loadingscreen.ActiveSelf);
        Assert.Equal(1, f.Gm.audios.PlayCount);
        f.Host.Step(); // the load happens at the end of this frame
        f.Host.Step();

        Assert.Equal(11, mainmenu.levelSelected);
        Assert.Contains("level num:11", f.Log.Entries.Select(e => e.Message));
        Assert.Contains("Clicknext", f.Events);
        // No set-up exists for level 11, so mission text and targets are those the scene was built
        // with.
        Assert.Equal(LevelFixture.SceneMissionText, f.Gm.startMissionTxt.Content);
        Assert.Equal(LevelFixture.SceneRings, f.Gm.ringsToPassed);
        Assert.Equal(LevelFixture.SceneCars, f.Gm.cartodestroy);
        Assert.False(f.Obj("level10").ActiveSelf);
        Assert.Equal(MenuOptions.onStart, menu);
    }

    [Fact]
    public void Next_button_plays_the_following_level()
    {
        using var f = LevelFixture.Start(3);
        f.Play();
        menu = MenuOptions.levelComplete;
        f.Host.Step();
        f.Host.Click(LevelPanels.NextButton);
        f.Host.Step();
        Assert.Equal(4, mainmenu.levelSelected);
        // Two cars is level 4's own target, so the set-up of the new level ran and not just the
        // scene load.
        Assert.Equal(2, f.Gm.cartodestroy);
        Assert.True(f.Obj("level4").ActiveSelf);
        Assert.Equal(MenuOptions.onStart, menu);
    }

    /// <summary>
    /// The 500 coins collected are lost: the running count goes back to zero and the stored 10
    /// stays as it was. Only a finished level, won or lost, banks coins.
    /// </summary>
    [Fact]
    public void Restart_reloads_the_same_level_and_banks_nothing_from_the_pause_panel()
    {
        using var f = LevelFixture.Start(5, seedPrefs: p => p.SetInt("coin", 10));
        f.Play();
        gameManagers.coin = 500;
        f.Gm.pause();
        f.Host.Step();
        f.Host.Click(LevelPanels.PauseRestartButton);
        f.Host.Step();

        Assert.Equal(5, mainmenu.levelSelected);
        Assert.Equal(0, gameManagers.coin);
        Assert.Equal(10, f.Prefs.GetInt("coin"));
        Assert.Equal(MenuOptions.onStart, menu);
        Assert.True(f.Gm.OnStart.ActiveSelf);
        Assert.Contains("Clickrestart", f.Events);
    }

    [Fact]
    public void Main_menu_stores_and_flushes_the_level_panel_hand_over_then_loads_the_menu()
    {
        using var f = LevelFixture.Start(2);
        f.Play();
        f.Gm.pause();
        f.Host.Step();
        f.Host.Click(LevelPanels.PauseHomeButton);
        f.Host.Step();

        Assert.Equal(0, f.Host.Engine.ActiveSceneIndex);
        Assert.Contains("HomeBtn", f.Events);
        // Flushed: a fresh store on the same file sees it.
        var reread = new PreferenceStore(Path.Combine(f.DataDirectory, "prefs.dat"));
        Assert.Equal(1, reread.GetInt("levelpanel"));
    }

    [Fact]
    public void Per_frame_parking_reset_does_not_touch_the_disk_while_the_value_stays_the_same()
    {
        using var f = LevelFixture.Start(2);
        f.Play();
        f.Host.Step();
        int writes = f.Prefs.FileWrites;
        // The parking reset runs in each of these frames, but writing a value that is already
        // stored must not cause a file write.
        f.Host.Step(200);
        Assert.Equal(writes, f.Prefs.FileWrites);
        // The key exists, so the reset did write its value once and the steady write count isn't
        // due to a pass that never ran.
        Assert.True(f.Prefs.HasKey("isParked"));

        // A park that does not count is reset and flushed at once.
        f.Park();
        // Taken after Park, whose own write is thus left out; the one further write is the reset.
        int afterPark = f.Prefs.FileWrites;
        f.Host.Step();
        Assert.Equal(afterPark + 1, f.Prefs.FileWrites);
    }

    [Fact]
    public void Every_host_call_of_the_level_controller_sends_its_event_text()
    {
        using var f = LevelFixture.Start(2);
        var gm = f.Gm;
        // The calls that leave the level stand last. No frame is stepped in between, so a scene
        // change they ask for isn't carried out and the same controller answers them all.
        var cases = new (Action act, string text)[]
        {
            (gm.gameStart, "ClickgameStart"),
            (gm.pause, "PauseGame"),
            (gm.resume, "ContinueGame"),
            (gm.gotit, "Clickgotit"),
            (gm.skip, "Clickskip"),
            (gm.gameoverads, "GameOver"),
            (gm.levelcompleteads, "OpenLevelCompleted"),
            (gm.restart, "Clickrestart"),
            (gm.next, "Clicknext"),
            (gm.mainmenuShow, "HomeBtn"),
        };
        foreach (var (act, text) in cases)
        {
            int before = f.Events.Count;
            // The event must be there as soon as the call returns, and exactly one of them.
            act();
            Assert.Equal(before + 1, f.Events.Count);
            Assert.Equal(text, f.Events[^1]);
        }
    }

    [Fact]
    public void Pause_message_reaches_the_controller_itself()
    {
        using var f = LevelFixture.Start(2);
        f.Play();
        f.Gm.pause();
        f.Host.Step(3);
        // Logged once over three frames: the pause sends its message a single time and not in each
        // pass. The missing error shows that the message found its receiver.
        Assert.Equal(1, f.Log.Count("pausemenuads"));
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Host calls fail here with a logged error instead of an exception that would stop the
    /// controller, so the level still reaches its HUD.
    /// </summary>
    [Fact]
    public void Without_a_host_the_level_plays_and_logs_the_bridge_failure()
    {
        using var f = LevelFixture.Start(2, withHost: false);
        f.Play();
        Assert.Equal(MenuOptions.hud, menu);
        Assert.True(f.Log.Contains("JavaObject异常", LogLevel.Error));
    }
}
