namespace FlyingCar.Game;

/// <summary>
/// Where the next menu start opens when a mission sends the player back to a selection rather than to the first
/// menu: a chase's briefing sends its BACK to the chase selection. Kept by the engine; the menu reads it once.
/// </summary>
public sealed class MenuReturn
{
    /// <summary>The next menu start opens the level selection for chases.</summary>
    public bool ChaseSelection;

    public static MenuReturn Of(FlyingCar.Engine.GameEngine engine) => engine.Service<MenuReturn>();
}
