using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A marker some enemies carry for the scene set-up; it does nothing.</summary>
public class collisioncheckwithenvironment : Component
{
}
