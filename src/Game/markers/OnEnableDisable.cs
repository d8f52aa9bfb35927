using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A marker the scene set-up may carry; switching it on or off does nothing.</summary>
public class OnEnableDisable : Component
{
}
