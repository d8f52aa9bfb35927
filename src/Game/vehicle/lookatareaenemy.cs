using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Holds a level world orientation while the animator on its own object is disabled.</summary>
public class lookatareaenemy : Component
{
    protected override void OnFrame()
    {
        if (!GetComponent<Animator>()!.Enabled)
            Transform.Rotation = System.Numerics.Quaternion.Identity;
    }
}
