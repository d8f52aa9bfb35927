using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Keeps its local rotation turned round (yaw 180).</summary>
public class rotationtoMoveStraight : Component
{
    private static readonly System.Numerics.Quaternion Back = Angles.FromEuler(0f, 180f, 0f);

    protected override void OnFrame() => Transform.LocalRotation = Back;
}
