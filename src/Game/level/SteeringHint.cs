using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A small HUD line while steering is set to tilt: a desktop has no accelerometer, so it names the keys that
/// stand in for tilting, the arrow keys, and where to switch to the on-screen buttons.
/// </summary>
public sealed class SteeringHint : Component
{
    public const string TiltText = "Tilt steering: Q / E tilt the car, or use the arrow keys. On-screen buttons: Settings.";

    /// <summary>The line while the keys have hidden the touch buttons.</summary>
    public const string TiltButtonsHiddenText = "Tilt steering: Q / E tilt the car, or use the arrow keys. Click: show the buttons.";

    public SceneObject hint = null!;
    public Text? label;
    public TouchButtons? touch;

    protected override void OnFrame()
    {
        bool tilt = FrameSettings.Control == PrefKeys.ControlTilt;
        if (hint.ActiveSelf != tilt)
            hint.SetActive(tilt);
        if (label != null)
        {
            string text = touch is { Hidden: true } ? TiltButtonsHiddenText : TiltText;
            if (!ReferenceEquals(label.Content, text))
                label.Content = text;
        }
    }
}
