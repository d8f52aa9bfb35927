using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The menu scene (build index 0), built in code: an evening view over the sea to the city, the first
/// menu, level selection with its locks, settings, help, the quit dialog, the garage with the four cars
/// on a turntable, the start-up image and the loading screen. Every button has an object name of its own.
/// </summary>
public static class MenuScene
{
    public const int BuildIndex = SceneIndex.Menu;
    public const string SceneName = "MainMenu";
    public const int LevelCount = 10;

    /// <summary>Object name of the receiver the host sends its reward messages to.</summary>
    public const string ReceiverName = ReciveAndroidMsgUtil.ObjectName;

    private static readonly string[] CarTitles = { "Red Comet", "Blue Cruiser", "Yellow Thunder", "White Falcon" };

    public static void Register(GameEngine engine) => engine.RegisterScene(BuildIndex, SceneName, Build);

    public static void Build(GameEngine engine)
    {
        var camera = BuildBackdrop();

        // The host bridge: the reporter and the receiver the host sends its grants to. The receiver keeps its
        // object for the rest of the run, so a menu loaded again finds it (with its reporter) and adds none.
        if (SceneObject.FindFirstComponent<ReciveAndroidMsgUtil>() is null)
        {
            var bridge = new SceneObject(ReceiverName);
            bridge.AddComponent<SendMsgAndroidUtil>();
            bridge.AddComponent<ReciveAndroidMsgUtil>();
        }
        new SceneObject("DeviceSpec").AddComponent<Device_Spec>();

        var menuGo = new SceneObject("MainMenu");
        var menu = menuGo.AddComponent<mainmenu>();
        menuGo.AddComponent<startscript>();
        var music = menuGo.AddComponent<AudioSource>();
        music.Clip = MenuArt.Music;
        music.Loop = true;
        music.Volume = 0.55f;
        menu.audioSource = music;
        menu.btnClick = MenuArt.Click;
        menu.soundon = MenuArt.SoundOn;
        menu.soundoff = MenuArt.SoundOff;
        menu.Tilt = MenuArt.Tilt;
        menu.Button = MenuArt.Buttons;

        var canvasGo = new SceneObject("Canvas") { Tag = "Canvas" };
        canvasGo.AddComponent<Canvas>();

        menu.FirstMenu = BuildFirstMenu(canvasGo, menu);
        BuildGarage(canvasGo, menu);
        menu.cointext = BuildCoinBadge(canvasGo);
        BuildLevelSelection(canvasGo, menu);
        BuildSettings(canvasGo, menu);
        menu.helpmenu = BuildHelp(canvasGo, menu);
        menu.quitDailog = BuildQuitDialog(canvasGo, menu);
        BuildLoadingScreen(canvasGo, menu);
        menu.loadingimage = BuildStartImage(canvasGo);

        var rig = camera.SceneObject.AddComponent<MenuCameraRig>();
        rig.garage = menu.mainmenuDailog;
    }

    // ----- the 3D view: sea, quay with the showroom turntable, city across the bay, hills, sun -----

    private static Camera BuildBackdrop()
    {
        new SceneObject("MenuAtmosphere").AddComponent<MenuAtmosphere>();

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 1500f;

        var sun = new SceneObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Color = Color.FromHex("#ffd9b0");
        sunLight.Intensity = 0.95f;
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.55f, 0.75f)), Vector3.UnitY);

        var root = new SceneObject("Backdrop").Transform;
        Solid(root, "Sea", Primitives.Plane(2400f, 2400f, 1, 1), new Vector3(0, -1.6f, 900f), Vector3.One, Color.FromHex("#2b5f8c"));
        Solid(root, "Quay", Primitives.Cube, new Vector3(0, -1.45f, -4f), new Vector3(40f, 0.5f, 17f), Color.FromHex("#6f6861"));
        Solid(root, "QuayEdge", Primitives.Cube, new Vector3(0, -1.15f, 4.4f), new Vector3(40f, 0.12f, 0.3f), Color.FromHex("#d9d4cc"));
        for (int i = 0; i < 9; i++)
        {
            float x = -16f + i * 4f;
            Solid(root, "Bollard" + i, Primitives.UnitCylinder, new Vector3(x, -0.95f, 4.2f), new Vector3(0.35f, 0.5f, 0.35f), Color.FromHex("#3b3f47"));
            Solid(root, "Stripe" + i, Primitives.Cube, new Vector3(x + 2f, -1.19f, -1f), new Vector3(0.18f, 0.02f, 5f), Color.FromHex("#e8c547"));
        }
        for (int i = 0; i < 4; i++)
        {
            float x = -15f + i * 10f;
            Solid(root, "LampPost" + i, Primitives.UnitCylinder, new Vector3(x, 0.6f, 3.6f), new Vector3(0.15f, 3.6f, 0.15f), Color.FromHex("#2f333b"));
            Solid(root, "LampGlobe" + i, Primitives.UnitSphere, new Vector3(x, 2.5f, 3.6f), new Vector3(0.55f, 0.55f, 0.55f), Color.FromHex("#fff1c8"))
                .GetComponent<MeshRenderer>()!.Material.Emission = 1f;
        }

        // The showroom turntable on the quay, with its lamps.
        var turntable = Solid(root, "Turntable", Primitives.Cylinder(3.3f, 0.5f, 48, "turntable"), new Vector3(0, -1.05f, 0),
            Vector3.One, Color.FromHex("#2b2f38"), isStatic: false);
        turntable.AddComponent<MenuTurntable>();
        Solid(root, "TurntableRing", Primitives.Cylinder(3.45f, 0.2f, 48, "turntable ring"), new Vector3(0, -1.2f, 0),
            Vector3.One, Color.FromHex("#ff8a00")).GetComponent<MeshRenderer>()!.Material.Emission = 0.6f;
        Lamp(root, "ShowroomLampLeft", new Vector3(-4.5f, 3.5f, -3f), Color.FromHex("#ffe2c0"));
        Lamp(root, "ShowroomLampRight", new Vector3(4.5f, 3f, -2f), Color.FromHex("#c8dcff"));

        // The city across the bay: rows of blocks, taller towards the middle, some windows lit.
        var rng = new Random(20261223);
        for (int row = 0; row < 3; row++)
        {
            float z = 190f + row * 26f;
            for (float x = -320f; x < 320f;)
            {
                float w = 8f + (float)rng.NextDouble() * 14f;
                float centre = 1f - MathF.Min(1f, MathF.Abs(x + 40f) / 260f);
                float h = 6f + (float)rng.NextDouble() * 38f * (0.3f + centre) + row * 8f;
                var tone = Color.Lerp(Color.FromHex("#d8cbbb"), Color.FromHex("#7d8ca6"), (float)rng.NextDouble());
                Solid(root, "Building", Primitives.Cube, new Vector3(x + w / 2f, -1.6f + h / 2f, z + (float)rng.NextDouble() * 8f),
                    new Vector3(w, h, w * 0.9f), tone);
                if (rng.NextDouble() < 0.5)
                {
                    Solid(root, "Windows", Primitives.Cube, new Vector3(x + w / 2f, -1.6f + h * 0.55f, z - w * 0.46f),
                        new Vector3(w * 0.72f, h * 0.62f, 0.2f), Color.FromHex("#ffcf7a")).GetComponent<MeshRenderer>()!.Material.Emission = 0.75f;
                }
                x += w + 2f + (float)rng.NextDouble() * 5f;
            }
        }
        for (int i = 0; i < 7; i++)
        {
            Solid(root, "Hill" + i, Primitives.UnitSphere, new Vector3(-420f + i * 140f, -1.6f, 330f + (i % 2) * 50f),
                new Vector3(240f, 70f + (i * 23 % 40), 110f), Color.FromHex("#4f6b4a"));
        }
        return camera;
    }

    private static SceneObject Solid(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, bool isStatic = true)
    {
        var go = new SceneObject(name, parent);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
        r.IsStatic = isStatic;
        return go;
    }

    // ----- first menu -----

    private static SceneObject BuildFirstMenu(SceneObject canvas, mainmenu menu)
    {
        var first = UiKit.Cover(canvas.Transform, "FirstMenu", Color.Clear, blocking: false).SceneObject;

        // The car in use turns on the showroom turntable beside the menu.
        var showcase = new SceneObject("Showcase", first.Transform);
        showcase.Transform.Position = new Vector3(0, -1.05f, 0);
        showcase.AddComponent<MenuTurntable>();
        var models = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            models[i] = CarModels.BuildModel(i + 1, showcase.Transform);
            models[i].Name = "Showcase" + models[i].Name;
            models[i].Transform.LocalPosition = new Vector3(0, 1.05f, 0);
            models[i].SetActive(i == 0);
        }
        showcase.AddComponent<MenuShowcase>().cars = models;
        var shade = UiKit.Placed<Panel>(first.Transform, "FirstMenuShade", 0, 0, 0, 0, 520, 720);
        shade.Color = new Color(0.04f, 0.08f, 0.18f, 0.55f);

        UiKit.Label(first.Transform, "Title", "FLYING CAR", 92, Palette.Gold, TextAnchor.MiddleLeft, 0, 0, 56, 40, 700, 110);
        UiKit.Label(first.Transform, "Subtitle", "Ten missions over the city by the sea", 28, Palette.Muted, TextAnchor.MiddleLeft, 0, 0, 62, 146, 700, 40);

        UiKit.Button(first.Transform, "PlayButton", "PLAY", 0, 0, 60, 220, 400, 96, Palette.Orange, Palette.OrangeDark, 50, menu.play);
        UiKit.Button(first.Transform, "GarageButton", "GARAGE", 0, 0, 60, 334, 400, 70, Palette.Teal, Palette.TealDark, 34, menu.garragebutton);
        UiKit.Button(first.Transform, "SettingsButton", "SETTINGS", 0, 0, 60, 418, 400, 70, Palette.Teal, Palette.TealDark, 34, menu.settingbutton);
        UiKit.Button(first.Transform, "HelpButton", "HOW TO PLAY", 0, 0, 60, 502, 400, 70, Palette.Teal, Palette.TealDark, 34, menu.helpbutton);
        UiKit.Button(first.Transform, "QuitButton", "QUIT", 0, 0, 60, 586, 400, 70, Palette.Red, Palette.RedDark, 34, menu.quitbtn);

        // The small row of extras in the bottom right corner; they have nothing to offer on this platform.
        (string name, string caption, Action act)[] extras =
        {
            ("MoreButton", "MORE", menu.more),
            ("RateUsButton", "RATE US", menu.rateUs),
            ("ShareButton", "SHARE", menu.ShareURl),
            ("GameLinkButton", "LINK", menu.gamelink),
            ("RewardedButton", "FREE", menu.rewarded),
        };
        for (int i = 0; i < extras.Length; i++)
        {
            var (name, caption, act) = extras[i];
            UiKit.Button(first.Transform, name, caption, 1, 1, -28 - (extras.Length - 1 - i) * 132, -28, 120, 54,
                Palette.NavyLight, Palette.Navy, 22, act);
        }
        return first;
    }

    private static Text BuildCoinBadge(SceneObject canvas)
    {
        var badge = UiKit.Card(canvas.Transform, "CoinBadge", 1, 0, -28, 28, 230, 64, Palette.Navy, 32);
        badge.RaycastTarget = false;
        UiKit.Picture(badge.Transform, "CoinIcon", MenuArt.Coin, 0, 0.5f, 10, 0, 48, 48);
        return UiKit.Label(badge.Transform, "CoinText", " 0", 36, Palette.Gold, TextAnchor.MiddleLeft, 0, 0.5f, 64, 0, 156, 56);
    }

    // ----- level selection -----

    private static void BuildLevelSelection(SceneObject canvas, mainmenu menu)
    {
        var dialog = UiKit.Cover(canvas.Transform, "LevelSelection", Palette.Dim, blocking: true).SceneObject;
        var card = UiKit.Card(dialog.Transform, "LevelSelectionCard", 0.5f, 0.5f, 0, 10, 1000, 580, Palette.Navy).SceneObject;
        UiKit.Label(card.Transform, "LevelSelectionTitle", "SELECT LEVEL", 50, Palette.Gold, TextAnchor.MiddleCenter, 0.5f, 0, 0, 22, 600, 70);
        CloseButton(card.Transform, "SelectionCloseButton", menu.closeBtn);

        const float slotW = 164, slotH = 180, gap = 26;
        float left = (1000 - (5 * slotW + 4 * gap)) / 2f;
        var locks = new SceneObject[LevelCount - 1];
        var entries = new SceneObject[LevelCount - 1];
        for (int n = 1; n <= LevelCount; n++)
        {
            int col = (n - 1) % 5, row = (n - 1) / 5;
            var slot = UiKit.Placed<Panel>(card.Transform, $"Level{n}Slot", 0, 0, left + col * (slotW + gap), 112 + row * (slotH + 24), slotW, slotH);
            int level = n;
            var entry = UiKit.Button(slot.Transform, $"Level{n}Button", "", 0, 0, 0, 0, slotW, slotH,
                Palette.Blue, Palette.BlueDark, 0, () => menu.levelSelectBtn(level));
            entry.CornerRadius = 18;
            UiKit.Label(entry.Transform, $"Level{n}Caption", "LEVEL", 24, Palette.Muted, TextAnchor.MiddleCenter, 0.5f, 0, 0, 16, slotW, 34);
            UiKit.Label(entry.Transform, $"Level{n}Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 76,
                Palette.Text, TextAnchor.MiddleCenter, 0.5f, 0.5f, 0, 14, slotW, 100);
            if (n == 1)
                continue;

            var lockPanel = UiKit.Cover(slot.Transform, $"Level{n}Lock", Palette.Locked, blocking: true);
            lockPanel.CornerRadius = 18;
            UiKit.Label(lockPanel.Transform, $"Level{n}LockCaption", "LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                22, Palette.Muted, TextAnchor.MiddleCenter, 0.5f, 0, 0, 12, slotW, 30);
            UiKit.Picture(lockPanel.Transform, $"Level{n}Padlock", MenuArt.Padlock, 0.5f, 0, 0, 44, 64, 64);
            UiKit.Button(lockPanel.Transform, $"Level{n}Unlock", "WATCH AD", 0.5f, 1, 0, -14, 140, 46,
                Palette.Green, Palette.GreenDark, 22, () => menu.UnlockLevel(level));
            lockPanel.SceneObject.SetActive(false);
            locks[n - 2] = lockPanel.SceneObject;
            entries[n - 2] = entry.SceneObject;
        }
        UiKit.Label(card.Transform, "LevelSelectionHint", "Clear a level to open the next one, or watch an advert to unlock it.",
            22, Palette.Muted, TextAnchor.MiddleCenter, 0.5f, 1, 0, -18, 900, 36);

        menu.levelLock = locks;
        menu.levelss = entries;
        menu.selectionDailog = dialog;
        dialog.SetActive(false);
    }

    // ----- garage -----

    private static void BuildGarage(SceneObject canvas, mainmenu menu)
    {
        var dialog = UiKit.Cover(canvas.Transform, "GarageDialog", Color.Clear, blocking: false).SceneObject;

        // The garage's cars stand on the quay's turntable and turn with it; they show only while the garage is open.
        var stand = new SceneObject("GarageCars", dialog.Transform);
        stand.Transform.Position = new Vector3(0, -1.05f, 0);
        stand.AddComponent<MenuTurntable>();

        var cars = new SceneObject[4];
        var names = new nameOfCar[4];
        var title = UiKit.Label(dialog.Transform, "CarName", CarTitles[0], 44, Palette.Text, TextAnchor.MiddleCenter, 0.5f, 0, 0, 112, 600, 60);
        for (int i = 0; i < 4; i++)
        {
            var car = CarModels.BuildModel(i + 1, stand.Transform);
            car.Transform.LocalPosition = new Vector3(0, 1.05f, 0); // wheels on the turntable's top
            var n = car.AddComponent<nameOfCar>();
            n.name = title;
            n.nameGiven = CarTitles[i];
            names[i] = n;
            cars[i] = car;
            if (i > 0)
                car.SetActive(false);
        }
        var caption = dialog.AddComponent<MenuCarCaption>();
        caption.cars = names;

        var bar = UiKit.Placed<Panel>(dialog.Transform, "GarageTopBar", 0, 0, 0, 0, 1280, 100);
        bar.Color = Palette.Navy;
        bar.RaycastTarget = true;
        UiKit.Label(bar.Transform, "GarageTitle", "GARAGE", 52, Palette.Gold, TextAnchor.MiddleCenter, 0.5f, 0.5f, 0, 0, 500, 80);
        UiKit.Button(bar.Transform, "GarageCloseButton", "< MENU", 0, 0.5f, 24, 0, 180, 64, Palette.Red, Palette.RedDark, 30, menu.closeBtn);

        var back = UiKit.Button(dialog.Transform, "GarageBackButton", "<", 0, 0.5f, 48, 20, 104, 104, Palette.NavyLight, Palette.Navy, 60, null);
        back.CornerRadius = 52;
        var forward = UiKit.Button(dialog.Transform, "GarageForwardButton", ">", 1, 0.5f, -48, 20, 104, 104, Palette.NavyLight, Palette.Navy, 60, null);
        forward.CornerRadius = 52;
        back.SceneObject.SetActive(false);

        var lockSign = UiKit.Card(dialog.Transform, "LockSign", 0, 0, 40, 124, 250, 62, new Color(0.55f, 0.1f, 0.1f, 0.9f), 31);
        lockSign.RaycastTarget = false;
        UiKit.Picture(lockSign.Transform, "LockSignIcon", MenuArt.Padlock, 0, 0.5f, 14, 0, 46, 46);
        UiKit.Label(lockSign.Transform, "LockSignText", "LOCKED", 32, Palette.Text, TextAnchor.MiddleCenter, 0, 0.5f, 64, 0, 170, 56);
        lockSign.SceneObject.SetActive(false);

        var play = UiKit.Button(dialog.Transform, "GaragePlayButton", "PLAY", 0.5f, 1, 0, -36, 340, 92, Palette.Green, Palette.GreenDark, 48, menu.play);

        var manager = new SceneObject("GarageManager");
        var garage = manager.AddComponent<maimmenuManager>();
        var purchase = UiKit.Label(dialog.Transform, "PurchaseText", "", 38, Palette.Warning, TextAnchor.MiddleCenter, 0.5f, 1, 0, -146, 700, 50);
        purchase.Enabled = false;

        Button Buy(int car, int price, Action act)
        {
            var b = UiKit.Button(dialog.Transform, $"BuyCar{car}Button", "", 0.5f, 1, 0, -36, 380, 92, Palette.Orange, Palette.OrangeDark, 0, act);
            UiKit.Label(b.Transform, $"BuyCar{car}Caption", "BUY", 44, Palette.Text, TextAnchor.MiddleLeft, 0, 0.5f, 40, 0, 120, 80);
            UiKit.Picture(b.Transform, $"BuyCar{car}Coin", MenuArt.Coin, 0, 0.5f, 150, 0, 50, 50);
            UiKit.Label(b.Transform, $"BuyCar{car}Price", price.ToString(System.Globalization.CultureInfo.InvariantCulture), 44,
                Palette.Gold, TextAnchor.MiddleLeft, 0, 0.5f, 212, 0, 150, 80);
            b.SceneObject.SetActive(false);
            return b;
        }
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

        var shown = manager.AddComponent<pref>();
        shown.car1 = cars[0];
        shown.car2 = cars[1];
        shown.car3 = cars[2];
        shown.car4 = cars[3];

        var backScript = back.SceneObject.AddComponent<backbutton>();
        var forwardScript = forward.SceneObject.AddComponent<forwardButton>();
        backScript.car1 = forwardScript.car1 = cars[0];
        backScript.car2 = forwardScript.car2 = cars[1];
        backScript.car3 = forwardScript.car3 = cars[2];
        backScript.car4 = forwardScript.car4 = cars[3];
        backScript.forward = forwardScript.forward = forward.SceneObject;
        backScript.backward = forwardScript.backward = back.SceneObject;
        backScript.purchasetext = forwardScript.purchasetext = purchase;
        back.Click += backScript.onchange;
        forward.Click += forwardScript.onchange;

        menu.mainmenuDailog = dialog;
        menu.forwardbutton = forward.SceneObject;
        dialog.SetActive(false);
    }

    private static void Lamp(Transform parent, string name, Vector3 position, Color color)
    {
        var go = new SceneObject(name, parent);
        go.Transform.Position = position;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = 1.6f;
        l.Range = 14f;
    }

    // ----- settings, help, quit -----

    private static void BuildSettings(SceneObject canvas, mainmenu menu)
    {
        var dialog = UiKit.Cover(canvas.Transform, "SettingsDialog", Palette.Dim, blocking: true).SceneObject;
        var card = UiKit.Card(dialog.Transform, "SettingsCard", 0.5f, 0.5f, 0, 0, 720, 460, Palette.Navy).SceneObject;
        UiKit.Label(card.Transform, "SettingsTitle", "SETTINGS", 50, Palette.Gold, TextAnchor.MiddleCenter, 0.5f, 0, 0, 22, 500, 70);
        CloseButton(card.Transform, "SettingsCloseButton", menu.closeBtn);

        menu.sound = SettingRow(card, "Sound", "Sound", 130, MenuArt.SoundOn, menu.SondONOFF,
            MenuArt.SoundOn, "On", MenuArt.SoundOff, "Off");
        menu.Control = SettingRow(card, "Control", "Steering", 250, MenuArt.Tilt, menu.ChangeControl,
            MenuArt.Tilt, "Tilt the phone", MenuArt.Buttons, "On-screen buttons");
        UiKit.Button(card.Transform, "SettingsDoneButton", "DONE", 0.5f, 1, 0, -30, 240, 72, Palette.Orange, Palette.OrangeDark, 34, menu.closeBtn);
        menu.settingsDialog = dialog;
        dialog.SetActive(false);
    }

    /// <summary>A settings row: a name on the left, the switch (button and picture on one object) and its words on the right.</summary>
    private static SceneObject SettingRow(SceneObject card, string key, string title, float y, Sprite sprite, Action toggle,
        Sprite first, string firstText, Sprite second, string secondText)
    {
        UiKit.Label(card.Transform, key + "Label", title, 38, Palette.Text, TextAnchor.MiddleLeft, 0, 0, 60, y, 240, 80);
        var sw = UiKit.Button(card.Transform, key + "Switch", "", 0, 0, 300, y + 8, 160, 64, Palette.SlateDark, Palette.SlateDark, 0, toggle);
        sw.CornerRadius = 32;
        var image = sw.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Anchor = sw.Anchor;
        image.Pivot = sw.Pivot;
        image.Offset = sw.Offset;
        image.Size = sw.Size;
        var words = UiKit.Label(card.Transform, key + "State", firstText, 30, Palette.Muted, TextAnchor.MiddleLeft, 0, 0, 484, y, 220, 80);
        var c = sw.SceneObject.AddComponent<MenuSwitchCaption>();
        c.image = image;
        c.label = words;
        c.first = first;
        c.firstText = firstText;
        c.second = second;
        c.secondText = secondText;
        return sw.SceneObject;
    }

    private static SceneObject BuildHelp(SceneObject canvas, mainmenu menu)
    {
        var dialog = UiKit.Cover(canvas.Transform, "HelpPanel", Palette.Dim, blocking: true).SceneObject;
        var card = UiKit.Card(dialog.Transform, "HelpCard", 0.5f, 0.5f, 0, 0, 940, 560, Palette.Navy).SceneObject;
        UiKit.Label(card.Transform, "HelpTitle", "HOW TO PLAY", 50, Palette.Gold, TextAnchor.MiddleCenter, 0.5f, 0, 0, 22, 600, 70);
        CloseButton(card.Transform, "HelpCloseButton", menu.closeBtn);
        string[] lines =
        {
            "Raise the height slider to take off, lower it to land.",
            "Steer with the on-screen arrows, or tilt the phone (see Settings).",
            "Fly through the rings or destroy the enemy cars,",
            "then park in the level's parking zone to win.",
            "Water, a crash in the air or a ruined city loses the level.",
            "Rings and destroyed enemies earn coins: buy new cars in the garage.",
        };
        for (int i = 0; i < lines.Length; i++)
        {
            UiKit.Label(card.Transform, "HelpLine" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), lines[i], 28,
                Palette.Text, TextAnchor.MiddleLeft, 0, 0, 60, 120 + i * 62, 840, 52);
        }
        dialog.SetActive(false);
        return dialog;
    }

    private static SceneObject BuildQuitDialog(SceneObject canvas, mainmenu menu)
    {
        var dialog = UiKit.Cover(canvas.Transform, "QuitDialog", Palette.Dim, blocking: true).SceneObject;
        var card = UiKit.Card(dialog.Transform, "QuitCard", 0.5f, 0.5f, 0, 0, 620, 300, Palette.Navy).SceneObject;
        UiKit.Label(card.Transform, "QuitTitle", "Leave the game?", 46, Palette.Text, TextAnchor.MiddleCenter, 0.5f, 0, 0, 40, 560, 80);
        UiKit.Button(card.Transform, "YesQuitButton", "YES", 0.5f, 1, -130, -44, 220, 84, Palette.Red, Palette.RedDark, 40, menu.yesQuit);
        UiKit.Button(card.Transform, "NoQuitButton", "NO", 0.5f, 1, 130, -44, 220, 84, Palette.Teal, Palette.TealDark, 40, menu.noQuit);
        dialog.SetActive(false);
        return dialog;
    }

    // ----- start-up image and loading screen -----

    private static void BuildLoadingScreen(SceneObject canvas, mainmenu menu)
    {
        var screen = UiKit.Add<Image>(canvas.Transform, "LoadingScreen");
        screen.Stretch = Vector4.Zero;
        screen.Sprite = MenuArt.SplashSprite;
        var go = screen.SceneObject;
        var shade = UiKit.Placed<Panel>(go.Transform, "LoadingShade", 0, 1, 0, 0, 1280, 230);
        shade.Color = new Color(0.02f, 0.05f, 0.12f, 0.72f);
        UiKit.Label(go.Transform, "LoadingTitle", "FLYING CAR", 84, Palette.Gold, TextAnchor.MiddleCenter, 0.5f, 0, 0, 90, 900, 110);
        UiKit.Label(go.Transform, "LoadingCaption", "Loading the mission...", 34, Palette.Text, TextAnchor.MiddleLeft, 0.5f, 1, -200, -150, 800, 50);
        var percent = UiKit.Label(go.Transform, "LoadingPercentage", "0 % ", 38, Palette.Gold, TextAnchor.MiddleRight, 0.5f, 1, 200, -150, 800, 50);
        var bar = UiKit.Placed<Slider>(go.Transform, "LoadingBar", 0.5f, 1, 0, -90, 800, 34);
        bar.Interactable = false;
        bar.RaycastTarget = false;
        bar.TrackColor = new Color(1f, 1f, 1f, 0.18f);
        bar.FillColor = Palette.Orange;
        bar.HandleColor = Palette.Gold;
        UiKit.Label(go.Transform, "LoadingTip", "Tip: lower the height slider gently to land without a crash.", 24, Palette.Muted,
            TextAnchor.MiddleCenter, 0.5f, 1, 0, -36, 1000, 36);

        var controller = new SceneObject("LoadingController");
        var loader = controller.AddComponent<loadingScreen>();
        loader.loadingScreenobj = go;
        loader.slider = bar;
        loader.Percentage = percent;
        menu.loadingScreen = go;
        menu.loadingScreenScript = loader;
        go.SetActive(false);
    }

    private static SceneObject BuildStartImage(SceneObject canvas)
    {
        var image = UiKit.Add<Image>(canvas.Transform, "LoadingImage");
        image.Stretch = Vector4.Zero;
        image.Sprite = MenuArt.SplashSprite;
        var go = image.SceneObject;
        UiKit.Label(go.Transform, "LoadingImageTitle", "FLYING CAR", 120, Palette.Gold, TextAnchor.MiddleCenter, 0.5f, 0.5f, 0, -150, 1000, 150);
        UiKit.Label(go.Transform, "LoadingImageSubtitle", "Drive. Take off. Save the city.", 36, Palette.Text, TextAnchor.MiddleCenter, 0.5f, 0.5f, 0, -50, 1000, 60);
        go.SetActive(false);
        return go;
    }

    /// <summary>A round close button in the top right corner of a card.</summary>
    private static Button CloseButton(Transform card, string name, Action click) =>
        UiKit.Button(card, name, "X", 1, 0, -18, 18, 60, 60, Palette.Red, Palette.RedDark, 30, click);
}
