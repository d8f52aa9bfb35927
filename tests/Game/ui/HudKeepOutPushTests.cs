using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// A widget the keep-out pass pushes off the HUD, put back by its owner every frame as the objective's arrow is:
/// the place found for it holds while nothing changes, and follows at once when the HUD, the screen or the owner's
/// place for it does.
/// </summary>
public class HudKeepOutPushTests
{
    private sealed class Screen
    {
        public Panel Box = null!;
        public Panel Corner = null!;
        public Panel Arrow = null!;
        public Vector2 Home;
    }

    /// <summary>
    /// A 200 x 100 HUD box in the middle of the screen, another in a corner switched off, and a 40 x 40 arrow its
    /// owner puts on the middle one.
    /// </summary>
    private static OpponentKit Build(Screen s) => new(_ =>
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var hud = new SceneObject("HUD", root.Transform);
        s.Box = UiKit.Card(hud.Transform, "Box", 0.5f, 0.5f, 0f, 0f, 200f, 100f, Color.White);
        s.Corner = UiKit.Card(hud.Transform, "Corner", 0f, 0f, 120f, 80f, 200f, 100f, Color.White);
        s.Corner.Enabled = false;
        var guide = UiKit.Cover(root.Transform, "Guide", new Color(0f, 0f, 0f, 0f), blocking: false);
        s.Arrow = UiKit.Card(guide.Transform, "Arrow", 0.5f, 0.5f, 0f, 0f, 40f, 40f, Color.White);
        var keepOut = new SceneObject("Helpers").AddComponent<HudKeepOut>();
        keepOut.widgetRoots = new[] { hud };
        keepOut.pushed = new Widget[] { s.Arrow };
    });

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    [Fact]
    public void The_pushed_place_holds_while_nothing_changes_and_follows_the_hud_the_screen_and_the_owner()
    {
        var s = new Screen();
        using var kit = Build(s);
        var ui = kit.Engine.Ui;
        (ui.ScreenWidth, ui.ScreenHeight) = (1280f, 720f);
        Vector2 Frame()
        {
            s.Arrow.Offset = s.Home; // the owner puts it back
            kit.Host.Step();
            return s.Arrow.Offset;
        }

        var pushed = Frame();
        Assert.NotEqual(Vector2.Zero, pushed);
        Assert.False(Overlap(s.Arrow.ScreenRect, s.Box.ScreenRect));
        Assert.Equal(pushed, Frame());

        // The box gives way to the corner's: the arrow stays where its owner put it; back, and it is pushed again.
        (s.Box.Enabled, s.Corner.Enabled) = (false, true);
        Assert.Equal(Vector2.Zero, Frame());
        (s.Box.Enabled, s.Corner.Enabled) = (true, false);
        Assert.Equal(pushed, Frame());

        // The owner puts it clear of the box: it stays there.
        s.Home = new Vector2(400f, 0f);
        Assert.Equal(s.Home, Frame());
        s.Home = Vector2.Zero;
        Assert.Equal(pushed, Frame());

        // A smaller screen: the box and the arrow are drawn smaller, and the arrow is pushed off it there too.
        (ui.ScreenWidth, ui.ScreenHeight) = (640f, 360f);
        Frame();
        Assert.False(Overlap(s.Arrow.ScreenRect, s.Box.ScreenRect));
        Assert.NotEqual(pushed, s.Arrow.Offset);
    }
}
