using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Turns 1 degree per frame about its own up axis (so its speed follows the frame rate).</summary>
public class rotate : Component
{
    protected override void OnFrame() => Transform.Rotate(0f, 1f, 0f);
}
