using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The chase controller's panels on their own canvas, in the level panels' look: the start card, the HUD with
/// its four counters, FIRE, the weapon button and the radar, and the pause, game-over and level-complete dialogs.
/// </summary>
public sealed class ChasePanels : MissionCanvas
{
    // Object names of the buttons, screen by screen, and of the radar.
    public const string StartButton = "ChaseStartBtn";
    public const string PauseButton = "ChasePauseBtn", FireButtonName = "ChaseFireButton", WeaponButtonName = "ChaseWeaponButton";
    public const string ResumeButton = "ChaseResumeBtn", PauseHomeButton = "ChasePauseHomeBtn";
    public const string GameOverRestartButton = "ChaseGameOverRestartBtn", GameOverHomeButton = "ChaseGameOverHomeBtn";
    public const string NextButton = "ChaseNextBtn", LevelCompleteHomeButton = "ChaseLevelCompleteHomeBtn";
    public const string RadarName = "chaseRadar";

    /// <summary>The type size of the dialogs' notes, and where their buttons begin.</summary>
    private const float NoteSize = 28f;
    private const float ButtonsTop = 180f;

    private ChasePanels(Canvas canvas) : base(canvas) { }

    public Button WeaponButton { get; private set; } = null!;
    public Radar Radar { get; private set; } = null!;

    /// <summary>What the radar shows: the enemies and rings of the chase round the car in use.</summary>
    public ChaseRadarMarks RadarMarks { get; } = new();

    public static ChasePanels Build(gameManager gm)
    {
        var canvasObject = new SceneObject("ChaseCanvas") { Tag = "Canvas" };
        var p = new ChasePanels(canvasObject.AddComponent<Canvas>());
        var root = canvasObject.Transform;
        p.BuildHud(gm, root);
        p.BuildStart(gm, root);
        p.BuildDialogs(gm, root);
        p.Record = RecordStrip.Build(root, RunMode.Chase);
        return p;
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

        // The mission line, top centre.
        var mission = Box(hud, "ChaseMissionBox", HudBoxColor);
        mission.Place(0.5f, 0f, 0f, 16f, 420f, 56f);
        var line = UiKit.Caption(mission.Transform, "ChaseMissionLine", gameManager.ChaseMissionText.ToUpperInvariant(), 30f);
        line.Color = Accent;

        FireButton = FireButtonOn(hud, FireButtonName);
        WeaponButton = UiKit.Button(hud, WeaponButtonName, "WEAPON [R]", "ChaseWeaponButtonLabel", 22f, null);
        WeaponButton.Place(1f, 1f, -340f, -190f, 170f, 56f);

        UiKit.Label(hud, "ChaseKeysHint", "X fire   R weapon   W/S height   arrows steer", 20f, new Color(1f, 1f, 1f, 0.8f),
            TextAlign.Center, 0.5f, 0f, 0f, 80f, 700f, 30f);

        Radar = new SceneObject(RadarName, hud).AddComponent<Radar>();
        Radar.marks = RadarMarks;
        HUD.SetActive(false);
        gm.HUD = HUD;
    }

    private void BuildStart(gameManager gm, Transform root)
    {
        OnStart = Full(root, "OnStart", Dim);
        var card = Card(OnStart.Transform, "ChaseMissionCard", 1000f, 380f);
        Title(card, "ChaseMissionTitle", "CHASE", Accent);
        gm.startMissionTxt = UiKit.Label(card, "ChaseStartMissionText", gameManager.ChaseMissionText, 40f, TextAlign.Center);
        gm.startMissionTxt.Place(0.5f, 0f, 0f, 130f, 960f, 110f);
        StartButtonOn(card, StartButton, gm.gameStart);
        OnStart.SetActive(false);
        gm.OnStart = OnStart;
    }

    private void BuildDialogs(gameManager gm, Transform root)
    {
        PauseDialog = Dialog(root, "pauseDailog", "PAUSED", Color.White, new[] { "" }, NoteSize, ButtonsTop,
            (ResumeButton, "RESUME", gm.resume),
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
        NoteOf(LevelCompleteDialog, 0, Accent);
        gm.levelCompleteDailog = LevelCompleteDialog;
    }
}
