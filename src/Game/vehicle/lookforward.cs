using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Keeps its local rotation at none.</summary>
public class lookforward : Component
{
    protected override void OnFrame() => Transform.LocalRotation = System.Numerics.Quaternion.Identity;
}
