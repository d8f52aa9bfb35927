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
            p.SetInt("levelpanel", screen == "selection-back-from-level" ? 1 : 0);
        }).Start();
        if (screen is not ("startup" or "selection-back-from-level"))
            f.Host.StepSeconds(MenuFixture.StartImageSeconds + 0.1f);
        switch (screen)
        {
            case "quit": f.Host.Click("QuitButton"); break;
            case "quit-by-key": f.Host.PressKey(Key.Escape); f.Host.Step(); break;
            case "selection": f.Host.Click(MenuScene.PlayButtonName); break;
            case "chase-selection": f.Host.Click(MenuScene.ChaseButton); break;
            case "selection-back-from-level": f.Host.StepSeconds(MenuFixture.StartImageSeconds + 0.1f); break;
            case "garage": f.Host.Click("GarageButton"); break;
            case "help": f.Host.Click("HelpButton"); break;
            case "help-controls": f.Host.Click("HelpButton"); f.Host.Click(MenuScene.HelpControlsButton); break;
            case "phone-note": f.Host.Click("RateUsButton"); break;
            case "settings": f.Host.Click("SettingsButton"); break;
            case "loading": f.Host.Click(MenuScene.PlayButtonName); f.Host.Click("Level1Button"); break;
        }
        if (screen == "selection-back-from-level")
            Assert.True(f.ActiveSelf("FirstMenu") && f.ActiveSelf("LevelSelection"), "back from a level both are on");
        int quitEvents = f.Events.Count(e => e == "OpenquitDailog");

        f.Host.PressKey(Key.Escape);
        f.Host.Step();

        string[] open = Dialogs.Where(f.ActiveSelf).ToArray();
        switch (after)
        {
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
        Assert.False(f.Engine.QuitRequested);
    }

    public static TheoryData<string> LevelScreens => new() { "briefing", "hud", "pause", "gameover", "complete" };

    [Theory]
    [MemberData(nameof(LevelScreens))]
    public void Back_on_a_level_pauses_play_resumes_a_pause_and_leaves_the_other_panels_for_the_level_selection(string screen)
    {
        using var kit = new LevelSceneKit(2, p => p.SetInt("GameHelp", 1));
        if (screen != "briefing")
            kit.Play();
        switch (screen)
        {
            case "pause": kit.Host.Click(LevelPanels.PauseButton); break;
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
            default:
                // The level selection: the menu opens on it.
                Assert.Equal(SceneIndex.Menu, kit.Host.Engine.ActiveSceneIndex);
                Assert.Equal(1, kit.Prefs.GetInt("levelpanel"));
                break;
        }
    }

    [Fact]
    public void Back_before_the_game_over_panel_shows_does_nothing()
    {
        using var kit = new LevelSceneKit(2, p => p.SetInt("GameHelp", 1));
        kit.Play();
        menu = MenuOptions.gameover;
        kit.Host.Step();
        kit.Host.PressKey(Key.Escape);
        kit.Host.Step();
        Assert.Equal(SceneIndex.Level, kit.Host.Engine.ActiveSceneIndex);
        Assert.Equal(MenuOptions.gameover, menu);
    }
}
