using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Names the launcher in hand of the car in use on the weapon button.</summary>
public sealed class WeaponName : Component
{
    /// <summary>The weapon button's captions: the launcher in hand and the key that switches it.</summary>
    public const string CannonCaption = "CANNON  [R]";
    public const string MissileCaption = "MISSILE  [R]";

    public Text? label;
    public GunHanddle[] guns = Array.Empty<GunHanddle>();
    private WeaponController? shownFor;
    private int shownIndex = -1;

    protected override void OnFrame()
    {
        if (label == null)
            return;
        for (int i = 0; i < guns.Length; i++)
        {
            var g = guns[i];
            if (g == null || !g.IsActiveAndEnabled || g.weapon is not { } w)
                continue;
            if (w == shownFor && w.CurrentIndex == shownIndex)
                return;
            shownFor = w;
            shownIndex = w.CurrentIndex;
            label.Content = shownIndex == 1 ? MissileCaption : CannonCaption;
            return;
        }
    }
}
