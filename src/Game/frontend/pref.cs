using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Mirrors the car model shown in the garage into "carselected" every frame.</summary>
public class pref : Component
{
    // ----- set in the scene -----
    public GameObject car1 = null!;
    public GameObject car2 = null!;
    public GameObject car3 = null!;
    public GameObject car4 = null!;

    protected override void Update()
    {
        if (car1.ActiveSelf)
            PlayerPrefs.SetInt(PrefKeys.CarSelected, 1);
        else if (car2.ActiveSelf)
            PlayerPrefs.SetInt(PrefKeys.CarSelected, 2);
        else if (car3.ActiveSelf)
            PlayerPrefs.SetInt(PrefKeys.CarSelected, 3);
        else if (car4.ActiveSelf)
            PlayerPrefs.SetInt(PrefKeys.CarSelected, 4);
    }
}
