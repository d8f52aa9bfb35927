using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The garage's browse-back button: shows the previous car.</summary>
public class backbutton : Component
{
    // ----- set in the scene -----
    public GameObject car1 = null!;
    public GameObject car2 = null!;
    public GameObject car3 = null!;
    public GameObject car4 = null!;
    public GameObject forward = null!;
    public GameObject backward = null!;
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
            forward.SetActive(true);
            backward.SetActive(true);
            car4.SetActive(false);
            car3.SetActive(true);
        }
    }
}
