namespace FlyingCar.Game;

/// <summary>The player's gun: fires while the FIRE control holds <see cref="GunHandlerFamily.repeat"/> on.</summary>
public class GunHanddle : GunHandlerFamily
{
    protected override void OnFrame() => FireWhileRepeating();

    /// <summary>Bound to the FIRE control's press (true) and release (false).</summary>
    public void repeatfire(bool trueFalse) => repeat = trueFalse;

    /// <summary>Bound to the weapon switch: the next launcher, wrapping to the first.</summary>
    public void switchweapon()
    {
        if (weapon is { IsDestroyed: false })
            weapon.SelectNext();
    }
}
