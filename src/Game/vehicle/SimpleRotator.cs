using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Spins about its own axes by <see cref="direction"/> x <see cref="rotationSpeed"/> degrees per second, in physics steps.</summary>
public class SimpleRotator : Component
{
    public float rotationSpeed = 10f;
    public Vector3 direction;

    protected override void OnPhysicsStep() => Transform.Rotate(direction * (Clock.FrameSeconds * rotationSpeed));
}
