using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManagers;

namespace FlyingCar.Tests.Game;

/// <summary>The whole game from an empty data folder: the menu, a level won, and back again.</summary>
public class FrontendFlowTests
{
    [Fact]
    public void From_a_fresh_install_the_menu_leads_to_level_one_and_a_win_returns_to_level_selection()
    {
        using var f = new MenuFixture();
        var level = LevelScene.Register(f.Engine);
        f.StartAndWait();
        Assert.True(f.Active("FirstMenu"));

        // Menu: play, level 1.
        f.Host.Click("PlayButton");
        Assert.True(f.Active("LevelSelection"));
        Assert.True(f.ActiveSelf("Level2Lock"));
        // Asking for level 3 too early (the unlock itself: its button now asks only for the next lock's advert):
        // the advert runs, and its grant is refused (level 2 comes first). The action stays registered under that
        // key for the rest of the run, bound to this menu.
        f.Menu.UnlockLevel(3);
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Please Unlock Prevoius Level"), 200));
        Assert.Equal(0, f.Prefs.GetInt("levelsCleared"));
        var firstMenu = f.Menu;

        f.Host.Click("Level1Button");
        Assert.Equal(1, mainmenu.levelSelected);
        Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == LevelScene.BuildIndex, 300));
        var parts = level.Parts!;
        Assert.Equal(LevelScene.SceneName, Scenes.ActiveSceneName);

        // Level: set the steering to buttons for the pilot, start, fly the three rings and park.
        f.Prefs.SetString("control", "button");
        f.Prefs.SetInt("GameHelp", 1);
        f.Host.Step();
        f.Host.Click(LevelPanels.StartButton);
        f.Host.Step();
        Assert.Equal(MenuOptions.hud, menu);
        var pilot = new MenuFlowPilot(f.Host, parts);
        pilot.WinLevelOne();
        Assert.Equal(MenuOptions.levelComplete, menu);
        f.Host.Step();
        Assert.Equal(1, f.Prefs.GetInt("levelsCleared"));

        // Home: the level's main-menu action comes back to the level selection with level 2 open.
        f.Host.Click(LevelPanels.LevelCompleteHomeButton);
        Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == MenuScene.BuildIndex, 10));
        f.Host.Step();
        Assert.True(f.Active("LevelSelection"));
        Assert.False(f.ActiveSelf("Level2Lock"));
        Assert.True(f.ActiveSelf("Level2Button"));
        Assert.True(f.ActiveSelf("Level3Lock"));
        Assert.Equal(0, f.Prefs.GetInt("levelpanel"));
        Assert.Equal(" 300", f.Host.Get<Text>("CoinText").Content);

        // The next locked level, level 3, by advert: the reporter outlived the first menu and still holds that
        // menu's action for this key; the grant opens the level on the menu shown now.
        Assert.True(firstMenu.IsDestroyed);
        f.Host.StepSeconds(2.1f);
        f.Host.Click("Level3Unlock");
        Assert.True(f.Host.StepUntil(() => f.Prefs.GetInt("levelsCleared") == 2, 200));
        f.Host.Step();
        Assert.False(f.ActiveSelf("Level3Lock"));
        Assert.True(f.ActiveSelf("Level3Button"));
        Assert.Equal(new[] { "Please Unlock Prevoius Level" },
            f.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));

        Assert.Equal(new[]
        {
            "LoadMainMenu", "StartGame", "RewardUnlockLevel3", "ClicklevelSelectBtn",
            "ClickgameStart", "OpenLevelCompleted", "HomeBtn",
            "LoadMainMenu", "OpenselectionDailog", "RewardUnlockLevel3",
        }, f.Events);
        var logged = File.ReadAllLines(f.Android!.EventLogPath).Where(l => !DesktopAndroidHost.IsRunMarker(l)).Select(DesktopAndroidHost.UnescapeLine);
        Assert.Equal(f.Events, logged);
    }

    [Fact]
    public void Quit_from_the_first_menu_closes_the_program()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.PressKey(Key.Escape);
        f.Host.Click("YesQuitButton");
        Assert.True(f.Engine.QuitRequested);
        Assert.Equal(new[] { "LoadMainMenu", "OpenquitDailog", "ClickyesQuit" }, f.Events);
    }
}

/// <summary>
/// Flies level 1 with the player's own controls: drags the height slider and holds the on-screen fly
/// buttons, through the three rings and down into the parking bay.
/// </summary>
internal sealed class MenuFlowPilot
{
    private readonly HeadlessHost host;
    private readonly LevelScene.Parts parts;
    private bool left, right, forward;

    public MenuFlowPilot(HeadlessHost host, LevelScene.Parts parts)
    {
        this.host = host;
        this.parts = parts;
    }

    private FlyingCarControls Car => parts.Cars.Active;
    private Transform CarT => Car.Transform;

    public void WinLevelOne()
    {
        var rings = LevelContentSites.Rings;
        for (int k = 0; k < rings.Length; k++)
        {
            Assert.True(Climb(rings[k].Y), $"climb to ring {k + 1}");
            int want = k + 1;
            Assert.True(FlyTo(rings[k], () => ringsPassedCount >= want || menu != MenuOptions.hud), $"ring {k + 1}");
        }
        var bay = LevelContentSites.For(1).Bay;
        Assert.True(FlyTo(bay, () => Vector2.Distance(new Vector2(CarT.Position.X, CarT.Position.Z), new Vector2(bay.X, bay.Z)) < 2f));
        Height(-10f);
        Assert.True(host.StepUntil(() => menu is MenuOptions.levelComplete or MenuOptions.gameover, 60 * 20));
    }

    private void Height(float worldHeight)
    {
        var s = parts.Cars.SliderHeight;
        float v = (worldHeight - Car.initialHeight) / FlyingCarControls.HeightPerSliderUnit;
        host.Drag(s.SceneObject.Name, Math.Clamp(v, s.MinValue, s.MaxValue));
    }

    private bool Climb(float worldHeight)
    {
        Height(worldHeight);
        return host.StepUntil(() => FlyingCarControls.isflying && MathF.Abs(CarT.Position.Y - worldHeight) < 1.5f, 1200);
    }

    private void Hold(string button, ref bool state, bool want)
    {
        if (state == want)
            return;
        state = want;
        if (want)
            host.Press(button);
        else
            host.Release(button);
    }

    private bool FlyTo(Vector3 target, Func<bool> done)
    {
        var rig = parts.Cars;
        for (int i = 0; i < 3000; i++)
        {
            if (done())
                break;
            var p = CarT.Position;
            float want = Angles.Wrap360(MathF.Atan2(target.X - p.X, target.Z - p.Z) * Angles.DegreesPerRadian);
            float d = (want - CarT.EulerAngles.Y) % 360f;
            if (d > 180f) d -= 360f;
            if (d < -180f) d += 360f;
            float dist = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(target.X, target.Z));
            Hold(rig.FlyLeft.SceneObject.Name, ref left, d < -1.5f);
            Hold(rig.FlyRight.SceneObject.Name, ref right, d > 1.5f);
            Hold(rig.FlyForward.SceneObject.Name, ref forward, MathF.Abs(d) < 12f && dist > 1.5f);
            host.Step();
        }
        Hold(rig.FlyLeft.SceneObject.Name, ref left, false);
        Hold(rig.FlyRight.SceneObject.Name, ref right, false);
        Hold(rig.FlyForward.SceneObject.Name, ref forward, false);
        host.Step();
        return done();
    }
}
