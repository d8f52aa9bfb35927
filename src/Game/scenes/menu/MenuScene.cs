using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The menu scene (build index 0), built in code: an evening view over the sea to the city, the first
/// menu, level selection with its locks, settings, help, the quit dialog, the garage with the four cars
/// on a turntable, the start-up image and the loading screen. Every button has an object name of its own.
/// </summary>
public static partial class MenuScene
{
    public const int BuildIndex = SceneIndex.Menu;
    public const string SceneName = "MainMenu";
    public const int LevelCount = 10;

    /// <summary>Object name of the first menu's button that opens the level selection for chases.</summary>
    public const string ChaseButton = "ChaseButton";

    /// <summary>Object name of the first menu's PLAY button.</summary>
    public const string PlayButtonName = "PlayButton";

    /// <summary>Object name of the WATCH AD button on the lock of <paramref name="level"/> (2 to 10).</summary>
    public static string UnlockButtonName(int level) => "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Unlock";

    /// <summary>Object name of the receiver the host sends its reward messages to.</summary>
    public const string ReceiverName = ReciveAndroidMsgUtil.ObjectName;

    private static readonly string[] CarTitles = { "Red Comet", "Blue Cruiser", "Yellow Thunder", "White Falcon" };

    public static void Register(GameEngine engine) => engine.RegisterScene(BuildIndex, SceneName, Build);

    /// <summary>
    /// Starts drawing the menu's pictures and music on the thread pool (they are made once a run): a program
    /// that opens on the menu calls it first, so the first build does not make them one after another.
    /// </summary>
    public static Task PrepareArtInBackground() => MenuArt.MakeAllInBackground();

    /// <summary>
    /// As <see cref="PrepareArtInBackground()"/>, reading the art from the cache in <paramref name="dataFolder"/>
    /// when it holds this build's, and keeping it there otherwise; a cache that cannot be used costs one line to
    /// <paramref name="report"/>.
    /// </summary>
    public static Task PrepareArtInBackground(string dataFolder, Action<string> report) =>
        MenuArt.MakeAllInBackground(CheckedFile.PathIn(dataFolder, MenuArtCache.FileName), report);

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
        if (engine.Prefs.ReadOnly)
            BuildNotSavedNote(menu.FirstMenu);
        BuildGarage(canvasGo, menu);
        menu.cointext = BuildCoinBadge(canvasGo);
        BuildLevelSelection(canvasGo, menu);
        BuildSettings(canvasGo, menu);
        menu.helpmenu = BuildHelp(canvasGo, menu);
        menu.quitDailog = BuildQuitDialog(canvasGo, menu);
        BuildLoadingScreen(canvasGo, menu);
        menu.loadingimage = BuildStartImage(canvasGo);
        // Tab / arrows and Enter work the menus without a mouse.
        canvasGo.AddComponent<KeyboardFocus>().roots = new[] { canvasGo };

        var rig = camera.SceneObject.AddComponent<MenuCameraRig>();
        rig.garage = menu.mainmenuDailog;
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

        UiKit.Label(first.Transform, "Title", "FLYING CAR", 92, Palette.Gold, TextAlign.Left, 0, 0, 56, 40, 700, 110);
        UiKit.Label(first.Transform, "Subtitle", "Ten missions over the city by the sea", 28, Palette.Muted, TextAlign.Left, 0, 0, 62, 146, 700, 40);

        UiKit.Button(first.Transform, PlayButtonName, "PLAY", 0, 0, 60, 220, 240, 96, Palette.Orange, Palette.OrangeDark, 50, menu.play);
        UiKit.Button(first.Transform, ChaseButton, "CHASE", 0, 0, 316, 220, 144, 96, Palette.Red, Palette.RedDark, 34, menu.chasebutton);
        UiKit.Button(first.Transform, "GarageButton", "GARAGE", 0, 0, 60, 334, 400, 70, Palette.Teal, Palette.TealDark, 34, menu.garragebutton);
        UiKit.Button(first.Transform, "SettingsButton", "SETTINGS", 0, 0, 60, 418, 400, 70, Palette.Teal, Palette.TealDark, 34, menu.settingbutton);
        UiKit.Button(first.Transform, "HelpButton", "HOW TO PLAY", 0, 0, 60, 502, 400, 70, Palette.Teal, Palette.TealDark, 34, menu.helpbutton);
        UiKit.Button(first.Transform, "QuitButton", "QUIT", 0, 0, 60, 586, 400, 70, Palette.Red, Palette.RedDark, 34, menu.quitbtn);

        // The small row of extras in the bottom right corner: they belong to the phone's store, so on this
        // platform each opens a note saying what it does there.
        var note = BuildPhoneNote(canvas, menu);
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
                Palette.NavyLight, Palette.Navy, 22, () =>
                {
                    act();
                    note.Show(caption);
                });
        }
        return first;
    }

    /// <summary>Object name of the note that says what an extra of the first menu does on a phone.</summary>
    public const string PhoneNoteName = "PhoneNote";

    /// <summary>The note over the first menu that says what an extra does on a phone, hidden.</summary>
    private static MenuPhoneNote BuildPhoneNote(SceneObject canvas, mainmenu menu)
    {
        var dialog = UiKit.Cover(canvas.Transform, PhoneNoteName, Palette.Dim, blocking: true).SceneObject;
        var card = UiKit.Card(dialog.Transform, "PhoneNoteCard", 0.5f, 0.5f, 0, 0, 860, 330, Palette.Navy).SceneObject;
        var note = dialog.AddComponent<MenuPhoneNote>();
        note.title = UiKit.Label(card.Transform, "PhoneNoteTitle", "", 46, Palette.Gold, TextAlign.Center, 0.5f, 0, 0, 24, 600, 70);
        note.line = UiKit.Label(card.Transform, "PhoneNoteLine", "", 28, Palette.Text, TextAlign.Center, 0.5f, 0, 0, 110, 800, 48);
        UiKit.Label(card.Transform, "PhoneNoteDesktop", MenuPhoneNote.DesktopLine, 24, Palette.Muted, TextAlign.Center, 0.5f, 0, 0, 164, 800, 40);
        CloseButton(card.Transform, "PhoneNoteCloseButton", note.Close);
        UiKit.Button(card.Transform, "PhoneNoteOkButton", "OK", 0.5f, 1, 0, -30, 220, 72, Palette.Orange, Palette.OrangeDark, 34, note.Close);
        menu.phoneNote = dialog;
        dialog.SetActive(false);
        return note;
    }

    /// <summary>Object name of the first menu's note that progress will not be saved (only where it will not be).</summary>
    public const string NotSavedNote = "NotSavedNote";

    /// <summary>Under the first menu's buttons: the data folder takes no files, so nothing of this run is kept.</summary>
    private static void BuildNotSavedNote(SceneObject first) =>
        UiKit.Label(first.Transform, NotSavedNote, "Progress is not saved: the data folder is read-only.", 22, Palette.Warning,
            TextAlign.Left, 0, 0, 62, 664, 456, 36);

    private static Text BuildCoinBadge(SceneObject canvas)
    {
        var badge = UiKit.Card(canvas.Transform, "CoinBadge", 1, 0, -28, 28, 230, 64, Palette.Navy, 32);
        badge.TakesPointer = false;
        UiKit.Picture(badge.Transform, "CoinIcon", MenuArt.Coin, 0, 0.5f, 10, 0, 48, 48);
        return UiKit.Label(badge.Transform, "CoinText", " 0", 36, Palette.Gold, TextAlign.Left, 0, 0.5f, 64, 0, 156, 56);
    }
}
