using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// Desktop keys for what a phone does with the screen: fly up raises the height slider, fly down lowers it (a
/// full sweep in <see cref="sweepSeconds"/> seconds), mode presses the mode-switch button. Each reads its
/// action's game key, which the player's bindings press (W, Page Up or Space, a gamepad's A; S, Page Down or
/// Enter, its Y; F, unless rebound: see <see cref="KeyRouter"/>).
/// The arrow keys are read by the car itself. The slider follows game time, so it stands still while paused.
/// The keys act before the frame's per-frame hooks, so the car sees the slider where they put it this frame.
/// </summary>
public class DesktopCarKeys : Component
{
    public Slider? sliderHeight;
    public Button? modeSwitch;
    public float sweepSeconds = 2.5f;

    private static readonly Key UpKey = PlayerActions.GameKey(PlayerAction.FlyUp);
    private static readonly Key DownKey = PlayerActions.GameKey(PlayerAction.FlyDown);
    private static readonly Key ModeKey = PlayerActions.GameKey(PlayerAction.Mode);

    protected override void OnEarlyFrame()
    {
        // The object's own engine, looked up once: the same input and clock as the static helpers give.
        var engine = SceneObject.Engine;
        var input = engine.Input;
        var s = sliderHeight;
        if (s != null && s.IsActiveAndEnabled && !s.IsDragged)
        {
            float dir = 0f;
            if (input.IsHeld(UpKey))
                dir += 1f;
            if (input.IsHeld(DownKey))
                dir -= 1f;
            if (dir != 0f)
                s.Value += dir * (s.MaxValue - s.MinValue) * engine.Clock.FrameSeconds / sweepSeconds;
        }
        if (input.WentDown(ModeKey) && modeSwitch != null)
            modeSwitch.SimulateClick();
    }
}
