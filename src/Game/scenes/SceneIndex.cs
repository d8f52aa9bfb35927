namespace FlyingCar.Game;

/// <summary>The game's scenes by build index, spelled once.</summary>
public static class SceneIndex
{
    /// <summary>The main menu: garage, level selection, settings.</summary>
    public const int Menu = 0;

    /// <summary>The level scene: the city, the player car and the current mission.</summary>
    public const int Level = 1;

    /// <summary>The chase scene: the city, the player car and a chase after enemy cars, helicopters and tanks.</summary>
    public const int Chase = 2;
}
