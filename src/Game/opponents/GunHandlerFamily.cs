using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// What the three gun handlers share: the weapon controller found on the object or below it when the handler
/// starts, and the <see cref="repeat"/> flag that pulls its trigger every frame while it is on.
/// </summary>
public abstract class GunHandlerFamily : Component
{
    public WeaponController? weapon;
    public bool repeat;

    protected override void OnFirstFrame()
    {
        weapon = GetComponentInChildren<WeaponController>();
        if (weapon == null)
            SceneObject.Engine.Log.Write(LogLevel.Warning, $"{GetType().Name} on '{Name}': no weapon controller on the object or below it, so it never fires.");
    }

    /// <summary>Pulls the trigger once when <see cref="repeat"/> is on; the launcher decides whether a shot leaves.</summary>
    protected void FireWhileRepeating()
    {
        if (repeat && weapon is { IsDestroyed: false })
            weapon.Fire();
    }
}
