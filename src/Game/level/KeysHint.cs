using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A small HUD line naming the desktop's flying keys, with the fire key on levels that have guns, and while the
/// keys have hidden the touch buttons, that a click brings them back. It takes the steering hint's place while
/// steering is not by tilt (the tilt line names its own keys). Its words are chosen in <see cref="Line"/> alone,
/// and its keys are the player's bindings (<see cref="BoundKeys"/>).
/// </summary>
public sealed class KeysHint : Component
{
    public const string KeysText = "W / S  up / down     Arrows  steer and push     F  mode     Esc  pause";
    public const string KeysFireText = "W / S  up / down     Arrows  steer and push     X  fire     R  weapon     F  mode     Esc  pause";

    /// <summary>The lines while the touch buttons are hidden: shorter, ending with how to bring them back.</summary>
    public const string KeysButtonsHiddenText = "W / S  up / down    Arrows  steer and push    F  mode    Esc  pause    Click  show buttons";
    public const string KeysFireButtonsHiddenText = "W / S  up, down   Arrows  steer, push   X  fire   R  weapon   Esc  pause   Click  show buttons";

    /// <summary>The key line for a level with or without guns, with the touch buttons shown or hidden.</summary>
    public static string Line(bool fire, bool buttonsHidden) => (fire, buttonsHidden) switch
    {
        (false, false) => KeysText,
        (true, false) => KeysFireText,
        (false, true) => KeysButtonsHiddenText,
        (true, true) => KeysFireButtonsHiddenText,
    };

    /// <summary>The fire key the line names (the HUD's FIRE button fires too).</summary>
    public const Key FireKey = PlayerKeys.Fire;

    public SceneObject hint = null!;
    public Text label = null!;
    public SceneObject? fireButton;
    public TouchButtons? touch;

    private int shown = -1;

    protected override void OnFrame()
    {
        bool tilt = FrameSettings.Control == PrefKeys.ControlTilt;
        bool fire = fireButton is { ActiveSelf: true };
        bool hidden = touch is { Hidden: true };
        var bindings = KeyBindings.Of(SceneObject.Engine);
        int state = (tilt ? 1 : 0) | (fire ? 2 : 0) | (hidden ? 4 : 0) | bindings.Version << 3;
        if (state == shown)
            return;
        shown = state;
        hint.SetActive(!tilt);
        label.Content = BoundKeys.Follow(Line(fire, hidden), bindings);
    }
}
