/*
 * Steps the garage forward one car per click, reading the position from the models' active flags
 * and stopping at car4.
 */
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The garage's browse-forward button: shows the next car.</summary>
public class forwardButton : Component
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
        // The tests must stay an else-if chain: as separate ifs, a click on car1 would activate
        // car2, pass the next test as well and run on to car4.
        if (car1.ActiveSelf)
        {
            car1.SetActive(false);
            car2.SetActive(true);
            backward.SetActive(true);
        }
        else if (car2.ActiveSelf)
        {
            backward.SetActive(true);
            car2.SetActive(false);
            car3.SetActive(true);
        }
        else if (car3.ActiveSelf)
        {
            backward.SetActive(true);
            car3.SetActive(false);
            car4.SetActive(true);
            // car4 is the last model; backbutton shows this arrow again when it steps back.
            forward.SetActive(false);
        }
        else if (car4.ActiveSelf)
        {
            backward.SetActive(true);
        }
    }
}
