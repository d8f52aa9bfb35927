using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A small HUD line while steering is set to tilt: a desktop has no accelerometer, so it names the keys that
/// stand in for tilting, the arrow keys, and where to switch to the on-screen buttons (or, while the keys have
/// hidden them, how to bring them back); its keys are the player's bindings (<see cref="BoundKeys"/>).
/// </summary>
public sealed class SteeringHint : Component
{
    public const string TiltText = "Tilt steering: Q / E tilt the car, or use the arrow keys. On-screen buttons: Settings.";

    /// <summary>The line while the keys have hidden the touch buttons.</summary>
    public const string TiltButtonsHiddenText = "Tilt steering: Q / E tilt the car, or use the arrow keys. Click: show the buttons.";

    public SceneObject hint = null!;
    public Text? label;
    public TouchButtons? touch;

    private int shown = -1;

    protected override void OnFrame()
    {
        bool tilt = FrameSettings.Control == PrefKeys.ControlTilt;
        if (hint.ActiveSelf != tilt)
            hint.SetActive(tilt);
        if (label == null)
            return;
        bool hidden = touch is { Hidden: true };
        var bindings = KeyBindings.Of(SceneObject.Engine);
        // Written again only when what it says changes: the buttons hide or show, or a key is bound anew.
        int state = (hidden ? 1 : 0) | bindings.Version << 1;
        if (state == shown)
            return;
        shown = state;
        label.Content = BoundKeys.Follow(hidden ? TiltButtonsHiddenText : TiltText, bindings);
    }
}
