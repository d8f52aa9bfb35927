using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Desktop keys for what a phone does with the screen: W, PageUp or Space raises the height slider, S, PageDown
/// or Enter lowers it (a full sweep in <see cref="sweepSeconds"/> seconds), F presses the mode-switch button.
/// A gamepad reaches these as its A (Space) and Y (Enter) buttons.
/// The arrow keys are read by the car itself. The slider follows game time, so it stands still while paused.
/// </summary>
public class DesktopCarKeys : Component
{
    public Slider? sliderHeight;
    public Button? modeSwitch;
    public float sweepSeconds = 2.5f;

    protected override void OnFrame()
    {
        var s = sliderHeight;
        if (s != null && s.IsActiveAndEnabled && !s.IsDragged)
        {
            float dir = 0f;
            if (Input.IsHeld(Key.W) || Input.IsHeld(Key.PageUp) || Input.IsHeld(Key.Space))
                dir += 1f;
            if (Input.IsHeld(Key.S) || Input.IsHeld(Key.PageDown) || Input.IsHeld(Key.Enter))
                dir -= 1f;
            if (dir != 0f)
                s.Value += dir * (s.MaxValue - s.MinValue) * Clock.FrameSeconds / sweepSeconds;
        }
        if (Input.WentDown(Key.F) && modeSwitch != null)
            modeSwitch.SimulateClick();
    }
}
