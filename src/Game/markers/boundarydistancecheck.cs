using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A marker with a target set in the scene; nothing reads the target and it does nothing.</summary>
public class boundarydistancecheck : Component
{
    public Transform? Target;
}
