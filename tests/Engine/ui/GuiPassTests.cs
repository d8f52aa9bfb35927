/*
 * Runs a component that draws through the immediate-mode GUI for a few frames and checks what came
 * of it. GuiCounter logs the pass of each hook call, issues a texture and a button, and counts the
 * calls in which the button reported a click. Both tests build it in a new fixture scene and read
 * it back under the object name "gui".
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>The immediate-mode GUI: a layout and a draw pass every frame, and one click per tap.</summary>
public class GuiPassTests
{
    private sealed class GuiCounter : Component
    {
        public readonly List<GuiPass> Passes = new();
        public int Clicks;
        public Texture2D Tex = new("t", 2, 2);

        protected internal override void OnGuiPass()
        {
            Passes.Add(SceneObject.Engine.Gui.CurrentPass);
            Gui.DrawTexture(new Rect(0, 0, 50, 50), Tex);
            if (Gui.Button(new Rect(100, 100, 80, 40), Tex))
                Clicks++;
        }
    }

    [Fact]
    public void The_gui_hook_runs_a_layout_and_a_draw_pass_every_frame_even_at_time_scale_zero()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("gui").AddComponent<GuiCounter>());
        // Game time stands still from here, so the passes must come from frames alone.
        fx.Engine.Clock.Speed = 0f;
        fx.Step(3);
        var g = fx.Host.Get<GuiCounter>("gui");
        Assert.Equal(new[] { GuiPass.Layout, GuiPass.Repaint, GuiPass.Layout, GuiPass.Repaint, GuiPass.Layout, GuiPass.Repaint }, g.Passes);
        // The draw pass's commands reach the backend once per frame, not once per pass.
        Assert.Equal(2, fx.Engine.Gui.Commands.Count);
        Assert.Equal(GuiCommandKind.Texture, fx.Engine.Gui.Commands[0].Kind);
    }

    [Fact]
    public void A_gui_button_reports_one_click_for_one_tap()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("gui").AddComponent<GuiCounter>());
        // The button spans 100 to 180 across and 100 to 140 down, so (120, 120) is inside it.
        fx.Engine.Input.SetPointer(1, new Vector2(120, 120), true);
        fx.Step();
        fx.Engine.Input.SetPointer(1, new Vector2(120, 120), false);
        // The extra frames would push the count past 1 if the click were reported again.
        fx.Step(3);
        Assert.Equal(1, fx.Host.Get<GuiCounter>("gui").Clicks);
    }
}
