using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The main menu of the menu scene: level select, settings, and the chosen level.</summary>
public class mainmenu : Component
{
    /// <summary>The level (from 1) being played or about to be played. Not stored; 1 at every run start.</summary>
    public static int levelSelected = 1;
}
