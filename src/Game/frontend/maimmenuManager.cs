/*
 * Keeps the garage's buttons in line with the car on show and the stored "carnumber", and takes
 * payment for new cars. OnFirstFrame makes sure a number is stored; OnFrame then compares it with
 * the active model on every frame and lets Owned or ForSale set the buttons. Purchase changes only
 * the balance, the number and a few buttons, leaving the rest to the next OnFrame.
 */
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The garage: every frame it jumps to the car in use when a lower car is shown and shows the play
/// button, or the lock and the purchase button of a car for sale; it sells cars 2, 3 and 4 for coins.
/// "carnumber" is both the car in use and the latest purchase.
/// </summary>
public class maimmenuManager : Component
{
    /// <summary>Prices of cars 2, 3 and 4.</summary>
    public const int Car2Price = 1000;
    public const int Car3Price = 2000;
    public const int Car4Price = 3000;

    public const string NotEnoughFunds = "Not Enough Funds.......";

    // ----- set in the scene -----
    public SceneObject car1 = null!;
    public SceneObject car2 = null!;
    public SceneObject car3 = null!;
    public SceneObject car4 = null!;
    public SceneObject lockbutton = null!;
    public SceneObject playButton = null!;
    public SceneObject button2 = null!;
    public SceneObject button3 = null!;
    public SceneObject button4 = null!;
    public SceneObject backward = null!;
    public Text purchasetext = null!;

    protected override void OnWake() => SendMsgAndroidUtil.Instance?.LoadScene("MainMenu");

    /// <summary>
    /// Stores 1 when no number exists yet; an existing one is written back unchanged.
    /// </summary>
    protected override void OnFirstFrame() =>
        Prefs.SetInt(PrefKeys.CarNumber, Prefs.GetInt(PrefKeys.CarNumber, 1));

    /// <summary>
    /// Read from the preferences on each use, so a purchase shows in the next OnFrame.
    /// </summary>
    private static int N => Prefs.GetInt(PrefKeys.CarNumber, 0);

    protected override void OnFrame()
    {
        // The jumps from car2 and car3 come before the button choice below, so with carnumber 4
        // and car2 shown, car4 gets its Owned buttons in the same frame.
        if (car2.ActiveSelf)
        {
            if (N == 3)
            {
                backward.SetActive(false);
                car3.SetActive(true);
                car2.SetActive(false);
            }
            if (N == 4)
            {
                backward.SetActive(false);
                car4.SetActive(true);
                car2.SetActive(false);
            }
        }
        if (car3.ActiveSelf && N == 4)
        {
            backward.SetActive(false);
            car4.SetActive(true);
            car3.SetActive(false);
        }

        if (car1.ActiveSelf)
        {
            lockbutton.SetActive(false);
            playButton.SetActive(true);
            button2.SetActive(false);
            button3.SetActive(false);
            button4.SetActive(false);
            // A jump from car1 happens inside the chain, so the new car's own branch first runs on
            // the next frame.
            if (N == 2)
            {
                backward.SetActive(false);
                car2.SetActive(true);
                car1.SetActive(false);
            }
            else if (N == 3)
            {
                backward.SetActive(false);
                car3.SetActive(true);
                car1.SetActive(false);
            }
            else if (N == 4)
            {
                backward.SetActive(false);
                car4.SetActive(true);
                car1.SetActive(false);
            }
        }
        else if (car2.ActiveSelf)
        {
            if (N == 2)
                Owned();
            else
                ForSale(button2);
        }
        else if (car3.ActiveSelf)
        {
            if (N == 3)
                Owned();
            else
                ForSale(button3);
        }
        else if (car4.ActiveSelf)
        {
            if (N == 4)
                Owned();
            else
                ForSale(button4);
        }
    }

    /// <summary>
    /// Buttons for the car in use. The back arrow is hidden because OnFrame would jump straight
    /// back from a lower car.
    /// </summary>
    private void Owned()
    {
        playButton.SetActive(true);
        lockbutton.SetActive(false);
        backward.SetActive(false);
        button2.SetActive(false);
        button3.SetActive(false);
        button4.SetActive(false);
    }

    private void ForSale(SceneObject purchaseButton)
    {
        playButton.SetActive(false);
        lockbutton.SetActive(true);
        // Only the button passed in stays on, so browsing from car3 to car4 swaps button3 for
        // button4.
        button2.SetActive(purchaseButton == button2);
        button3.SetActive(purchaseButton == button3);
        button4.SetActive(purchaseButton == button4);
    }

    // ----- widget actions -----

    public void purchasebutton2() => Purchase(2, Car2Price, button2);

    public void purchasebutton3() => Purchase(3, Car3Price, button3);

    public void purchasebutton4() => Purchase(4, Car4Price, button4);

    private void Purchase(int car, int price, SceneObject purchaseButton)
    {
        // A balance equal to the price is enough: 1000 coins buy car 2 and leave 0. With 999 only
        // the message appears and nothing is stored.
        if (StoredValues.Coins() < price)
        {
            purchasetext.Enabled = true;
            purchasetext.Content = NotEnoughFunds;
            return;
        }
        StoredValues.AddCoins(-price);
        backward.SetActive(false);
        playButton.SetActive(true);
        purchaseButton.SetActive(false);
        // Once this equals the car on show, the next OnFrame calls Owned, which also removes the
        // lock.
        Prefs.SetInt(PrefKeys.CarNumber, car);
    }
}
