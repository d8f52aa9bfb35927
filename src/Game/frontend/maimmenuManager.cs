using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The garage: every frame it jumps to the car in use when a lower car is shown and shows the play
/// button, or the lock and the purchase button of a car for sale; it sells cars 2, 3 and 4 for coins.
/// "carnumber" is the car in use; every car up to the highest bought ("garage.carsOwned") is owned, and
/// while the garage is open, showing an owned car chooses it, so a lower car can be driven again.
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

    /// <summary>The garage dialog: it opens on the car in use, and while it is open a shown owned car is chosen.</summary>
    public SceneObject? garage;

    private bool wasOpen;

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

    /// <summary>The highest car owned: the highest bought, and at least the car in use (1 when that is no car).</summary>
    public static int HighestOwned
    {
        get
        {
            int n = N;
            return Math.Clamp(Math.Max(Prefs.GetInt(PrefKeys.CarsOwned, 0), n is >= 1 and <= 4 ? n : 1), 1, 4);
        }
    }

    protected override void OnFrame()
    {
        ChooseShownOwnedCar();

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
    /// As the garage opens it shows the car in use; while it is open, an owned car shown by the browse buttons
    /// becomes the car in use (so the jumps below never take it away again).
    /// </summary>
    private void ChooseShownOwnedCar()
    {
        bool open = garage is { ActiveInHierarchy: true };
        if (open && !wasOpen)
        {
            CarChoice.Show(car1, car2, car3, car4);
            backward.SetActive(false);
        }
        wasOpen = open;
        if (!open)
            return;
        int shown = car1.ActiveSelf ? 1 : car2.ActiveSelf ? 2 : car3.ActiveSelf ? 3 : car4.ActiveSelf ? 4 : 0;
        if (shown >= 1 && shown <= HighestOwned && shown != N)
            Prefs.SetInt(PrefKeys.CarNumber, shown);
    }

    private void Owned()
    {
        playButton.SetActive(true);
        lockbutton.SetActive(false);
        // A lower car is owned too: the way back stays.
        backward.SetActive(!car1.ActiveSelf);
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
        Prefs.SetInt(PrefKeys.CarsOwned, car);
        Prefs.SetInt(PrefKeys.CarNumber, car);
    }
}
