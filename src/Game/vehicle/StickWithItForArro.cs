using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Keeps its heading and removes pitch and roll, so an arrow stays flat.</summary>
public class StickWithItForArro : Component
{
    protected override void OnFrame() => Transform.Rotation = Angles.FromEuler(0f, Transform.EulerAngles.Y, 0f);
}
