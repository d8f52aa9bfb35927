using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A small HUD line while steering is set to tilt: a desktop has no accelerometer, so it names the keys that
/// stand in for tilting, the arrow keys, and where to switch to the on-screen buttons.
/// </summary>
public sealed class SteeringHint : Component
{
    public const string TiltText = "Tilt steering: Q / E tilt the car, or use the arrow keys. On-screen buttons: Settings.";

    public SceneObject hint = null!;

    protected override void OnFrame()
    {
        bool tilt = FrameSettings.Control == PrefKeys.ControlTilt;
        if (hint.ActiveSelf != tilt)
            hint.SetActive(tilt);
    }
}
