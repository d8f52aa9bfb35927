using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// Desktop keys for the player's gun: the fire action's game key (X, pressed by the keys and buttons bound to
/// fire: X and a gamepad's right bumper unless rebound, see <see cref="KeyRouter"/>) fires while held, the next
/// weapon's (R, the left bumper) switches the weapon. Releasing fire stops only the fire that the key started, so
/// a held FIRE button goes on.
/// The keys act before the frame's per-frame hooks, so the gun fires in the frame X goes down, as it does for
/// the FIRE button.
/// </summary>
public class DesktopGunKeys : Component
{
    public GunHanddle? gun;

    public const Key FireKey = PlayerKeys.Fire;
    public static readonly Key SwitchKey = PlayerActions.GameKey(PlayerAction.NextWeapon);

    private bool firingByKey;

    protected override void OnEarlyFrame()
    {
        if (gun == null)
            return;
        var input = SceneObject.Engine.Input;
        if (input.WentDown(FireKey))
        {
            firingByKey = true;
            gun.repeatfire(true);
        }
        else if (firingByKey && !input.IsHeld(FireKey))
        {
            firingByKey = false;
            gun.repeatfire(false);
        }
        if (input.WentDown(SwitchKey))
            gun.switchweapon();
    }
}
