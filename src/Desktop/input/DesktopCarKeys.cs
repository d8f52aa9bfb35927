using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// Desktop keys for what a phone does with the screen: W, PageUp or Space raises the height slider, S, PageDown
/// or Enter lowers it (a full sweep in <see cref="sweepSeconds"/> seconds), F presses the mode-switch button.
/// A gamepad reaches these as its A (Space) and Y (Enter) buttons.
/// The arrow keys are read by the car itself. The slider follows game time, so it stands still while paused.
/// The keys act before the frame's per-frame hooks, so the car sees the slider where they put it this frame.
/// </summary>
public class DesktopCarKeys : Component
{
    public Slider? sliderHeight;
    public Button? modeSwitch;
    public float sweepSeconds = 2.5f;

    protected override void OnEarlyFrame()
    {
        // The object's own engine, looked up once: the same input and clock as the static helpers give.
        var engine = SceneObject.Engine;
        var input = engine.Input;
        var s = sliderHeight;
        if (s != null && s.IsActiveAndEnabled && !s.IsDragged)
        {
            float dir = 0f;
            if (input.IsHeld(Key.W) || input.IsHeld(Key.PageUp) || input.IsHeld(Key.Space))
                dir += 1f;
            if (input.IsHeld(Key.S) || input.IsHeld(Key.PageDown) || input.IsHeld(Key.Enter))
                dir -= 1f;
            if (dir != 0f)
                s.Value += dir * (s.MaxValue - s.MinValue) * engine.Clock.FrameSeconds / sweepSeconds;
        }
        if (input.WentDown(Key.F) && modeSwitch != null)
            modeSwitch.SimulateClick();
    }
}
