/*
 * Brings the menu, a level or a chase into a named state, presses Escape and checks which objects
 * are active, which menu state or scene follows and what the host was told. Each theory row is a
 * string that a switch turns into clicks or direct state changes, so a new row needs a matching
 * case unless the starting state already is the screen. The level and chase tests read and write
 * class-wide menu state, so their kit must be built first. Further tests cover the help slides,
 * starting from a briefing by key, and the wait before the game-over panel.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManagers;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The back key (Escape, which a gamepad's B presses too) on every screen: it closes what is on top, resumes a
/// paused mission, leaves a briefing or an end panel for the level selection, and only the first menu alone
/// asks to leave the game.
/// </summary>
public class BackKeyTests
{
    public static TheoryData<string, string> MenuScreens => new()
    {
        // screen the key is pressed on, what shows after it
        { "first", "QuitDialog" },
        { "quit", "FirstMenu" },
        { "quit-by-key", "FirstMenu" },
        { "selection", "FirstMenu" },
        { "chase-selection", "FirstMenu" },
        { "selection-back-from-level", "FirstMenu" }, // the first menu is on beneath it then
        { "garage", "FirstMenu" },
        { "help", "FirstMenu" },
        { "help-controls", "FirstMenu" },
        { "phone-note", "FirstMenu" },
        { "settings", "FirstMenu" }, // the settings dialog closes itself on the key
        { "startup", "LoadingImage" }, // the start-up image stays over the first menu
        { "loading", "LoadingScreen" },
    };

    /// <summary>
    /// The default branch below compares the active ones among these with a single expected name,
    /// so a dialog left open underneath fails the row too. The loading objects are not listed, as
    /// they have branches of their own.
    /// </summary>
    private static readonly string[] Dialogs =
    {
        "FirstMenu", "QuitDialog", "LevelSelection", "GarageDialog", "HelpPanel", "SettingsDialog", MenuScene.PhoneNoteName,
    };

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void Back_closes_the_menu_screen_on_top_and_only_the_first_menu_asks_to_leave(string screen, string after)
    {
        using var f = new MenuFixture(seedPrefs: p =>
        {
            p.SetInt("levelsCleared", 2);
            // With levelpanel at 1 the menu opens on the level selection, as it does on the way
            // back from a level.
            p.SetInt("levelpanel", screen == "selection-back-from-level" ? 1 : 0);
        }).Start();
        // The startup row must press the key while the start-up image is still up, so it skips
        // this wait. The selection-back-from-level row waits in its own case.
        if (screen is not ("startup" or "selection-back-from-level"))
            f.Host.StepSeconds(MenuFixture.StartImageSeconds + 0.1f);
        // The first and startup rows have no case: the key goes to the screen that the set-up
        // above left showing.
        switch (screen)
        {
            case "quit": f.Host.Click("QuitButton"); break;
            // This Escape opens the quit dialog and gets its own frame, so the Escape under test
            // arrives as a second, separate press.
            case "quit-by-key": f.Host.PressKey(Key.Escape); f.Host.Step(); break;
            case "selection": f.Host.Click(MenuScene.PlayButtonName); break;
            case "chase-selection": f.Host.Click(MenuScene.ChaseButton); break;
            case "selection-back-from-level": f.Host.StepSeconds(MenuFixture.StartImageSeconds + 0.1f); break;
            case "garage": f.Host.Click("GarageButton"); break;
            case "help": f.Host.Click("HelpButton"); break;
            // Two clicks deep, yet one Escape is expected to lead to the first menu, not back to
            // the help panel.
            case "help-controls": f.Host.Click("HelpButton"); f.Host.Click(MenuScene.HelpControlsButton); break;
            case "phone-note": f.Host.Click("RateUsButton"); break;
            case "settings": f.Host.Click("SettingsButton"); break;
            case "loading": f.Host.Click(MenuScene.PlayButtonName); f.Host.Click("Level1Button"); break;
        }
        if (screen == "selection-back-from-level")
            Assert.True(f.ActiveSelf("FirstMenu") && f.ActiveSelf("LevelSelection"), "back from a level both are on");
        // Counted before the key under test, because the set-up may already have sent the event.
        // In the quit-by-key row the first Escape sends it, and the second must leave the count
        // unchanged.
        int quitEvents = f.Events.Count(e => e == "OpenquitDailog");

        f.Host.PressKey(Key.Escape);
        f.Host.Step();

        string[] open = Dialogs.Where(f.ActiveSelf).ToArray();
        switch (after)
        {
            // The first menu may be active beneath the image, so only the absence of the quit
            // dialog is checked here.
            case "LoadingImage":
                Assert.True(f.ActiveSelf("LoadingImage"));
                Assert.DoesNotContain("QuitDialog", open);
                break;
            case "LoadingScreen":
                Assert.True(f.ActiveSelf("LoadingScreen"));
                Assert.Empty(open);
                break;
            default:
                Assert.Equal(new[] { after }, open);
                break;
        }
        Assert.Equal(quitEvents + (after == "QuitDialog" ? 1 : 0), f.Events.Count(e => e == "OpenquitDailog"));
        // Even where the key asks to leave, it only opens the dialog; the engine must not have
        // been told to quit.
        Assert.False(f.Engine.QuitRequested);
    }

    public static TheoryData<string> LevelScreens => new() { "briefing", "hud", "pause", "gameover", "complete" };

    [Theory]
    [MemberData(nameof(LevelScreens))]
    public void Back_on_a_level_pauses_play_resumes_a_pause_and_leaves_the_other_panels_for_the_level_selection(string screen)
    {
        // A GameHelp of 1 keeps the help slides away, so that Play leads straight to a running
        // HUD.
        using var kit = new LevelSceneKit(2, p => p.SetInt("GameHelp", 1));
        if (screen != "briefing")
            kit.Play();
        switch (screen)
        {
            case "pause": kit.Host.Click(LevelPanels.PauseButton); break;
            // The game-over panel comes up after a delay, and the key does nothing before then, so
            // this case waits a second where the complete case needs one frame.
            case "gameover": menu = MenuOptions.gameover; kit.Host.StepSeconds(1f); break;
            case "complete": menu = MenuOptions.levelComplete; kit.Host.Step(); break;
        }
        kit.Host.Step();

        kit.Host.PressKey(Key.Escape);
        kit.Host.Step();

        switch (screen)
        {
            case "hud":
                Assert.Equal(MenuOptions.pause, menu);
                Assert.True(kit.Parts.Panels.PauseDialog.ActiveSelf);
                break;
            case "pause":
                Assert.Equal(MenuOptions.hud, menu);
                Assert.False(kit.Parts.Panels.PauseDialog.ActiveSelf);
                Assert.Equal(1f, Clock.Speed);
                Assert.Equal("ContinueGame", kit.Android.Events[^1]);
                break;
            // Briefing, gameover and complete end up here. The stored levelpanel of 1 is what
            // makes the menu open on its selection.
            default:
                // The level selection: the menu opens on it.
                Assert.Equal(SceneIndex.Menu, kit.Host.Engine.ActiveSceneIndex);
                Assert.Equal(1, kit.Prefs.GetInt("levelpanel"));
                break;
        }
    }

    [Theory]
    [InlineData("first")]
    [InlineData("last")]
    public void Back_on_a_help_slide_pauses_over_it_and_back_again_returns_to_the_same_held_slide(string slide)
    {
        using var kit = new LevelSceneKit(2, p => p.SetInt("GameHelp", 0));
        kit.Play();
        kit.Host.Step();
        Assert.True(kit.Gm.GameHelp.ActiveSelf);
        if (slide == "last")
        {
            // Presses whichever OK button is live, counting from 1, until the last slide is on;
            // buttons of slides that are not showing are passed over.
            for (int i = 1; !kit.Host.Find(LevelPanels.HelpSlideNames[^1]).ActiveSelf; i++)
            {
                if (kit.Host.Find(LevelPanels.HelpOkButton(i)).ActiveInHierarchy)
                    kit.Host.Click(LevelPanels.HelpOkButton(i));
            }
        }
        // Evaluated afresh on each call, so the slide seen before the pause can be compared with
        // the one seen after it.
        string[] Showing() => LevelPanels.HelpSlideNames.Where(n => kit.Host.Find(n).ActiveInHierarchy).ToArray();
        var before = Showing();
        Assert.Single(before);

        kit.Host.PressKey(Key.Escape);
        kit.Host.Step();
        Assert.Equal(MenuOptions.pause, menu);
        Assert.True(kit.Parts.Panels.PauseDialog.ActiveSelf);

        kit.Host.PressKey(Key.Escape);
        kit.Host.Step(2);
        Assert.Equal(MenuOptions.hud, menu);
        Assert.False(kit.Parts.Panels.PauseDialog.ActiveSelf);
        Assert.Equal(before, Showing());
        Assert.Equal(0f, Clock.Speed); // the slide holds the game again
    }

    public static TheoryData<string> ChaseScreens => new() { "briefing", "hud", "pause", "gameover", "complete" };

    [Theory]
    [MemberData(nameof(ChaseScreens))]
    public void Back_on_a_chase_pauses_play_resumes_a_pause_and_leaves_the_other_panels_for_the_chase_selection(string screen)
    {
        // The menu scene is asked for as well, because three of the rows leave the chase for it.
        using var k = new ChaseSceneKit(3, withMenu: true, briefing: true);
        if (screen != "briefing")
            k.Play();
        switch (screen)
        {
            case "pause": k.Host.Click(ChasePanels.PauseButton); break;
            case "gameover": gameManager.menu = gameManager.MenuOptions.gameover; k.Host.StepSeconds(gameManager.GameOverPanelDelay + 0.5f); break;
            case "complete": gameManager.menu = gameManager.MenuOptions.levelComplete; k.Host.Step(); break;
        }
        k.Host.Step();

        k.Host.PressKey(Key.Escape);
        k.Host.Step();

        switch (screen)
        {
            case "hud":
                Assert.Equal(gameManager.MenuOptions.pause, gameManager.menu);
                Assert.True(k.Parts.Panels.PauseDialog.ActiveSelf);
                break;
            case "pause":
                Assert.Equal(gameManager.MenuOptions.hud, gameManager.menu);
                Assert.False(k.Parts.Panels.PauseDialog.ActiveSelf);
                Assert.Equal(1f, Clock.Speed);
                break;
            default:
                // The change of scene may take several frames, so it is polled for instead of
                // expected on the next one.
                Assert.True(k.Host.StepUntil(() => k.Host.Engine.ActiveSceneIndex == SceneIndex.Menu, 10), "still in the chase");
                k.Host.Step(3);
                Assert.True(k.Host.Find("LevelSelection").ActiveInHierarchy);
                // The chase and level selections share the LevelSelection object; chaseMode tells
                // which of them is showing.
                Assert.True(k.Host.Get<mainmenu>("MainMenu").chaseMode);
                break;
        }
    }

    public static TheoryData<string, Key> BriefingKeys => new()
    {
        { "level", Key.Enter },
        { "level", Key.Space },
        { "chase", Key.Enter },
        { "chase", Key.Space },
    };

    [Theory]
    [MemberData(nameof(BriefingKeys))]
    public void Enter_or_Space_starts_from_a_briefing(string scene, Key key)
    {
        // Only the kit for the row's scene is built; the other variable stays null, which a using
        // declaration accepts.
        using var level = scene == "level" ? new LevelSceneKit(2, p => p.SetInt("GameHelp", 1)) : null;
        using var chase = scene == "chase" ? new ChaseSceneKit(3, briefing: true) : null;
        var host = level?.Host ?? chase!.Host;
        host.Step();
        // The two scenes have separate MenuOptions enums, so states are compared as integers. The
        // expected values come from the level's enum, so onStart and hud must have the same
        // numbers in both.
        Func<int> state = level != null ? () => (int)menu : () => (int)gameManager.menu;
        Assert.Equal((int)MenuOptions.onStart, state());

        host.PressKey(key);
        host.Step();

        Assert.Equal((int)MenuOptions.hud, state());
        Assert.True((level?.Parts.Panels.HUD ?? chase!.Parts.Panels.HUD).ActiveSelf);
    }

    [Fact]
    public void Back_before_the_game_over_panel_shows_does_nothing()
    {
        using var kit = new LevelSceneKit(2, p => p.SetInt("GameHelp", 1));
        kit.Play();
        menu = MenuOptions.gameover;
        // A single frame leaves the game-over state set but its panel still waiting, unlike the
        // gameover row above, which steps a full second first.
        kit.Host.Step();
        kit.Host.PressKey(Key.Escape);
        kit.Host.Step();
        Assert.Equal(SceneIndex.Level, kit.Host.Engine.ActiveSceneIndex);
        Assert.Equal(MenuOptions.gameover, menu);
    }
}
