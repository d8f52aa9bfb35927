using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManagers;

namespace FlyingCar.Tests.Game;

/// <summary>
/// A newcomer's first session on a desktop (no accelerometer), with one device only: from the menu into level 1,
/// the level won, and back to the menu. Nothing is set behind the player's back: the steering, the help slides
/// and every screen are passed with that device alone.
/// </summary>
public class NewcomerPathTests
{
    private static MenuFixture FreshDesktop(out BuiltScene<LevelScene.Parts> level)
    {
        var f = new MenuFixture();
        f.Engine.Input.HasAccelerometer = false;
        level = LevelScene.Register(f.Engine);
        f.StartAndWait();
        Assert.Equal(PrefKeys.ControlButton, f.Prefs.GetString(PrefKeys.Control));
        return f;
    }

    [Fact]
    public void By_mouse_alone_the_menu_leads_to_level_one_won_and_back_to_the_menu()
    {
        using var f = FreshDesktop(out var level);
        f.Host.Click("PlayButton");
        f.Host.Click("Level1Button");
        Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == LevelScene.BuildIndex, 300));
        var parts = level.Parts!;
        f.Host.Step();
        Assert.Equal(MissionLines.English[0], parts.Panels.StartEnglish.Content);

        f.Host.Click(LevelPanels.StartButton);
        f.Host.Step();
        Assert.Equal(MenuOptions.hud, menu);
        // The first help slide shows on a fresh install; skip it.
        Assert.True(parts.Panels.HelpSlides[0].ActiveInHierarchy);
        f.Host.Click(LevelPanels.HelpSkipButton(1));
        Assert.False(parts.Panels.GameHelp.ActiveSelf);

        new MenuFlowPilot(f.Host, parts).WinLevelOne();
        Assert.Equal(MenuOptions.levelComplete, menu);
        f.Host.Step();
        Assert.StartsWith("COINS EARNED  300     TIME  ", parts.Panels.CompleteResult.Content);

        f.Host.Click(LevelPanels.LevelCompleteHomeButton);
        Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == MenuScene.BuildIndex, 10));
        f.Host.Step();
        Assert.True(f.Active("LevelSelection"));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.LevelsCleared));
    }

    [Fact]
    public void By_keyboard_alone_the_menu_leads_to_level_one_won_and_back_to_the_menu()
    {
        using var f = FreshDesktop(out var level);
        var keys = f.Host.Get<KeyboardFocus>("Canvas");

        // Enter presses the first button, PLAY; Tab walks to level 1.
        f.Host.PressKey(Key.Enter);
        f.Host.Step();
        Assert.True(f.Active("LevelSelection"));
        TabTo(f.Host, keys, "Level1Button");
        f.Host.PressKey(Key.Enter);
        Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == LevelScene.BuildIndex, 300));
        var parts = level.Parts!;
        f.Host.Step();

        // The briefing's only button, then level one's help slides (all but the enemies'), all by Enter.
        f.Host.PressKey(Key.Enter);
        f.Host.Step();
        Assert.Equal(MenuOptions.hud, menu);
        for (int slide = 0; slide < parts.Panels.HelpSlides.Count; slide++)
        {
            if (slide == HelpLessons.Enemies)
                continue;
            Assert.True(parts.Panels.HelpSlides[slide].ActiveInHierarchy, $"slide {slide + 1}");
            f.Host.PressKey(Key.Enter);
            f.Host.Step();
        }
        Assert.False(parts.Panels.GameHelp.ActiveSelf);

        new KeyboardPilot(f.Host, parts).WinLevelOne();
        Assert.Equal(MenuOptions.levelComplete, menu);
        f.Host.Step();

        TabTo(f.Host, parts.Panels.Keyboard, LevelPanels.LevelCompleteHomeButton);
        f.Host.PressKey(Key.Enter);
        Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == MenuScene.BuildIndex, 10));
        f.Host.Step();
        Assert.True(f.Active("LevelSelection"));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.LevelsCleared));
    }

    /// <summary>Presses Tab until the highlight is on the named button (as a player watching it would).</summary>
    internal static void TabTo(HeadlessHost host, KeyboardFocus keys, string button)
    {
        for (int i = 0; i < 60; i++)
        {
            // A key held over two frames is one press: let it go for a frame each time.
            host.PressKey(Key.Tab);
            host.Step();
            if (keys.Focused?.SceneObject.Name == button)
                return;
        }
        Assert.Fail($"Tab never reached {button}");
    }
}

/// <summary>
/// Flies level 1 with the desktop's keys alone: W and S move the height slider, the arrow keys steer and push.
/// </summary>
internal sealed class KeyboardPilot
{
    private readonly HeadlessHost host;
    private readonly LevelScene.Parts parts;

    public KeyboardPilot(HeadlessHost host, LevelScene.Parts parts)
    {
        this.host = host;
        this.parts = parts;
    }

    private Transform CarT => parts.Cars.Active.Transform;

    public void WinLevelOne()
    {
        var rings = LevelContentSites.Rings;
        for (int k = 0; k < rings.Length; k++)
        {
            Assert.True(Climb(rings[k].Y), $"climb to ring {k + 1}");
            int want = k + 1;
            Assert.True(FlyTo(rings[k], () => ringsPassedCount >= want || menu != MenuOptions.hud), $"ring {k + 1}");
            Assert.Equal(MenuOptions.hud, menu);
        }
        var bay = LevelContentSites.For(1).Bay;
        Assert.True(FlyTo(bay, () => Vector2.Distance(new Vector2(CarT.Position.X, CarT.Position.Z), new Vector2(bay.X, bay.Z)) < 2f), "to the bay");
        // Down: hold S until the slider is at the bottom.
        host.HoldKey(Key.S);
        host.StepUntil(() => parts.Cars.SliderHeight.Value <= parts.Cars.SliderHeight.MinValue, 60 * 4);
        host.ReleaseKey(Key.S);
        Assert.True(host.StepUntil(() => menu is MenuOptions.levelComplete or MenuOptions.gameover, 60 * 20));
    }

    private bool Climb(float worldHeight)
    {
        var s = parts.Cars.SliderHeight;
        float want = (worldHeight - parts.Cars.Active.initialHeight) / FlyingCarControls.HeightPerSliderUnit;
        var key = s.Value < want ? Key.W : Key.S;
        host.HoldKey(key);
        host.StepUntil(() => key == Key.W ? s.Value >= want : s.Value <= want, 60 * 4);
        host.ReleaseKey(key);
        return host.StepUntil(() => FlyingCarControls.isflying && MathF.Abs(CarT.Position.Y - worldHeight) < 3f, 1200);
    }

    private void Hold(Key key, bool want)
    {
        if (want)
            host.HoldKey(key);
        else
            host.ReleaseKey(key);
    }

    private bool FlyTo(Vector3 target, Func<bool> done)
    {
        for (int i = 0; i < 3000 && !done(); i++)
        {
            var p = CarT.Position;
            float want = LevelSceneKit.YawTo(p, target);
            float d = Angles.DeltaAngle(CarT.EulerAngles.Y, want);
            float dist = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(target.X, target.Z));
            Hold(Key.LeftArrow, d < -4f);
            Hold(Key.RightArrow, d > 4f);
            Hold(Key.UpArrow, MathF.Abs(d) < 12f && dist > 1.5f);
            host.Step();
        }
        Hold(Key.LeftArrow, false);
        Hold(Key.RightArrow, false);
        Hold(Key.UpArrow, false);
        host.Step();
        return done();
    }
}
