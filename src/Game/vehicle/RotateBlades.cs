using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The rotor of the car; its animator's "check1" is true while the car flies.</summary>
public class RotateBlades : Component
{
    public Animator? anim;

    protected override void OnFirstFrame() => anim = GetComponent<Animator>();
}
