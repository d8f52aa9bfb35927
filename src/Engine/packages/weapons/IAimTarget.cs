namespace FlyingCar.Engine;

/// <summary>
/// Names the one target a weapon controller's shots should lean towards first (for the player, what the HUD
/// marks). A launcher leads it if it lies inside the launcher's cone; otherwise the launcher's own search for
/// the nearest target in the cone decides.
/// </summary>
public interface IAimTarget
{
    /// <summary>The preferred target now, or null for none.</summary>
    SceneObject? AimTarget { get; }
}
