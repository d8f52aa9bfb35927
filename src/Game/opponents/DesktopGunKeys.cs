using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Desktop keys for the player's gun: X (a gamepad's right bumper) fires while held, R (the left bumper)
/// switches the weapon. Releasing X stops only the fire that X started, so a held FIRE button goes on.
/// </summary>
public class DesktopGunKeys : Component
{
    public GunHanddle? gun;

    public const Key FireKey = Key.X;
    public const Key SwitchKey = Key.R;

    private bool firingByKey;

    protected override void OnFrame()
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
