using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Turns the garage's showroom platform slowly round its vertical axis.</summary>
public class MenuTurntable : Component
{
    public float degreesPerSecond = 18f;

    protected override void Update() => Transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
