/*
 * Two builders each make a canvas with one control and return the fixture, the control and a list
 * that the control's events fill in order. The tests set pointer input, step a frame so that the
 * control sees it, then read the list and the control's state. Some use the host's helpers, which
 * find the control by its object name; others call SetPointer with an id and a screen position, to
 * reach places off the control. The caller owns the returned fixture and must dispose it.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Buttons and sliders under the pointer: clicks, presses and releases, blocking, drags and the value range.</summary>
public class ButtonAndSliderTests
{
    private static (EngineFixture fx, Button button, List<string> events) ButtonScene()
    {
        var fx = new EngineFixture();
        var events = new List<string>();
        Button? button = null;
        fx.Scene(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = new SceneObject("fire", canvas.Transform).AddComponent<Button>();
            b.Place(0.5f, 0.5f, 0, 0, 200, 100);
            b.Click += () => events.Add("click");
            b.Press += () => events.Add("press");
            b.Release += () => events.Add("release");
            button = b;
        });
        // The ! relies on Scene having run its callback, which assigns the button, before it
        // returns.
        return (fx, button!, events);
    }

    [Fact]
    public void A_button_clicks_on_press_and_release_inside_and_reports_press_and_release()
    {
        var (fx, button, events) = ButtonScene();
        // The fixture comes out of a tuple, so it is bound to a second variable to be disposed
        // when the test ends; this _ is a real variable, not a discard.
        using var _ = fx;
        fx.Host.Press("fire");
        fx.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(new[] { "press" }, events);
        // Three more frames with the button held add nothing: press is raised once, when the
        // button goes down.
        fx.Step(3);
        Assert.Equal(new[] { "press" }, events);
        fx.Host.Release("fire");
        fx.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(new[] { "press", "release", "click" }, events);
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void A_button_released_outside_does_not_click()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        var centre = button.ScreenRect.Center;
        fx.Engine.Input.SetPointer(1, centre, true);
        fx.Step();
        // The pointer slides off the button while still down and lifts there, so the press is
        // answered by a release but no click.
        fx.Engine.Input.SetPointer(1, centre + new Vector2(400, 0), true);
        fx.Step();
        fx.Engine.Input.SetPointer(1, centre + new Vector2(400, 0), false);
        fx.Step();
        Assert.Equal(new[] { "press", "release" }, events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_press_outside_then_release_over_a_button_does_nothing()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        var centre = button.ScreenRect.Center;
        // The press lands off the button, so the button never holds this pointer, and lifting it
        // over the button raises not even a release.
        fx.Engine.Input.SetPointer(1, centre + new Vector2(400, 0), true);
        fx.Step();
        fx.Engine.Input.SetPointer(1, centre, false);
        fx.Step();
        Assert.Empty(events);
    }

    [Fact]
    public void An_image_on_top_blocks_the_button_under_it_until_hidden()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        // Added after the button under the same parent, so it lies on top and takes the click; the
        // button does not even hear a press.
        var cover = new SceneObject("cover", button.Transform.Parent).AddComponent<Image>();
        cover.Stretch = Vector4.Zero;
        fx.Host.Click("fire");
        Assert.Empty(events);

        cover.SceneObject.SetActive(false);
        fx.Host.Click("fire");
        Assert.Equal(new[] { "press", "release", "click" }, events);
    }

    [Fact]
    public void A_held_button_that_is_hidden_lets_go_without_a_click()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        fx.Host.Press("fire");
        fx.Step();
        // Hiding the button ends the press. When it is shown again and the finger lifts, nothing
        // is held, so neither a second release nor a click follows.
        button.SceneObject.SetActive(false);
        fx.Step();
        button.SceneObject.SetActive(true);
        fx.Host.Release("fire");
        fx.Step();
        Assert.Equal(new[] { "press", "release" }, events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_button_held_while_its_scene_is_replaced_raises_nothing_afterwards()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        fx.Host.RegisterScene(1, "next", _ => new SceneObject("fresh"));
        fx.Host.Press("fire");
        fx.Step();
        Scenes.Load(1);
        fx.Step();
        fx.Step();
        // The finger lifts where the old button was. The test still holds that button and its
        // list, so a late event from it would show up.
        fx.Engine.Input.SetPointer(100, button.ScreenRect.Center, false);
        fx.Step();
        // Replacing the scene raises no release, unlike hiding the button, so the press stays
        // alone in the list.
        Assert.Equal(new[] { "press" }, events);
        Assert.Empty(fx.Errors());
    }

    [Fact]
    public void SimulateClick_clicks_an_active_interactable_button_only()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        button.SimulateClick();
        button.Interactable = false;
        button.SimulateClick();
        // One set of events comes from the first call and none from the second. No frame is
        // stepped, so SimulateClick raises them itself before it returns.
        Assert.Equal(new[] { "press", "release", "click" }, events);
    }

    private static (EngineFixture fx, Slider slider, List<float> changes) SliderScene(SliderDirection direction)
    {
        var fx = new EngineFixture();
        var changes = new List<float>();
        Slider? slider = null;
        fx.Scene(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var s = new SceneObject("height", canvas.Transform).AddComponent<Slider>();
            // The long side, 300, lies along the way the slider moves, and the short side, 60,
            // across it.
            s.Place(0.9f, 0.5f, 0, 0, direction == SliderDirection.LeftToRight ? 300 : 60, direction == SliderDirection.LeftToRight ? 60 : 300);
            s.Direction = direction;
            s.MinValue = 0;
            s.MaxValue = 100;
            s.ValueChanged += changes.Add;
            slider = s;
        });
        return (fx, slider!, changes);
    }

    [Theory]
    [InlineData(-50f, 0f)]
    [InlineData(250f, 100f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(42f, 42f)]
    public void A_slider_value_is_clamped_to_its_range(float set, float expected)
    {
        var (fx, slider, _) = SliderScene(SliderDirection.LeftToRight);
        using var __ = fx;
        // NaN compares false with both ends of the range, so plain comparisons would let it
        // through; it must come out as the minimum, 0.
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value()
    {
        var (fx, slider, _) = SliderScene(SliderDirection.LeftToRight);
        using var __ = fx;
        slider.Value = 80;
        // Lowering the maximum must itself pull the value from 80 to 50, with no new assignment to
        // Value.
        slider.MaxValue = 50;
        Assert.Equal(50f, slider.Value);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 75f)]
    [InlineData(SliderDirection.BottomToTop, 25f)]
    [InlineData(SliderDirection.BottomToTop, 100f)]
    public void Dragging_a_slider_sets_its_value_and_raises_the_change(SliderDirection direction, float target)
    {
        var (fx, slider, changes) = SliderScene(direction);
        using var __ = fx;
        fx.Host.Drag("height", target);
        // Precision 0 compares whole numbers, so a drag may miss its target by a fraction.
        Assert.Equal(target, slider.Value, 0);
        Assert.NotEmpty(changes);
        // The last change reported must be exactly the value the slider ends on; values reported
        // on the way are left open.
        Assert.Equal(slider.Value, changes[^1]);
        Assert.False(slider.IsDragged);
    }

    [Fact]
    public void A_finger_dragged_past_the_end_of_a_slider_pins_it_at_the_end()
    {
        var (fx, slider, _) = SliderScene(SliderDirection.BottomToTop);
        using var __ = fx;
        var r = slider.ScreenRect;
        fx.Engine.Input.SetPointer(5, r.Center, true);
        fx.Step();
        Assert.True(slider.IsDragged);
        // Screen y grows downwards, so r.Y is the top edge: 500 above it gives the maximum for
        // BottomToTop, and 500 below YMax gives the minimum. The pointer keeps id 5, so the slider
        // goes on following it outside its rectangle.
        fx.Engine.Input.SetPointer(5, new Vector2(r.Center.X, r.Y - 500), true);
        fx.Step();
        Assert.Equal(100f, slider.Value);
        fx.Engine.Input.SetPointer(5, new Vector2(r.Center.X, r.YMax + 500), true);
        fx.Step();
        Assert.Equal(0f, slider.Value);
    }
}
