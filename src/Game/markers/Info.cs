using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A note on a scene object for whoever builds the scene; it does nothing.</summary>
public class Info : Component
{
}
