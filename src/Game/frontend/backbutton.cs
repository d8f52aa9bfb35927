/*
 * Steps the garage back one car per click by hiding the active model and showing the one before
 * it; no index is kept, since the models' own active flags tell which car is on show.
 */
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The garage's browse-back button: shows the previous car.</summary>
public class backbutton : Component
{
    // ----- set in the scene -----
    public SceneObject car1 = null!;
    public SceneObject car2 = null!;
    public SceneObject car3 = null!;
    public SceneObject car4 = null!;
    public SceneObject forward = null!;
    public SceneObject backward = null!;
    public Text purchasetext = null!;

    public void onchange()
    {
        purchasetext.Enabled = false;
        if (car1.ActiveSelf)
        {
            backward.SetActive(false);
        }
        else if (car2.ActiveSelf)
        {
            // car1 has nothing before it, so the back arrow goes as car1 appears.
            backward.SetActive(false);
            car2.SetActive(false);
            car1.SetActive(true);
        }
        else if (car3.ActiveSelf)
        {
            forward.SetActive(true);
            backward.SetActive(true);
            car3.SetActive(false);
            car2.SetActive(true);
        }
        else if (car4.ActiveSelf)
        {
            // car3 has a neighbour on both sides, so both arrows must be on after leaving car4.
            forward.SetActive(true);
            backward.SetActive(true);
            car4.SetActive(false);
            car3.SetActive(true);
        }
    }
}
