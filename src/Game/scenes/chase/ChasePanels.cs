using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The chase controller's panels on their own canvas, in the level panels' look: the start card, the HUD with
/// the four counters "n/target" (rings, enemy cars, helicopters, tanks), the pause button, FIRE, the weapon
/// button and the radar, and the pause, game-over and level-complete dialogs.
/// </summary>
public sealed class ChasePanels
{
    public const string StartButton = "ChaseStartBtn";
    public const string PauseButton = "ChasePauseBtn";
    public const string ResumeButton = "ChaseResumeBtn";
    public const string PauseHomeButton = "ChasePauseHomeBtn";
    public const string GameOverRestartButton = "ChaseGameOverRestartBtn";
    public const string GameOverHomeButton = "ChaseGameOverHomeBtn";
    public const string NextButton = "ChaseNextBtn";
    public const string LevelCompleteHomeButton = "ChaseLevelCompleteHomeBtn";
    public const string FireButtonName = "ChaseFireButton";
    public const string WeaponButtonName = "ChaseWeaponButton";
    public const string RadarName = "chaseRadar";

    private ChasePanels(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }
    public SceneObject OnStart { get; private set; } = null!;
    public SceneObject HUD { get; private set; } = null!;
    public SceneObject PauseDialog { get; private set; } = null!;
    public SceneObject GameOverDialog { get; private set; } = null!;
    public SceneObject LevelCompleteDialog { get; private set; } = null!;
    public Button FireButton { get; private set; } = null!;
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
        return p;
    }

    private void BuildHud(gameManager gm, Transform root)
    {
        HUD = LevelPanels.Full(root, "HUD", Color.Clear);
        var hud = HUD.Transform;
        LevelPanels.Btn(hud, PauseButton, "II", gm.pause).Place(0f, 0f, 20f, 20f, 84f, 84f);

        gm.ringsPassedCountText = Counter(hud, "Rings", 0, LevelPanels.RingSprite);
        gm.carsHitCountText = Counter(hud, "Cars", 1, LevelPanels.CarSprite);
        gm.helisHitCountText = Counter(hud, "Helis", 2, ChaseArt.HeliSprite);
        gm.tanksHitCountText = Counter(hud, "Tanks", 3, ChaseArt.TankSprite);

        // The mission line, top centre.
        var mission = LevelPanels.Box(hud, "ChaseMissionBox", new Color(0f, 0f, 0f, 0.45f));
        mission.Place(0.5f, 0f, 0f, 16f, 420f, 56f);
        var line = UiKit.Caption(mission.Transform, "ChaseMissionLine", gameManager.ChaseMissionText.ToUpperInvariant(), 30f);
        line.Color = LevelPanels.Accent;

        FireButton = UiKit.Button(hud, FireButtonName, "FIRE", "ChaseFireButtonLabel", 34f, null);
        FireButton.Place(1f, 1f, -340f, -40f, 130f, 130f);
        FireButton.Color = LevelPanels.FireColor;
        FireButton.PressedColor = new Color(0.7f, 0.3f, 0.05f, 1f);
        FireButton.CornerRadius = 65f;
        WeaponButton = UiKit.Button(hud, WeaponButtonName, "WEAPON [R]", "ChaseWeaponButtonLabel", 22f, null);
        WeaponButton.Place(1f, 1f, -340f, -190f, 170f, 56f);

        UiKit.Label(hud, "ChaseKeysHint", "X fire   R weapon   W/S height   arrows steer", 20f, new Color(1f, 1f, 1f, 0.8f),
            TextAlign.Center, 0.5f, 0f, 0f, 80f, 700f, 30f);

        Radar = new SceneObject(RadarName, hud).AddComponent<Radar>();
        Radar.marks = RadarMarks;
        HUD.SetActive(false);
        gm.HUD = HUD;
    }

    /// <summary>A counter box down the left edge: the kind's icon and its "n/target".</summary>
    private static Text Counter(Transform hud, string kind, int row, Sprite icon)
    {
        var box = LevelPanels.Box(hud, kind + "Counter", new Color(0f, 0f, 0f, 0.45f));
        box.Place(0f, 0f, 20f, 116f + row * 54f, 170f, 48f);
        UiKit.Picture(box.Transform, kind + "Icon", icon).Place(0f, 0.5f, 8f, 0f, 38f, 38f);
        var text = UiKit.Label(box.Transform, kind + "CountText", "0/0", 30f, TextAlign.Left);
        text.Place(0f, 0.5f, 54f, 0f, 110f, 44f);
        return text;
    }

    private void BuildStart(gameManager gm, Transform root)
    {
        OnStart = LevelPanels.Full(root, "OnStart", LevelPanels.Dim);
        var card = Card(OnStart.Transform, "ChaseMissionCard", 1000f, 380f);
        Title(card, "ChaseMissionTitle", "CHASE", LevelPanels.Accent);
        gm.startMissionTxt = UiKit.Label(card, "ChaseStartMissionText", gameManager.ChaseMissionText, 40f, TextAlign.Center);
        gm.startMissionTxt.Place(0.5f, 0f, 0f, 130f, 960f, 110f);
        LevelPanels.Btn(card, StartButton, "START", gm.gameStart, LevelPanels.GoButtonColor).Place(0.5f, 1f, 0f, -36f, 300f, 90f);
        OnStart.SetActive(false);
        gm.OnStart = OnStart;
    }

    private void BuildDialogs(gameManager gm, Transform root)
    {
        PauseDialog = Dialog(root, "pauseDailog", "PAUSED", Color.White, out var pauseNote,
            (ResumeButton, "RESUME", gm.resume),
            (PauseHomeButton, "MAIN MENU", gm.mainmenuShow));
        gm.pauseDailog = PauseDialog;
        gm.pauseMissionTxt = pauseNote;

        GameOverDialog = Dialog(root, "gameOverDailog", "CHASE FAILED", new Color(1f, 0.4f, 0.35f), out var overNote,
            (GameOverRestartButton, "RESTART", gm.restart),
            (GameOverHomeButton, "MAIN MENU", gm.mainmenuShow));
        overNote.Content = "Your car was lost.";
        gm.gameOverDailog = GameOverDialog;

        LevelCompleteDialog = Dialog(root, "levelCompleteDailog", "CHASE COMPLETE", LevelPanels.Accent, out var doneNote,
            (NextButton, "NEXT", gm.next),
            (LevelCompleteHomeButton, "MAIN MENU", gm.mainmenuShow));
        doneNote.Content = "Every target down.";
        doneNote.Color = LevelPanels.Accent;
        gm.levelCompleteDailog = LevelCompleteDialog;
    }

    private static SceneObject Dialog(Transform root, string name, string title, Color titleColor, out Text note,
        params (string name, string caption, Action action)[] buttons)
    {
        var dialog = LevelPanels.Full(root, name, LevelPanels.Dim);
        const float top = 180f;
        var card = Card(dialog.Transform, name + "Card", 900f, top + buttons.Length * 100f + 20f);
        Title(card, name + "Title", title, titleColor);
        note = UiKit.Label(card, name + "Note", "", 28f, TextAlign.Center);
        note.Place(0.5f, 0f, 0f, 112f, 860f, 40f);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (buttonName, caption, action) = buttons[i];
            LevelPanels.Btn(card, buttonName, caption, action, i == 0 ? LevelPanels.GoButtonColor : null)
                .Place(0.5f, 0f, 0f, top + i * 100f, 380f, 80f);
        }
        dialog.SetActive(false);
        return dialog;
    }

    private static Transform Card(Transform parent, string name, float width, float height) =>
        UiKit.Card(parent, name, 0.5f, 0.5f, 0f, 0f, width, height, LevelPanels.CardColor, 20f).Transform;

    private static void Title(Transform card, string name, string text, Color color)
    {
        var t = UiKit.Label(card, name, text, 52f, TextAlign.Center);
        t.Place(0.5f, 0f, 0f, 28f, 720f, 70f);
        t.Color = color;
    }
}
