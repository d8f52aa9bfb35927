using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A car model's display name and the label meant to show it; it has no behaviour of its own.</summary>
public class nameOfCar : Component
{
    // ----- set in the scene -----
    public Text? name;
    public string nameGiven = "";
}
