using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Mirrors the car model shown in the garage into "carselected" every frame.</summary>
public class pref : Component
{
    // ----- set in the scene -----
    public SceneObject car1 = null!;
    public SceneObject car2 = null!;
    public SceneObject car3 = null!;
    public SceneObject car4 = null!;

    protected override void OnFrame()
    {
        if (car1.ActiveSelf)
            Prefs.SetInt(PrefKeys.CarSelected, 1);
        else if (car2.ActiveSelf)
            Prefs.SetInt(PrefKeys.CarSelected, 2);
        else if (car3.ActiveSelf)
            Prefs.SetInt(PrefKeys.CarSelected, 3);
        else if (car4.ActiveSelf)
            Prefs.SetInt(PrefKeys.CarSelected, 4);
    }
}
