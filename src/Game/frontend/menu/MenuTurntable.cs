using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Turns an object slowly round its vertical axis. The angle follows the scene's clock, so several
/// turntables (and one that was hidden for a while) always stand at the same angle.
/// </summary>
public class MenuTurntable : Component
{
    public float degreesPerSecond = 18f;
    public float startAngle = 210f;

    protected override void OnWake() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply() =>
        Transform.LocalRotation = Angles.FromEuler(0f, Angles.Wrap360(startAngle + degreesPerSecond * Clock.SecondsInScene), 0f);
}
