using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Kept for scenes that carry it; it does nothing in this game.</summary>
public class moving : Component
{
}
