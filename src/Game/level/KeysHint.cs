using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A small HUD line naming the desktop's flying keys, with the fire key on levels that have guns. It takes the
/// steering hint's place while steering is not by tilt (the tilt line names its own keys). Its keys are the
/// player's bindings (<see cref="BoundKeys"/>).
/// </summary>
public sealed class KeysHint : Component
{
    public const string KeysText = "W / S  up / down     Arrows  steer and push     F  mode     Esc  pause";
    public const string KeysFireText = "W / S  up / down     Arrows  steer and push     X  fire     R  weapon     F  mode     Esc  pause";

    /// <summary>The fire key the line names (the HUD's FIRE button fires too).</summary>
    public const Key FireKey = PlayerKeys.Fire;

    public SceneObject hint = null!;
    public Text label = null!;
    public SceneObject? fireButton;

    private int shown = -1;

    protected override void OnFrame()
    {
        bool tilt = FrameSettings.Control == PrefKeys.ControlTilt;
        bool fire = fireButton is { ActiveSelf: true };
        var bindings = KeyBindings.Of(SceneObject.Engine);
        int state = (tilt ? 1 : 0) | (fire ? 2 : 0) | bindings.Version << 2;
        if (state == shown)
            return;
        shown = state;
        hint.SetActive(!tilt);
        label.Content = BoundKeys.Follow(fire ? KeysFireText : KeysText, bindings);
    }
}
