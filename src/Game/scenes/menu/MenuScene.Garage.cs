/*
 * Builds the garage: four car models on a turntable, the bars and buttons over them, and the
 * scripts that work them. The cars hang under the dialog, so switching the dialog off hides them
 * too. The same four car objects are handed to maimmenuManager, pref, backbutton and
 * forwardButton, which therefore all act on one shared set. The scripts need the buttons and the
 * buttons need the scripts, so the order of creation matters: the manager comes before the buy
 * buttons, and the arrow scripts are attached after their buttons. Build reads menu.mainmenuDailog
 * for the camera rig, so this has to run before that.
 */
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The garage: the four cars on the turntable, their names, locks and prices.</summary>
public static partial class MenuScene
{
    // ----- garage -----

    private static void BuildGarage(SceneObject canvas, mainmenu menu)
    {
        var dialog = UiKit.Cover(canvas.Transform, "GarageDialog", Color.Clear, blocking: false).SceneObject;

        // The garage's cars stand on the quay's turntable and turn with it; they show only while the garage is open.
        var stand = new SceneObject("GarageCars", dialog.Transform);
        // The stand is lowered by 1.05 and each car raised by the same amount, so the cars'
        // origins end up at height 0. Change both values together.
        stand.Transform.Position = new Vector3(0, -1.05f, 0);
        stand.AddComponent<MenuTurntable>();

        var cars = new SceneObject[4];
        var names = new nameOfCar[4];
        var title = UiKit.Label(dialog.Transform, "CarName", CarTitles[0], 44, Palette.Text, TextAlign.Center, 0.5f, 0, 0, 112, 600, 60);
        for (int i = 0; i < 4; i++)
        {
            // Models are numbered from 1 but the arrays from 0: i = 2 builds model 3 and takes
            // CarTitles[2], "Yellow Thunder".
            var car = CarModels.BuildModel(i + 1, stand.Transform);
            car.Transform.LocalPosition = new Vector3(0, 1.05f, 0); // wheels on the turntable's top
            var n = car.AddComponent<nameOfCar>();
            // All four cars share the one title label, and each carries its own text for it.
            n.name = title;
            n.nameGiven = CarTitles[i];
            names[i] = n;
            cars[i] = car;
            // Only the first car starts active, which agrees with the title's starting text and
            // with the hidden back button below.
            if (i > 0)
                car.SetActive(false);
        }
        var caption = dialog.AddComponent<MenuCarCaption>();
        caption.cars = names;

        var bar = UiKit.Placed<Panel>(dialog.Transform, "GarageTopBar", 0, 0, 0, 0, 1280, 100);
        bar.Color = Palette.Navy;
        // The garage's cover lets clicks through, so the bar has to take the pointer itself.
        bar.TakesPointer = true;
        UiKit.Label(bar.Transform, "GarageTitle", "GARAGE", 52, Palette.Gold, TextAlign.Center, 0.5f, 0.5f, 0, 0, 500, 80);
        UiKit.Button(bar.Transform, "GarageCloseButton", "< MENU", 0, 0.5f, 24, 0, 180, 64, Palette.Red, Palette.RedDark, 30, menu.closeBtn);

        // No handler yet: the script that answers the click is a component on this button's own
        // object, so it is attached and subscribed further down.
        var back = UiKit.Button(dialog.Transform, "GarageBackButton", "<", 0, 0.5f, 48, 20, 104, 104, Palette.NavyLight, Palette.Navy, 60, null);
        back.CornerRadius = 52;
        var forward = UiKit.Button(dialog.Transform, "GarageForwardButton", ">", 1, 0.5f, -48, 20, 104, 104, Palette.NavyLight, Palette.Navy, 60, null);
        forward.CornerRadius = 52;
        back.SceneObject.SetActive(false);

        var lockSign = UiKit.Card(dialog.Transform, "LockSign", 0, 0, 40, 124, 250, 62, new Color(0.55f, 0.1f, 0.1f, 0.9f), 31);
        lockSign.TakesPointer = false;
        UiKit.Picture(lockSign.Transform, "LockSignIcon", MenuArt.Padlock, 0, 0.5f, 14, 0, 46, 46);
        UiKit.Label(lockSign.Transform, "LockSignText", "LOCKED", 32, Palette.Text, TextAlign.Center, 0, 0.5f, 64, 0, 170, 56);
        lockSign.SceneObject.SetActive(false);

        var play = UiKit.Button(dialog.Transform, "GaragePlayButton", "PLAY", 0.5f, 1, 0, -36, 340, 92, Palette.Green, Palette.GreenDark, 48, menu.play);

        // The manager has no parent, so it stays active when the garage dialog is switched off.
        var manager = new SceneObject("GarageManager");
        var garage = manager.AddComponent<maimmenuManager>();
        var purchase = UiKit.Label(dialog.Transform, "PurchaseText", "", 38, Palette.Warning, TextAlign.Center, 0.5f, 1, 0, -146, 700, 50);
        // The label component is disabled while its object stays active, so showing the message
        // means setting Enabled, not calling SetActive.
        purchase.Enabled = false;

        // Makes one hidden buy button from a caption, a coin and a price laid side by side. It
        // takes the same place at the foot of the screen as PLAY, so only one of these buttons
        // should be active at a time.
        Button Buy(int car, int price, Action act)
        {
            var b = UiKit.Button(dialog.Transform, $"BuyCar{car}Button", "", 0.5f, 1, 0, -36, 380, 92, Palette.Orange, Palette.OrangeDark, 0, act);
            UiKit.Label(b.Transform, $"BuyCar{car}Caption", "BUY", 44, Palette.Text, TextAlign.Left, 0, 0.5f, 40, 0, 120, 80);
            UiKit.Picture(b.Transform, $"BuyCar{car}Coin", MenuArt.Coin, 0, 0.5f, 150, 0, 50, 50);
            UiKit.Label(b.Transform, $"BuyCar{car}Price", price.ToString(System.Globalization.CultureInfo.InvariantCulture), 44,
                Palette.Gold, TextAlign.Left, 0, 0.5f, 212, 0, 150, 80);
            b.SceneObject.SetActive(false);
            return b;
        }
        // Car 1 has no buy button. The prices shown come from the manager's constants, so a price
        // is changed there and not here.
        var buy2 = Buy(2, maimmenuManager.Car2Price, garage.purchasebutton2);
        var buy3 = Buy(3, maimmenuManager.Car3Price, garage.purchasebutton3);
        var buy4 = Buy(4, maimmenuManager.Car4Price, garage.purchasebutton4);

        garage.car1 = cars[0];
        garage.car2 = cars[1];
        garage.car3 = cars[2];
        garage.car4 = cars[3];
        garage.lockbutton = lockSign.SceneObject;
        garage.playButton = play.SceneObject;
        garage.button2 = buy2.SceneObject;
        garage.button3 = buy3.SceneObject;
        garage.button4 = buy4.SceneObject;
        garage.backward = back.SceneObject;
        garage.purchasetext = purchase;
        garage.garage = dialog;

        var shown = manager.AddComponent<pref>();
        shown.car1 = cars[0];
        shown.car2 = cars[1];
        shown.car3 = cars[2];
        shown.car4 = cars[3];

        var backScript = back.SceneObject.AddComponent<backbutton>();
        var forwardScript = forward.SceneObject.AddComponent<forwardButton>();
        // Both arrow scripts get identical references, including both buttons and the purchase
        // message, so keep the pairs in step when adding a car.
        backScript.car1 = forwardScript.car1 = cars[0];
        backScript.car2 = forwardScript.car2 = cars[1];
        backScript.car3 = forwardScript.car3 = cars[2];
        backScript.car4 = forwardScript.car4 = cars[3];
        backScript.forward = forwardScript.forward = forward.SceneObject;
        backScript.backward = forwardScript.backward = back.SceneObject;
        backScript.purchasetext = forwardScript.purchasetext = purchase;
        back.Click += backScript.onchange;
        forward.Click += forwardScript.onchange;

        // Despite its name, this field holds the garage dialog, not the first menu.
        menu.mainmenuDailog = dialog;
        menu.forwardbutton = forward.SceneObject;
        dialog.SetActive(false);
    }
}
