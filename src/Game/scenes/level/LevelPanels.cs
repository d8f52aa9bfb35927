using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The level controller's screens under one canvas (1280x720 reference), handed to a <see cref="gameManagers"/>:
/// the briefing, the HUD, the pause, game-over, level-complete and all-missions panels, the seven help slides
/// and the loading overlay.
/// </summary>
public sealed partial class LevelPanels : MissionCanvas
{
    // Object names of the buttons, screen by screen (tests and the scene press them by name), and of the city's bar.
    public const string StartButton = "StartBtn", GotItButton = "HelpGotItBtn";
    public const string PauseButton = "PauseBtn", FireButtonName = "FireButton", SwitchWeaponButtonName = "SwitchWeaponButton";
    public const string ResumeButton = "ResumeBtn", PauseRestartButton = "PauseRestartBtn", PauseHomeButton = "PauseHomeBtn";
    public const string GameOverRestartButton = "GameOverRestartBtn", GameOverHomeButton = "GameOverHomeBtn";
    public const string NextButton = "NextBtn", LevelCompleteRestartButton = "LevelCompleteRestartBtn", LevelCompleteHomeButton = "LevelCompleteHomeBtn";
    public const string MoreLevelsRestartButton = "MoreLevelsRestartBtn", MoreLevelsHomeButton = "MoreLevelsHomeBtn";
    public const string CityHealthSliderName = "CityHealthSlider", CityWarningName = "CityWarning";

    /// <summary>The fire hint of the firing lesson: the button and the key.</summary>
    public const string FireHintText = "Tap FIRE (or hold X) to shoot the enemy cars  >>";

    /// <summary>Names of the ok and the skip button of help slide <paramref name="slide"/> (1..6).</summary>
    public static string HelpOkButton(int slide) => "HelpOkBtn" + slide;
    public static string HelpSkipButton(int slide) => "HelpSkipBtn" + slide;

    /// <summary>Object names of the seven help slides, in the order ok steps through them.</summary>
    public static readonly IReadOnlyList<string> HelpSlideNames = new[]
    {
        "RingsStatusPic", "CarsEnemiesStatusPic", "TimerPic", "pointsPic", "MapPic", "ControlsPic", "forwardBackwardPic",
    };

    private LevelPanels(Canvas canvas) : base(canvas) { }

    public SceneObject MoreLevels { get; private set; } = null!;
    public SceneObject GameHelp { get; private set; } = null!;
    public IReadOnlyList<SceneObject> HelpSlides { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject LoadingScreen { get; private set; } = null!;
    public AudioSource LoadingSound { get; private set; } = null!;
    /// <summary>The city health panel, and its bar (0..400).</summary>
    public SceneObject HealthPanel { get; private set; } = null!;
    public Slider CityHealth { get; private set; } = null!;
    /// <summary>The weapon-switch button over the fire button (shown and hidden with it), and its caption naming the weapon.</summary>
    public Button SwitchWeaponButton { get; private set; } = null!;
    public Text SwitchWeaponLabel { get; private set; } = null!;
    public SceneObject Timer { get; private set; } = null!;

    /// <summary>The tilt line's watcher; it names how to bring the touch buttons back too.</summary>
    public SteeringHint SteeringHint { get; private set; } = null!;

    /// <summary>Hides the touch buttons while the keys are in use; the level scene gives it the car's buttons too.</summary>
    public TouchButtons Touch { get; private set; } = null!;
    public SceneObject Tellers { get; private set; } = null!;
    public SceneObject FireButtonTeller { get; private set; } = null!;
    /// <summary>The English lines over the mission text, the pause panel's copy of it, and the end panels' lines.</summary>
    public Text StartEnglish { get; private set; } = null!;
    public Text PauseMission { get; private set; } = null!;
    public Text PauseEnglish { get; private set; } = null!;
    public Text GameOverCause { get; private set; } = null!;
    public Text CompleteResult { get; private set; } = null!;
    public Text MoreLevelsResult { get; private set; } = null!;

    private const float NoteSize = 26f;

    public static readonly Color EnglishColor = new(0.7f, 0.88f, 1f);

    public const string EnemyLabelsName = "EnemyLabels";

    /// <summary>
    /// Builds the panels under a new screen canvas "LevelCanvas" and hands them to <paramref name="gm"/>, whose
    /// actions the buttons call. The dialogs, the HUD, the hints, the help and the loading overlay start hidden.
    /// </summary>
    public static LevelPanels Build(gameManagers gm)
    {
        var canvasObject = new SceneObject("LevelCanvas");
        var p = new LevelPanels(canvasObject.AddComponent<Canvas>());
        var root = canvasObject.Transform;

        // The enemies' floating labels live in a layer of their own, first under the canvas, so the HUD and
        // every panel and dialog draw over them. It is the screen canvas the labels look for by its tag.
        Full(root, EnemyLabelsName, Color.Clear).Tag = "Canvas";

        p.BuildHud(gm, root);
        p.BuildStart(gm, root);
        p.BuildDialogs(gm, root);
        p.Record = RecordStrip.Build(root, RunMode.Level);
        p.BuildLoading(gm, root);
        p.BuildGuidance(gm);
        return p;
    }

    // ----- the screens -----

    private void BuildHud(gameManagers gm, Transform root)
    {
        HUD = Full(root, "HUD", Color.Clear);
        var hud = HUD.Transform;

        PauseButtonOn(hud, PauseButton, gm.pause);

        // Mission counters, top left under the pause button.
        var look = new CounterLook(190f, 56f, 44f, 34f, 62f, 124f, 50f);
        gm.ringsPassedCountText = Counter(hud, "RingCounter", "RingIcon", "RingsCountText", RingSprite, 20f, 120f, look);
        gm.cardestroycounttext = Counter(hud, "CarCounter", "CarIcon", "CarsCountText", CarSprite, 20f, 186f, look);

        // Elapsed time, top centre; the clock badge beside it is the level's time display.
        var time = Box(hud, "TimeBox", HudBoxColor);
        time.Place(0.5f, 0f, 0f, 16f, 230f, 60f);
        gm.timerText = UiKit.Caption(time.Transform, "TimerText", "0:0.00", 40f);
        Timer = Box(hud, "timer", HudBoxColor).Place(0.5f, 0f, -160f, 16f, 80f, 60f).SceneObject;
        UiKit.Picture(Timer.Transform, "ClockIcon", ClockSprite).Place(0.5f, 0.5f, 0f, 0f, 44f, 44f);
        gm.timer = Timer;

        // Coins, top left beside the pause button (the right side belongs to the car's controls).
        gm.coinCount = Counter(hud, "CoinBox", "CoinIcon", "CoinCountText", CoinSprite, 120f, 22f,
            new CounterLook(220f, 60f, 46f, 36f, 58f, 156f, 54f), " 0");
        gm.coinCount.Color = Accent;

        // City health, under the clock and the steering line (levels with flying enemies).
        HealthPanel = Box(hud, "HealthSlider", HudBoxColor).Place(0.5f, 0f, 0f, 126f, 460f, 46f).SceneObject;
        UiKit.Label(HealthPanel.Transform, "CityHealthLabel", "CITY", 24f, TextAlign.Left).Place(0f, 0.5f, 12f, 0f, 80f, 40f);
        CityHealth = UiKit.Placed<Slider>(HealthPanel.Transform, CityHealthSliderName, 0f, 0.5f, 90f, 0f, 356f, 24f);
        CityHealth.MinValue = 0f;
        CityHealth.MaxValue = 400f;
        CityHealth.Value = 400f;
        CityHealth.Interactable = false;
        CityHealth.FillColor = new Color(0.9f, 0.25f, 0.2f);
        gm.HealthSlider = HealthPanel;
        // The warning over the city's bar while the city is hit: inside the bar's box, so it covers nothing else
        // (the gun sight flies just below it) and shows only where the bar does.
        var warning = UiKit.Label(HealthPanel.Transform, CityWarningName, CityUnderFire.WarningText, 24f, TextAlign.Center);
        warning.Place(0f, 0.5f, 90f, 0f, 356f, 40f);
        warning.Color = Color.White;
        warning.SceneObject.SetActive(false);
        var underFire = HealthPanel.AddComponent<CityUnderFire>();
        underFire.warning = warning.SceneObject;
        underFire.box = HealthPanel.GetComponent<Panel>()!;

        // Fire button, bottom right just left of the car's pedals.
        FireButton = FireButtonOn(hud, FireButtonName);
        gm.fireButton = FireButton.SceneObject;

        // The weapon switch sits just above the fire button, as its child, so the level table's fire flag
        // shows and hides both.
        SwitchWeaponButton = UiKit.Button(FireButton.Transform, SwitchWeaponButtonName, "WEAPON", "SwitchWeaponLabel", 20f, null);
        SwitchWeaponButton.Anchor = new Vector2(0.5f, 0f);
        SwitchWeaponButton.Pivot = new Vector2(0.5f, 1f);
        SwitchWeaponButton.Offset = new Vector2(0f, -14f);
        SwitchWeaponButton.Size = new Vector2(120f, 64f);
        SwitchWeaponButton.Color = new Color(0.55f, 0.3f, 0.08f, 0.95f);
        SwitchWeaponButton.CornerRadius = 18f;
        SwitchWeaponLabel = SwitchWeaponButton.Transform.Find("SwitchWeaponLabel")!.SceneObject.GetComponent<Text>()!;

        // Only the counters the level asks for, and the fire hint while enemies are left.
        var counters = new SceneObject("hudCounters", hud).AddComponent<HudCounters>();
        counters.controller = gm;
        counters.ringCounter = hud.Find("RingCounter")!.SceneObject.GetComponent<Widget>()!;
        counters.carCounter = hud.Find("CarCounter")!.SceneObject.GetComponent<Widget>()!;

        // Hints.
        // The ring hint sits low in the middle, clear of the ring guide arrow ahead of the car.
        Tellers = HintBox(hud, "tellers", RingHint.NextRing, 0f, -110f, 640f);
        var ringHint = Tellers.AddComponent<RingHint>();
        ringHint.label = Tellers.Transform.Find("tellersText")!.SceneObject.GetComponent<Text>()!;
        ringHint.controller = gm;
        gm.tellers = Tellers;

        var steering = UiKit.Placed<Panel>(hud, "steeringHint", 0.5f, 0f, 0f, 84f, 860f, 34f).SceneObject;
        // Hidden until its watcher knows the steering: it shares its place with the keys line.
        steering.SetActive(false);
        var steeringText = UiKit.Caption(steering.Transform, "steeringHintText", SteeringHint.TiltText, 21f);
        steeringText.Color = new Color(1f, 1f, 1f, 0.9f);
        var steeringHint = new SceneObject("steeringHintWatcher", hud).AddComponent<SteeringHint>();
        steeringHint.hint = steering;
        steeringHint.label = steeringText;
        SteeringHint = steeringHint;
        // Above the radar, pointing at the fire button.
        FireButtonTeller = HintBox(hud, "firebuttonteller", FireHintText, -120f, -186f, 520f);
        FollowBindings.On(FireButtonTeller.Transform.Find("firebuttontellerText")!.SceneObject.GetComponent<Text>()!);
        gm.firebuttonteller = FireButtonTeller;
        counters.fireHint = FireButtonTeller;

        BuildHelp(gm, hud);
        HUD.SetActive(false);
        gm.HUD = HUD;
    }

    private void BuildHelp(gameManagers gm, Transform hud)
    {
        // A faint veil under the slides that stops touches reaching the HUD's and the car's buttons: the help
        // holds the mission until it is closed.
        GameHelp = Full(hud, "GameHelp", new Color(0f, 0f, 0f, 0.3f));
        var lessons = GameHelp.AddComponent<HelpLessons>();
        lessons.controller = gm;
        var slides = new SceneObject[HelpSlideNames.Count];
        lessons.titles = new Text[slides.Length];
        lessons.captions = new Text[slides.Length];
        for (int i = 0; i < slides.Length; i++)
        {
            var card = Box(GameHelp.Transform, HelpSlideNames[i], CardColor);
            card.Place(0.5f, 0.5f, 0f, 40f, 640f, 300f);
            card.CornerRadius = 16f;
            // The level's own texts and count are written when the help opens.
            lessons.titles[i] = UiKit.Label(card.Transform, "HelpTitle" + (i + 1), "HOW TO PLAY  " + (i + 1) + "/" + slides.Length, 24f, TextAlign.TopLeft);
            lessons.titles[i].Place(0f, 0f, 24f, 16f, 400f, 32f);
            var caption = UiKit.Label(card.Transform, "HelpCaption" + (i + 1), HelpLessons.Caption(i, 1, 1, false), 24f, TextAlign.Center);
            caption.Place(0.5f, 0f, 0f, 52f, 600f, 160f);
            lessons.captions[i] = caption;
            if (i < slides.Length - 1)
            {
                Btn(card.Transform, HelpOkButton(i + 1), "OK", gm.ok, GoButtonColor).Place(0.5f, 1f, 110f, -20f, 200f, 64f);
                Btn(card.Transform, HelpSkipButton(i + 1), "SKIP", gm.skip, Color.Gray).Place(0.5f, 1f, -110f, -20f, 200f, 64f);
            }
            else
                Btn(card.Transform, GotItButton, "GOT IT", gm.gotit, GoButtonColor).Place(0.5f, 1f, 0f, -20f, 240f, 64f);
            slides[i] = card.SceneObject;
            slides[i].SetActive(false);
        }
        HelpSlides = slides;
        // Shown with its first slide, so the veil is there only while a slide is.
        GameHelp.SetActive(false);
        gm.GameHelp = GameHelp;
        (gm.RingsStatusPic, gm.CarsEnemiesStatusPic, gm.TimerPic, gm.pointsPic) = (slides[0], slides[1], slides[2], slides[3]);
        (gm.MapPic, gm.ControlsPic, gm.forwardBackwardPic) = (slides[4], slides[5], slides[6]);
    }

    private void BuildStart(gameManagers gm, Transform root)
    {
        OnStart = Full(root, "OnStart", Dim);
        var card = Card(OnStart.Transform, "MissionCard", 1200f, 440f);
        Title(card, "MissionTitle", "MISSION", Accent);
        // The English line first and large, the mission text in Chinese beneath it.
        StartEnglish = UiKit.Label(card, "StartMissionEnglish", "", 40f, EnglishColor, TextAlign.Center,
            0.5f, 0f, 0f, 130f, 1160f, 110f);
        gm.startMissionTxt = UiKit.Label(card, "StartMissionText", "", 30f, TextAlign.Center);
        gm.startMissionTxt.Place(0.5f, 0f, 0f, 248f, 1160f, 50f);
        StartButtonOn(card, StartButton, gm.gameStart);
        OnStart.SetActive(false);
        gm.OnStart = OnStart;
    }

    private void BuildDialogs(gameManagers gm, Transform root)
    {
        PauseDialog = Dialog(root, "pauseDailog", "PAUSED", Color.White, new[] { "", "" }, NoteSize, null,
            (ResumeButton, "RESUME", gm.resume),
            (PauseRestartButton, "RESTART", gm.restart),
            (PauseHomeButton, "MAIN MENU", gm.mainmenuShow));
        gm.pauseDailog = PauseDialog;

        GameOverDialog = Dialog(root, "gameOverDailog", "MISSION FAILED", new Color(1f, 0.4f, 0.35f),
            new[] { "", "Your coins from this mission are kept." }, NoteSize, null,
            (GameOverRestartButton, "RESTART", gm.restart),
            (GameOverHomeButton, "MAIN MENU", gm.mainmenuShow));
        gm.gameOverDailog = GameOverDialog;

        LevelCompleteDialog = Dialog(root, "levelCompleteDailog", "MISSION COMPLETE", Accent, new[] { "" }, NoteSize, null,
            (NextButton, "NEXT LEVEL", gm.next),
            (LevelCompleteRestartButton, "PLAY AGAIN", gm.restart),
            (LevelCompleteHomeButton, "MAIN MENU", gm.mainmenuShow));
        gm.levelCompleteDailog = LevelCompleteDialog;

        MoreLevels = Dialog(root, "moreLevels", "ALL MISSIONS COMPLETE", Accent,
            new[] { "", "You have finished every mission. More levels are coming soon!" }, NoteSize, null,
            (MoreLevelsRestartButton, "PLAY AGAIN", gm.restart),
            (MoreLevelsHomeButton, "MAIN MENU", gm.mainmenuShow));
        gm.moreLevels = MoreLevels;

        // English first, the Chinese mission text beneath it.
        PauseEnglish = NoteOf(PauseDialog, 0, EnglishColor);
        PauseMission = NoteOf(PauseDialog, 1);
        GameOverCause = NoteOf(GameOverDialog, 0, new Color(1f, 0.75f, 0.7f));
        CompleteResult = NoteOf(LevelCompleteDialog, 0, Accent);
        MoreLevelsResult = NoteOf(MoreLevels, 0, Accent);
    }

    private void BuildLoading(gameManagers gm, Transform root)
    {
        // The sound sits on an always-active object so it plays (and follows the sound setting) at once.
        LoadingSound = new SceneObject("LoadingSound", root).AddComponent<AudioSource>();
        LoadingSound.Clip = LoadingClip;
        LoadingSound.Volume = 0.6f;
        gm.audios = LoadingSound;

        LoadingScreen = Full(root, "loadingscreen", new Color(0.03f, 0.05f, 0.1f, 1f));
        UiKit.Label(LoadingScreen.Transform, "LoadingText", "LOADING...", 48f, TextAlign.Center)
            .Place(0.5f, 0.5f, 0f, 0f, 600f, 80f);
        LoadingScreen.SetActive(false);
        gm.loadingscreen = LoadingScreen;
    }

    // ----- building blocks -----

    /// <summary>A hidden hint box low on the HUD, <paramref name="x"/> from the middle and <paramref name="y"/> above the foot.</summary>
    private static SceneObject HintBox(Transform parent, string name, string text, float x, float y, float width)
    {
        var box = Box(parent, name, new Color(0.05f, 0.3f, 0.55f, 0.85f));
        UiKit.Caption(box.Transform, name + "Text", text, 28f);
        box.Place(0.5f, 1f, x, y, width, 52f);
        box.SceneObject.SetActive(false);
        return box.SceneObject;
    }
}
