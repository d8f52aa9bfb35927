using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Keys the game itself names: the HUD's key hint shows them and the autopilots press them.</summary>
public static class PlayerKeys
{
    /// <summary>Fires the player's gun while held, as the HUD's FIRE button does.</summary>
    public const Key Fire = Key.X;
}
