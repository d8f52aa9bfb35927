/*
 * Drives the main menu as a player would, through clicks, the back key and adverts, and checks the
 * dialogs, level locks, settings, sounds and events sent to the host. A test builds a MenuFixture,
 * optionally with seeded preferences, and starts it: Start leaves the start-up image showing,
 * while StartAndWait goes on until the menu can be clicked. Preferences are read in two ways,
 * Prefs for the live values and StoredPrefs for what has been flushed, and several tests depend on
 * the two differing. Unlocking takes a round trip: the menu sends a key out, and the same key
 * coming back through the receiver grants the level.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class FrontendMenuTests
{
    private static List<string> Errors(MenuFixture f) =>
        f.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>The back key for one frame, then a frame with it up, so the next press counts again.</summary>
    private static void PressBack(MenuFixture f)
    {
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
    }

    /// <summary>
    /// Range takes a start and a count, so this covers levels 2 to 10; level 1 is open from the
    /// beginning. ActiveSelf asks for the object's own flag, which gives an answer even while level
    /// selection is closed.
    /// </summary>
    private static bool[] LocksShown(MenuFixture f) =>
        Enumerable.Range(2, 9).Select(n => f.ActiveSelf($"Level{n}Lock")).ToArray();

    private static bool[] EntriesShown(MenuFixture f) =>
        Enumerable.Range(2, 9).Select(n => f.ActiveSelf($"Level{n}Button")).ToArray();

    [Fact]
    public void Fresh_install_has_sound_on_tilt_steering_no_coins_and_only_level_one_open()
    {
        using var f = new MenuFixture().Start();

        Assert.Equal(1, f.Prefs.GetInt("first"));
        Assert.Equal("tilt", f.Prefs.GetString("control"));
        // Reads back what was flushed, which the live values checked above cannot prove.
        var stored = f.StoredPrefs();
        Assert.Equal(1, stored.GetInt("first"));
        Assert.Equal("tilt", stored.GetString("control")); // the first-run set-up is flushed

        Assert.Equal(" 0", f.Host.Get<Text>("CoinText").Content);
        Assert.Same(MenuArt.SoundOn, f.Host.Get<Image>("SoundSwitch").Sprite);
        Assert.All(f.Engine.Audio.ActiveSources, s => Assert.False(s.Mute));
        Assert.True(f.Host.Get<AudioSource>("MainMenu").IsPlaying);
        Assert.All(LocksShown(f), Assert.True);
        Assert.All(EntriesShown(f), Assert.False);
        Assert.True(f.ActiveSelf("Level1Button"));
        Assert.Equal(1, f.Prefs.GetInt("carnumber")); // the garage has started
        Assert.Empty(Errors(f));
    }

    [Fact]
    public void Start_up_image_shows_for_two_seconds_then_the_first_menu()
    {
        using var f = new MenuFixture().Start();
        Assert.True(f.Active("LoadingImage"));
        var order = f.Engine.Ui.CollectDrawOrder();
        // Only direct children of the canvas are compared, and the last one drawn covers the
        // others.
        Assert.Equal("LoadingImage", order.Last(w => w.SceneObject.Transform.Parent?.SceneObject.Name == "Canvas").Name); // on top
        f.Host.StepSeconds(1.9f);
        Assert.True(f.Active("LoadingImage"));
        f.Host.StepSeconds(0.2f);
        Assert.False(f.Active("LoadingImage"));
        Assert.True(f.Active("FirstMenu"));
        // The image gives way to the first menu without sending an event of its own.
        Assert.Equal(new[] { "LoadMainMenu" }, f.Events);
    }

    /// <summary>
    /// Level n is open when n is at most cleared + 1. With 4 cleared, levels 2 to 5 are open and 6
    /// to 10 locked. Counts of 10 and 12 open everything, and -3 locks all of 2 to 10, so values
    /// outside the normal range need no clamping by the caller.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(-3)]
    public void Locks_show_from_the_first_level_not_yet_open(int cleared)
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("levelsCleared", cleared)).StartAndWait();
        for (int n = 2; n <= 10; n++)
        {
            bool open = n <= cleared + 1;
            Assert.Equal(!open, f.ActiveSelf($"Level{n}Lock"));
            Assert.Equal(open, f.ActiveSelf($"Level{n}Button"));
        }
        Assert.Empty(Errors(f));
    }

    /// <summary>
    /// The pairs sit on both sides of the limit: with 4 cleared, level 5 is accepted and level 6
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(4, 5, true)]
    [InlineData(4, 6, false)]
    [InlineData(10, 10, true)]
    public void Level_button_accepts_only_open_levels(int cleared, int level, bool accepted)
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("levelsCleared", cleared)).StartAndWait();
        f.Host.Click("PlayButton");
        // Counted after the click on PlayButton, which sends an event itself, so only what the
        // level button causes is measured.
        int shots = f.Engine.Audio.OneShotCount;
        int events = f.Events.Count;

        // Called directly, because a locked level's button is hidden and could not be clicked.
        f.Menu.levelSelectBtn(level);

        Assert.Equal(accepted, f.Active("LoadingScreen"));
        Assert.Equal(!accepted, f.Active("LevelSelection"));
        // A refused level leaves the selection at 1.
        Assert.Equal(accepted ? level : 1, mainmenu.levelSelected);
        Assert.Equal(accepted, AudioPause.Active);
        Assert.Equal(accepted ? shots + 1 : shots, f.Engine.Audio.OneShotCount);
        Assert.Equal(accepted ? new[] { "ClicklevelSelectBtn" } : Array.Empty<string>(), f.Events.Skip(events));
    }

    [Fact]
    public void Pressing_a_locked_level_does_nothing_at_all()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click("PlayButton");
        int shots = f.Engine.Audio.OneShotCount;
        int events = f.Events.Count;

        f.Menu.levelSelectBtn(3);
        // Two seconds give a load that was wrongly started time to show itself before the scene
        // index is checked.
        f.Host.StepSeconds(2f);

        Assert.Equal(0, f.Engine.ActiveSceneIndex);
        Assert.True(f.Active("LevelSelection"));
        Assert.False(f.Active("LoadingScreen"));
        Assert.Equal(1, mainmenu.levelSelected);
        Assert.False(AudioPause.Active);
        Assert.Equal(shots, f.Engine.Audio.OneShotCount);
        Assert.Equal(events, f.Events.Count);
        Assert.Equal(0, f.Prefs.GetInt("levelsCleared"));
    }

    [Fact]
    public void Pressing_a_lock_shows_the_advert_and_watching_it_unlocks_the_level()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click("PlayButton");
        f.Host.Click("Level2Unlock");
        Assert.Equal("RewardUnlockLevel2", f.Events[^1]);
        // The advert carries the same key as the event, and that key is what later ties the reward
        // to level 2.
        Assert.Equal("RewardUnlockLevel2", f.Android!.AdvertKey);

        // The advert runs by itself until the reward arrives. StepUntil returns false if its limit
        // is reached first, so a missing reward fails here instead of hanging.
        Assert.True(f.Host.StepUntil(() => f.Prefs.GetInt("levelsCleared") == 1, 120));
        f.Host.Step();
        Assert.False(f.ActiveSelf("Level2Lock"));
        Assert.True(f.ActiveSelf("Level2Button"));
        // One reward opens one level: the count goes from 0 to 1, which reaches level 2 but not
        // level 3.
        Assert.True(f.ActiveSelf("Level3Lock"));
        Assert.True(f.Host.Log.Contains("有参奖励发放!"));
        Assert.Empty(Errors(f));
    }

    [Fact]
    public void A_closed_advert_unlocks_nothing()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click("PlayButton");
        f.Host.Click("Level2Unlock");
        f.Host.Click(HostAdvert.CloseButtonName);
        // Leaves time for a late reward, so the checks below do not pass merely because it has yet
        // to arrive.
        f.Host.StepSeconds(1f);
        Assert.Equal(0, f.Prefs.GetInt("levelsCleared"));
        Assert.True(f.ActiveSelf("Level2Lock"));
    }

    /// <summary>
    /// A grant counts only when the level is cleared + 2, the first locked one. With 2 cleared that
    /// is level 4: asking for 9 is too far ahead and logs that the previous level must be unlocked,
    /// while 2 and 3 are already open and log "Have Unlocked". Neither error changes the count.
    /// </summary>
    public static TheoryData<int, int, int, string?> UnlockCases => new()
    {
        // levels cleared, level asked for, levels cleared after the grant, error logged
        { 0, 2, 1, null },
        { 1, 3, 2, null },
        { 8, 10, 9, null },
        { 0, 3, 0, "Please Unlock Prevoius Level" },
        { 2, 9, 2, "Please Unlock Prevoius Level" },
        { 2, 2, 2, "Have Unlocked" },
        { 2, 3, 2, "Have Unlocked" },
        { 10, 10, 10, "Have Unlocked" },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Unlock_reward_opens_only_the_next_locked_level(int cleared, int level, int after, string? error)
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("levelsCleared", cleared)).StartAndWait();
        f.Menu.UnlockLevel(level);
        string key = "RewardUnlockLevel" + level;
        Assert.Equal(key, f.Events[^1]);

        // Plays the host's part by sending the key straight back, so the result does not depend on
        // the advert running its course.
        f.Engine.Bridge.SendToGame(ReciveAndroidMsgUtil.ObjectName, "GetAndroidMsg", key);
        f.Host.Step();

        Assert.Equal(after, f.Prefs.GetInt("levelsCleared"));
        // Checks every lock, not just the requested one, so a grant that opened a neighbour as
        // well would be caught.
        for (int n = 2; n <= 10; n++)
            Assert.Equal(n > after + 1, f.ActiveSelf($"Level{n}Lock"));
        var errors = Errors(f);
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, errors);
    }

    [Fact]
    public void The_same_grant_again_only_logs_have_unlocked()
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("levelsCleared", 1)).StartAndWait();
        f.Menu.UnlockLevel(3);
        f.Menu.UnlockLevel(3);
        // Both requests reach the host, even though they share one key.
        Assert.Equal(new[] { "RewardUnlockLevel3", "RewardUnlockLevel3" }, f.Events.Where(e => e.StartsWith("Reward")));

        for (int i = 0; i < 2; i++)
        {
            f.Engine.Bridge.SendToGame(ReciveAndroidMsgUtil.ObjectName, "GetAndroidMsg", "RewardUnlockLevel3");
            f.Host.Step();
        }

        Assert.Equal(2, f.Prefs.GetInt("levelsCleared"));
        // Keeps just the two messages of interest, in order. The reward line is logged after the
        // action has run, so the second reply gives "Have Unlocked" first. The first reply gives
        // the reward line alone, which shows that asking twice did not register the action twice;
        // a second run would have logged the error at once.
        var lines = f.Host.Log.Entries.Select(e => e.Message).Where(m => m is "有参奖励发放!" or "Have Unlocked").ToList();
        Assert.Equal(new[] { "有参奖励发放!", "Have Unlocked", "有参奖励发放!" }, lines);
    }

    [Fact]
    public void A_grant_after_the_menu_was_replaced_unlocks_on_the_live_menu_only()
    {
        using var f = new MenuFixture().StartAndWait();
        // The reporter lives on the receiver's object, which outlives the scene, and it keeps the first
        // action registered under a key.
        var oldMenu = f.Menu;
        // Taken before the reload, since a lookup by name afterwards finds the new menu's lock.
        var oldLock = f.Host.Find("Level2Lock");
        oldMenu.UnlockLevel(2);

        f.Host.Load(MenuScene.BuildIndex);
        f.Host.Step();
        Assert.True(oldMenu.IsDestroyed);
        var newMenu = f.Menu;
        Assert.NotSame(oldMenu, newMenu);

        // The request was made by the destroyed menu, so this reply runs an action that still
        // refers to it. The grant must raise the count and refresh the new menu without logging an
        // error.
        f.Engine.Bridge.SendToGame(ReciveAndroidMsgUtil.ObjectName, "GetAndroidMsg", "RewardUnlockLevel2");
        f.Host.Step();

        Assert.Equal(1, f.Prefs.GetInt("levelsCleared"));
        Assert.True(oldLock.IsDestroyed);
        Assert.False(f.ActiveSelf("Level2Lock"));
        Assert.True(f.ActiveSelf("Level2Button"));
        Assert.Empty(Errors(f));
    }

    /// <summary>
    /// The receiver and reporter outlive the scene, so each menu load has to reuse the existing
    /// pair. A second receiver would answer to the same object name, and a second reporter would
    /// not share the registered actions.
    /// </summary>
    [Fact]
    public void Loading_the_menu_again_keeps_one_receiver_and_one_reporter()
    {
        using var f = new MenuFixture().StartAndWait();
        var receiver = f.Host.Get<ReciveAndroidMsgUtil>(ReciveAndroidMsgUtil.ObjectName);
        for (int i = 0; i < 2; i++)
        {
            f.Host.Load(MenuScene.BuildIndex);
            f.Host.Step();
        }
        var receivers = new List<ReciveAndroidMsgUtil>();
        SceneObject.FindComponents(receivers);
        var reporters = new List<SendMsgAndroidUtil>();
        SceneObject.FindComponents(reporters);
        // Compares with the instance found before the reloads, so one that was destroyed and
        // replaced would fail as well as a duplicate.
        Assert.Equal(new[] { receiver }, receivers);
        Assert.Single(reporters);
        Assert.Same(reporters[0], SendMsgAndroidUtil.Instance);
    }

    [Fact]
    public void Going_between_the_menu_and_levels_keeps_one_receiver_and_one_reporter()
    {
        using var f = new MenuFixture().StartAndWait();
        LevelScene.Register(f.Engine);
        var receiver = f.Host.Get<ReciveAndroidMsgUtil>(ReciveAndroidMsgUtil.ObjectName);
        // The order covers menu to level, level to menu, and a level loaded over itself.
        foreach (int scene in new[] { LevelScene.BuildIndex, MenuScene.BuildIndex, LevelScene.BuildIndex, LevelScene.BuildIndex })
        {
            f.Host.Load(scene);
            f.Host.Step();
        }
        var receivers = new List<ReciveAndroidMsgUtil>();
        SceneObject.FindComponents(receivers);
        var reporters = new List<SendMsgAndroidUtil>();
        SceneObject.FindComponents(reporters);
        Assert.Equal(new[] { receiver }, receivers);
        Assert.Single(reporters);
    }

    [Fact]
    public void A_grant_while_no_menu_is_loaded_still_counts()
    {
        using var f = new MenuFixture().StartAndWait();
        // Built by hand while the menu still exists, then granted after the scene has gone. With 0
        // cleared, level 2 is the next locked one, so the count must become 1 although no menu is
        // there to show it.
        var request = new MenuLevelLocks.Request(2, f.Menu);
        f.Engine.RegisterScene(1, "Empty", _ => new SceneObject("Nothing"));
        f.Host.Load(1);

        request.Grant();

        Assert.Equal(1, f.Prefs.GetInt("levelsCleared"));
        Assert.Empty(Errors(f));
    }

    [Fact]
    public void Back_key_opens_the_quit_dialog_only_from_the_first_menu_and_closes_it_again()
    {
        using var f = new MenuFixture().StartAndWait();
        PressBack(f);
        Assert.True(f.Active("QuitDialog"));
        Assert.False(f.ActiveSelf("FirstMenu"));
        Assert.Equal("OpenquitDailog", f.Events[^1]);

        // With the first menu hidden beneath it, the key closes it again, with no event.
        int events = f.Events.Count;
        PressBack(f);
        Assert.False(f.Active("QuitDialog"));
        Assert.True(f.Active("FirstMenu"));
        Assert.Equal(events, f.Events.Count);

        // With both shown, it closes the quit dialog.
        PressBack(f);
        // Forces a state the key does not produce by itself, since opening the dialog hides the
        // first menu.
        f.Host.Find("FirstMenu").SetActive(true);
        // Counted again because the press that reopened the dialog sent an event.
        events = f.Events.Count;
        PressBack(f);
        Assert.False(f.Active("QuitDialog"));
        Assert.True(f.Active("FirstMenu"));
        Assert.Equal(events, f.Events.Count);
    }

    [Fact]
    public void Back_key_in_settings_closes_it_to_the_first_menu_without_asking_to_leave()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click("SettingsButton");
        PressBack(f);
        Assert.False(f.Active("SettingsDialog"));
        Assert.True(f.Active("FirstMenu"));
        Assert.False(f.Active("QuitDialog"));
        // One more frame makes sure the press that closed settings is not taken up again by the
        // first menu, which would open the quit dialog.
        f.Host.Step();
        Assert.False(f.Active("QuitDialog"));
    }

    /// <summary>
    /// The two known settings swap with each other, and any other value, such as "joystick", stays
    /// as it is with its picture unchanged. The flush, the log line and the event happen in all
    /// four cases.
    /// </summary>
    [Theory]
    [InlineData("button", "tilt", "Tilt")]
    [InlineData("tilt", "button", "Button")]
    [InlineData("", "", null)]
    [InlineData("joystick", "joystick", null)]
    public void ChangeControl_switches_steering_and_flushes(string before, string after, string? sprite)
    {
        using var f = new MenuFixture().StartAndWait();
        // Set after the start, because a first run stores "tilt" and would overwrite an earlier
        // value.
        f.Prefs.SetString("control", before);
        var image = f.Host.Get<Image>("ControlSwitch");
        var earlier = image.Sprite;
        f.Prefs.SetInt("coin", 77); // a pending write the flush must take along

        f.Menu.ChangeControl();

        Assert.Equal(after, f.Prefs.GetString("control"));
        Assert.Same(sprite switch { "Tilt" => MenuArt.Tilt, "Button" => MenuArt.Buttons, _ => earlier }, image.Sprite);
        var stored = f.StoredPrefs();
        Assert.Equal(after, stored.GetString("control"));
        Assert.Equal(77, stored.GetInt("coin"));
        Assert.Equal(after, f.Host.Log.Entries[^1].Message);
        Assert.Equal("ClickChangeControl", f.Events[^1]);
    }

    [Fact]
    public void Settings_switch_shows_the_stored_steering_and_the_caption_follows()
    {
        using var f = new MenuFixture(seedPrefs: p =>
        {
            // Marks the first run as done; without it the set-up would replace "button" with
            // "tilt".
            p.SetInt("first", 1);
            p.SetString("control", "button");
        }).StartAndWait();
        f.Host.Click("SettingsButton");
        Assert.Same(MenuArt.Buttons, f.Host.Get<Image>("ControlSwitch").Sprite);
        Assert.Equal("On-screen buttons", f.Host.Get<Text>("ControlState").Content);
        f.Host.Click("ControlSwitch");
        Assert.Equal("tilt", f.Prefs.GetString("control"));
        Assert.Equal("Tilt the phone", f.Host.Get<Text>("ControlState").Content);
    }

    [Fact]
    public void SondONOFF_twice_restores_sound_and_is_not_flushed()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click("SettingsButton");
        var image = f.Host.Get<Image>("SoundSwitch");

        f.Host.Click("SoundSwitch");
        Assert.Equal(1, f.Prefs.GetInt("Sound"));
        Assert.Same(MenuArt.SoundOff, image.Sprite);
        // Assert.All passes on an empty list, so this makes sure there are sources to be muted.
        Assert.NotEmpty(f.Engine.Audio.ActiveSources);
        Assert.All(f.Engine.Audio.ActiveSources, s => Assert.True(s.Mute));
        // The switch changes the live value only. Sound is 1 in Prefs, yet the stored copy does
        // not even have the key.
        Assert.False(f.StoredPrefs().HasKey("Sound"));

        f.Host.Click("SoundSwitch");
        Assert.Equal(0, f.Prefs.GetInt("Sound"));
        Assert.Same(MenuArt.SoundOn, image.Sprite);
        Assert.All(f.Engine.Audio.ActiveSources, s => Assert.False(s.Mute));
        Assert.DoesNotContain(f.Events, e => e.Contains("Audio") || e.Contains("Music"));
    }

    /// <summary>
    /// 1 mutes and 0 does not. 7 stands for an unknown value, which leaves the sources unmuted.
    /// </summary>
    [Theory]
    [InlineData(1, true, "soundoff")]
    [InlineData(0, false, "soundon")]
    [InlineData(7, false, null)]
    public void Stored_sound_applies_at_start(int sound, bool muted, string? sprite)
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("Sound", sound)).Start();
        Assert.All(f.Engine.Audio.ActiveSources, s => Assert.Equal(muted, s.Mute));
        var image = f.Host.Get<Image>("SoundSwitch");
        var expected = sprite switch { "soundoff" => MenuArt.SoundOff, "soundon" => MenuArt.SoundOn, _ => image.Sprite };
        Assert.Same(expected, image.Sprite);
        if (sprite is null)
        {
            // An unknown value is left alone by the switch too.
            f.Menu.SondONOFF();
            Assert.Equal(sound, f.Prefs.GetInt("Sound"));
            Assert.All(f.Engine.Audio.ActiveSources, s => Assert.False(s.Mute));
        }
    }

    public static TheoryData<string, string[], string[], string> ButtonCases => new()
    {
        // button, objects shown after it, objects hidden after it, host event
        { "PlayButton", new[] { "LevelSelection" }, new[] { "FirstMenu", "GarageDialog", "SettingsDialog" }, "StartGame" },
        { "GarageButton", new[] { "GarageDialog", "GarageForwardButton" }, new[] { "FirstMenu", "LevelSelection", "SettingsDialog" }, "Clickgarragebutton" },
        { "SettingsButton", new[] { "SettingsDialog" }, new[] { "FirstMenu", "LevelSelection", "GarageDialog" }, "Clicksettingbutton" },
        { "HelpButton", new[] { "HelpPanel" }, new[] { "FirstMenu" }, "Clickhelpbutton" },
        { "QuitButton", new[] { "QuitDialog" }, new[] { "FirstMenu" }, "Clickquitbtn" },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void First_menu_buttons_open_their_dialogs_and_close_returns(string button, string[] shown, string[] hidden, string hostEvent)
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click(button);
        // The name is passed as the message too, so a failure tells which object was wrong.
        Assert.All(shown, n => Assert.True(f.Active(n), n));
        Assert.All(hidden, n => Assert.False(f.Active(n), n));
        Assert.Equal(hostEvent, f.Events[^1]);

        // Each dialog has its own close button; the last arm serves QuitButton, where refusing to
        // quit plays that part.
        string close = button switch
        {
            "PlayButton" => "SelectionCloseButton",
            "GarageButton" => "GarageCloseButton",
            "SettingsButton" => "SettingsCloseButton",
            "HelpButton" => "HelpCloseButton",
            _ => "NoQuitButton",
        };
        f.Host.Click(close);
        Assert.True(f.Active("FirstMenu"));
        // The forward button is left out because it is switched separately from the garage dialog,
        // so closing the dialog need not hide it.
        Assert.All(shown.Where(n => n != "GarageForwardButton"), n => Assert.False(f.Active(n), n));
        Assert.Equal(close == "NoQuitButton" ? "ClicknoQuit" : "ClickcloseBtn", f.Events[^1]);
    }

    [Fact]
    public void Settings_hides_the_garage_forward_button()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click("SettingsButton");
        Assert.False(f.ActiveSelf("GarageForwardButton"));
        // Settings must be closed first to bring back the first menu, where GarageButton is.
        // Opening the garage then has to switch the forward button on again.
        f.Host.Click("SettingsDoneButton");
        f.Host.Click("GarageButton");
        Assert.True(f.Active("GarageForwardButton"));
    }

    [Fact]
    public void Yes_quit_asks_to_quit_and_still_reports()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click("QuitButton");
        int shots = f.Engine.Audio.OneShotCount;
        f.Host.Click("YesQuitButton");
        // Quitting only raises a request here, so the test can go on to check that the sound and
        // the event were not skipped.
        Assert.True(f.Engine.QuitRequested);
        Assert.Equal(shots + 1, f.Engine.Audio.OneShotCount);
        Assert.Equal("ClickyesQuit", f.Events[^1]);
    }

    /// <summary>
    /// Each of these buttons can be clicked but must send no event, play no sound and leave the
    /// first menu showing.
    /// </summary>
    [Theory]
    [InlineData("MoreButton")]
    [InlineData("RateUsButton")]
    [InlineData("ShareButton")]
    [InlineData("GameLinkButton")]
    [InlineData("RewardedButton")]
    public void Extra_buttons_do_nothing(string button)
    {
        using var f = new MenuFixture().StartAndWait();
        int events = f.Events.Count;
        int shots = f.Engine.Audio.OneShotCount;
        f.Host.Click(button);
        Assert.Equal(events, f.Events.Count);
        Assert.Equal(shots, f.Engine.Audio.OneShotCount);
        Assert.True(f.Active("FirstMenu"));
    }

    /// <summary>
    /// A levelpanel value of 1 asks the next menu start to open level selection, and the start uses
    /// the request up by setting it to 0. The second load in the same run therefore finds 0 and
    /// shows only the first menu.
    /// </summary>
    [Fact]
    public void Returning_from_a_level_opens_level_selection_once()
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("levelpanel", 1)).Start();
        Assert.True(f.Active("LevelSelection"));
        Assert.Equal(0, f.Prefs.GetInt("levelpanel"));
        Assert.Equal(new[] { "LoadMainMenu", "OpenselectionDailog" }, f.Events);
        Assert.Equal(1, f.StoredPrefs().GetInt("levelpanel")); // the reset is not flushed

        // The start-up image hands over to the first menu; level selection stays open on top.
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Active("LevelSelection"));
        Assert.True(f.Active("FirstMenu"));

        f.Host.Load(MenuScene.BuildIndex);
        f.Host.StepSeconds(2.1f);
        Assert.False(f.Active("LevelSelection"));
        Assert.True(f.Active("FirstMenu"));
    }

    [Fact]
    public void Coin_label_follows_the_balance()
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("coin", 1500)).Start();
        var label = f.Host.Get<Text>("CoinText");
        Assert.Equal(" 1500", label.Content);
        f.Prefs.SetInt("coin", 250);
        f.Host.Step();
        Assert.Equal(" 250", label.Content);
        var cached = label.Content;
        f.Host.Step();
        // The label keeps its string while the balance is unchanged, so two frames at 250 must
        // give the same object, not merely equal text.
        Assert.Same(cached, label.Content);
    }
}
