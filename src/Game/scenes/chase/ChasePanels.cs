using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The chase controller's panels on their own canvas, in the level panels' look: the briefing card with the
/// chase's goal, the HUD with its goal line, clock, four counters, objective marker, FIRE, the weapon button and
/// the radar, and the pause, game-over and level-complete dialogs. The enemies' floating labels sit in a layer of
/// their own under everything else.
/// </summary>
public sealed class ChasePanels : MissionCanvas
{
    // Object names of the buttons, screen by screen, and of the radar.
    public const string StartButton = "ChaseStartBtn", BackButton = "ChaseBackBtn";
    public const string PauseButton = "ChasePauseBtn", FireButtonName = "ChaseFireButton", WeaponButtonName = "ChaseWeaponButton";
    public const string ResumeButton = "ChaseResumeBtn", PauseRestartButton = "ChasePauseRestartBtn", PauseHomeButton = "ChasePauseHomeBtn";
    public const string GameOverRestartButton = "ChaseGameOverRestartBtn", GameOverHomeButton = "ChaseGameOverHomeBtn";
    public const string NextButton = "ChaseNextBtn", LevelCompleteHomeButton = "ChaseLevelCompleteHomeBtn";
    public const string RadarName = "chaseRadar";
    public const string EnemyLabelsName = "ChaseEnemyLabels";

    /// <summary>The type size of the dialogs' notes, and where their buttons begin.</summary>
    private const float NoteSize = 28f;
    private const float ButtonsTop = 180f;

    private ChasePanels(Canvas canvas) : base(canvas) { }

    public Button WeaponButton { get; private set; } = null!;
    public Radar Radar { get; private set; } = null!;

    /// <summary>The objective marker, and what it points at (the scene gives it the rings and the enemies).</summary>
    public ObjectiveMarker Marker { get; private set; } = null!;
    public ChaseObjective Objective { get; } = new();

    /// <summary>What the radar shows: the enemies and rings of the chase round the car in use.</summary>
    public ChaseRadarMarks RadarMarks { get; } = new();

    public static ChasePanels Build(gameManager gm)
    {
        var canvasObject = new SceneObject("ChaseCanvas");
        var p = new ChasePanels(canvasObject.AddComponent<Canvas>());
        var root = canvasObject.Transform;
        // The enemies' labels first under the canvas, so the HUD and every panel draw over them; it is the
        // screen canvas the labels look for by its tag.
        Full(root, EnemyLabelsName, Color.Clear).Tag = clampposition.CanvasTag;
        p.BuildHud(gm, root);
        p.BuildStart(gm, root);
        p.BuildDialogs(gm, root);
        p.Record = RecordStrip.Build(root, RunMode.Chase);
        p.BuildHelpers(gm, root);
        return p;
    }

    /// <summary>Tab and Enter work the briefing and the dialogs; the arrows and Space stay the car's.</summary>
    public KeyboardFocus Keyboard { get; private set; } = null!;

    /// <summary>Keeps the enemies' labels and the marker off the HUD's widgets; the scene adds the car's buttons and the sight.</summary>
    public HudKeepOut KeepOut { get; private set; } = null!;

    /// <summary>
    /// The labels' keep-out, and the keyboard's way through the panels: the back key resumes a pause and leaves the briefing and the end
    /// panels for the chase selection; Tab and Enter (Space too on the briefing, where the car is held) press
    /// their buttons.
    /// </summary>
    private void BuildHelpers(gameManager gm, Transform root)
    {
        var helpers = new SceneObject("chasePanelHelpers", root);
        KeepOut = helpers.AddComponent<HudKeepOut>();
        KeepOut.widgetRoots = new[] { HUD };
        KeepOut.skipped = new[] { Marker.SceneObject };
        KeepOut.labelLayer = root.Find(EnemyLabelsName);
        KeepOut.faded = new Widget[] { Marker.marker };
        KeepOut.pushed = new Widget[] { Marker.arrow, Marker.readout };
        KeepOut.radar = Radar;

        var back = helpers.AddComponent<MissionBackKey>();
        back.state = static () => (int)gameManager.menu;
        back.resume = gm.resume;
        back.leave = gm.back;
        back.gameOverPanel = GameOverDialog;
        Keyboard = helpers.AddComponent<KeyboardFocus>();
        Keyboard.roots = new[] { OnStart, PauseDialog, GameOverDialog, LevelCompleteDialog };
        Keyboard.arrowKeys = false;
        Keyboard.spaceClicks = false;
        Keyboard.spaceRoot = OnStart;
    }

    private void BuildHud(gameManager gm, Transform root)
    {
        HUD = Full(root, "HUD", Color.Clear);
        var hud = HUD.Transform;
        PauseButtonOn(hud, PauseButton, gm.pause);

        // The four counters down the left edge, a kind's icon and its "n/target" in each.
        var look = new CounterLook(170f, 48f, 38f, 30f, 54f, 110f, 44f);
        Text Row(string kind, int row, Sprite icon) =>
            Counter(hud, kind + "Counter", kind + "Icon", kind + "CountText", icon, 20f, 116f + row * 54f, look);
        gm.ringsPassedCountText = Row("Rings", 0, RingSprite);
        gm.carsHitCountText = Row("Cars", 1, CarSprite);
        gm.helisHitCountText = Row("Helis", 2, ChaseArt.HeliSprite);
        gm.tanksHitCountText = Row("Tanks", 3, ChaseArt.TankSprite);
        var counters = new SceneObject("chaseCounters", hud).AddComponent<ChaseCounters>();
        counters.controller = gm;
        counters.rows = new[] { gm.ringsPassedCountText, gm.carsHitCountText, gm.helisHitCountText, gm.tanksHitCountText }
            .Select(t => t.Transform.Parent!.SceneObject.GetComponent<Widget>()!).ToArray();

        // The goal line along the top, between the pause button and the car's MODE button, the clock under it.
        var mission = Box(hud, "ChaseMissionBox", HudBoxColor);
        mission.Place(0f, 0f, 124f, 12f, 760f, 46f);
        var line = UiKit.Caption(mission.Transform, "ChaseMissionLine", gameManager.ChaseMissionText.ToUpperInvariant(), 22f);
        line.Color = Accent;
        gm.missionLine = line;
        var time = Box(hud, "ChaseTimeBox", HudBoxColor);
        time.Place(0.5f, 0f, 0f, 62f, 200f, 44f);
        gm.clockText = UiKit.Caption(time.Transform, "ChaseTimerText", "0:0.00", 30f);

        FireButton = FireButtonOn(hud, FireButtonName);
        WeaponButton = UiKit.Button(hud, WeaponButtonName, "WEAPON [R]", "ChaseWeaponButtonLabel", 22f, null);
        WeaponButton.Place(1f, 1f, -340f, -190f, 170f, 56f);

        BuildKeyLines(hud);

        Marker = BuildObjectiveMarker(hud);
        Marker.source = Objective;
        Objective.controller = gm;

        Radar = new SceneObject(RadarName, hud).AddComponent<Radar>();
        Radar.marks = RadarMarks;
        HUD.SetActive(false);
        gm.HUD = HUD;
    }

    public const string KeysHintName = "ChaseKeysHint", SteeringHintName = "ChaseSteeringHint";

    /// <summary>The touch buttons, hidden while the keys are in use; the scene gives it the car's buttons.</summary>
    public TouchButtons Touch { get; private set; } = null!;

    /// <summary>
    /// Under the clock, as in a level: the line of the bound keys (with how to bring the touch buttons back while
    /// the keys have hidden them), or while steering is by tilt, the line of the keys that stand in for it.
    /// </summary>
    private void BuildKeyLines(Transform hud)
    {
        var white = new Color(1f, 1f, 1f, 0.9f);
        var keys = UiKit.Placed<Panel>(hud, KeysHintName, 0.5f, 0f, 0f, 110f, 860f, 34f).SceneObject;
        keys.SetActive(false); // shown by its watcher once it knows the steering
        var keysText = UiKit.Caption(keys.Transform, KeysHintName + "Text", KeysHint.KeysFireText, 21f);
        keysText.Color = white;
        var steering = UiKit.Placed<Panel>(hud, SteeringHintName, 0.5f, 0f, 0f, 110f, 860f, 34f).SceneObject;
        steering.SetActive(false);
        var steeringText = UiKit.Caption(steering.Transform, SteeringHintName + "Text", SteeringHint.TiltText, 21f);
        steeringText.Color = white;

        var watchers = new SceneObject("chaseHintWatchers", hud);
        Touch = watchers.AddComponent<TouchButtons>();
        Touch.holders = new[] { FireButton.SceneObject, WeaponButton.SceneObject };
        var keysHint = watchers.AddComponent<KeysHint>();
        keysHint.hint = keys;
        keysHint.label = keysText;
        keysHint.fireButton = FireButton.SceneObject;
        keysHint.touch = Touch;
        var steeringHint = watchers.AddComponent<SteeringHint>();
        steeringHint.hint = steering;
        steeringHint.label = steeringText;
        steeringHint.touch = Touch;
    }

    private void BuildStart(gameManager gm, Transform root)
    {
        OnStart = Full(root, "OnStart", Dim);
        var card = Card(OnStart.Transform, "ChaseMissionCard", 1100f, 560f);
        Title(card, "ChaseMissionTitle", "CHASE " + mainmenu.levelSelected.ToString(System.Globalization.CultureInfo.InvariantCulture), Accent);
        gm.startMissionTxt = UiKit.Label(card, "ChaseStartMissionText", gameManager.ChaseMissionText, 34f, TextAlign.Center);
        gm.startMissionTxt.Place(0.5f, 0f, 0f, 104f, 1060f, 50f);
        gm.goalLines = UiKit.Label(card, "ChaseGoalLines", "", 26f, TextAlign.Center);
        gm.goalLines.Place(0.5f, 0f, 0f, 166f, 1040f, 220f);
        StartButtonOn(card, StartButton, gm.gameStart);
        Btn(card, BackButton, "BACK", gm.back).Place(0f, 1f, 40f, -36f, 200f, 90f);
        OnStart.SetActive(false);
        gm.OnStart = OnStart;
    }

    private void BuildDialogs(gameManager gm, Transform root)
    {
        PauseDialog = Dialog(root, "pauseDailog", "PAUSED", Color.White, new[] { "" }, NoteSize, ButtonsTop,
            (ResumeButton, "RESUME", gm.resume),
            (PauseRestartButton, "RESTART", gm.restart),
            (PauseHomeButton, "MAIN MENU", gm.mainmenuShow));
        gm.pauseDailog = PauseDialog;
        gm.pauseMissionTxt = NoteOf(PauseDialog, 0);

        GameOverDialog = Dialog(root, "gameOverDailog", "CHASE FAILED", new Color(1f, 0.4f, 0.35f), new[] { "Your car was lost." }, NoteSize, ButtonsTop,
            (GameOverRestartButton, "RESTART", gm.restart),
            (GameOverHomeButton, "MAIN MENU", gm.mainmenuShow));
        gm.gameOverDailog = GameOverDialog;

        LevelCompleteDialog = Dialog(root, "levelCompleteDailog", "CHASE COMPLETE", Accent, new[] { "Every target down." }, NoteSize, ButtonsTop,
            (NextButton, "NEXT", gm.next),
            (LevelCompleteHomeButton, "MAIN MENU", gm.mainmenuShow));
        gm.resultLine = NoteOf(LevelCompleteDialog, 0, Accent);
        gm.levelCompleteDailog = LevelCompleteDialog;
    }
}
