using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A marker the scene set-up may carry; it does nothing.</summary>
public class ObjectSpawner : Component
{
}
