/*
 * Runs a level at several screen sizes, raises the UI scale and checks that the HUD grows without
 * leaving the screen or running into itself, then lowers it and compares with the sizes noted
 * before. The scaling is done by the UiScaleFollower on the HUD object, which the tests ask for
 * the factor it used. A second test checks that it leaves sizes alone at 100 percent.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The HUD follows the player's UI scale at once, as far as the screen has room, and back.</summary>
public class UiScaleFollowerTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void The_hud_grows_at_once_keeps_clear_of_itself_and_goes_back_to_its_own_sizes(int w, int h)
    {
        using var kit = new LevelSceneKit(1, p =>
        {
            p.SetInt("GameHelp", 1);
            p.SetString("control", "button");
        });
        kit.Play();
        var ui = kit.Host.Engine.Ui;
        (ui.ScreenWidth, ui.ScreenHeight) = (w, h);
        // The screen fit is applied and stepped before the sizes are noted, so that the later
        // differences come from the UI scale alone.
        ScreenFit.Apply(ui);
        kit.Host.Step(2);
        var hud = kit.Host.Find("HUD");
        var pause = kit.Host.Find(LevelPanels.PauseButton).GetComponent<Button>()!;
        var timeText = kit.Host.Find("TimerText").GetComponent<Text>()!;
        var built = (pause.Offset, pause.Size, timeText.FontSize);

        PlayerSettings.Of(kit.Host.Engine).Set(Settings.UiScale, (int)UiScale.Percent150);
        kit.Host.Step();
        var follower = hud.GetComponent<UiScaleFollower>()!;
        float k = follower.ScaleOf(pause.SceneObject);
        // 150 percent is the ceiling. A screen short of room may get less, but growth has to be
        // more than 5 percent.
        Assert.InRange(k, 1.05f, 1.5f);
        // The button must use exactly the reported factor: a side of 84 at 1.25 would have to be
        // 105.
        Assert.Equal(built.Size * k, pause.Size);
        Assert.True(timeText.FontSize > built.FontSize);

        // Every box shown is on the screen and clear of every other one (a see-through line's box is not drawn).
        var shown = Enumerable.Range(0, hud.Transform.ChildCount).Select(i => hud.Transform.GetChild(i).SceneObject)
            .Where(o => o.GetComponent<Widget>() is { IsActiveAndEnabled: true, Stretch: null } and not Text and not Panel { Color.A: 0f })
            .Select(o => (o.Name, Rect: o.GetComponent<Widget>()!.ScreenRect)).ToList();
        Assert.All(shown, s => Assert.True(s.Rect.X >= -0.5f && s.Rect.Y >= -0.5f && s.Rect.XMax <= w + 0.5f &&
            s.Rect.YMax <= h + 0.5f, s.Name + " leaves the screen"));
        // The ordinal comparison takes a pair of differently named boxes once and skips a box
        // against itself.
        foreach (var a in shown)
            foreach (var b in shown)
                if (string.CompareOrdinal(a.Name, b.Name) < 0)
                    Assert.False(Overlap(a.Rect, b.Rect), $"{a.Name} meets {b.Name}");

        PlayerSettings.Of(kit.Host.Engine).Set(Settings.UiScale, (int)UiScale.Percent100);
        kit.Host.Step();
        // Exact equality: returning to 100 percent must restore the noted values without rounding
        // drift.
        Assert.Equal(built, (pause.Offset, pause.Size, timeText.FontSize));
    }

    /// <summary>
    /// Boxes meet only if they share more than half a pixel on both axes. An edge at 100 against
    /// one at 99.6 shares 0.4 and counts as clear.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    [Fact]
    public void At_100_percent_nothing_is_touched()
    {
        using var kit = new LevelSceneKit(2);
        kit.Play();
        kit.Host.Step(3);
        var follower = kit.Host.Find("HUD").GetComponent<UiScaleFollower>()!;
        Assert.Equal(1f, follower.Applied);
        Assert.Equal(new Vector2(84f, 84f), kit.Host.Find(LevelPanels.PauseButton).GetComponent<Button>()!.Size);
    }
}
