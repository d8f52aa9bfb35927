using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The panels' guidance for a newcomer: the objective marker and the keys line on the HUD, the mission lines
/// and end results kept up to date, and the keyboard's way through the panels.
/// </summary>
public sealed partial class LevelPanels
{
    public const string ObjectiveMarkerName = "objectiveMarker";
    public const string ObjectiveArrowName = "objectiveArrow";
    public const string ObjectiveReadoutName = "objectiveReadout";
    public const string KeysHintName = "keysHint";

    /// <summary>The objective marker; the level scene gives it the rings, the bays and the cars.</summary>
    public ObjectiveMarker Marker { get; private set; } = null!;

    public MissionResults Results { get; private set; } = null!;

    public KeyboardFocus Keyboard { get; private set; } = null!;

    /// <summary>Keeps the floating labels and the marker off the HUD's widgets.</summary>
    public HudKeepOut KeepOut { get; private set; } = null!;

    private void BuildGuidance(gameManagers gm)
    {
        var hud = HUD.Transform;

        // The keys line, in the steering hint's place while that is hidden.
        var keys = UiKit.Placed<Panel>(hud, KeysHintName, 0.5f, 0f, 0f, 84f, 860f, 34f).SceneObject;
        keys.SetActive(false); // shown by its watcher once it knows the steering
        var keysText = UiKit.Caption(keys.Transform, KeysHintName + "Text", KeysHint.KeysText, 21f);
        keysText.Color = new Color(1f, 1f, 1f, 0.9f);
        var keysHint = new SceneObject("keysHintWatcher", hud).AddComponent<KeysHint>();
        keysHint.hint = keys;
        keysHint.label = keysText;
        keysHint.fireButton = gm.fireButton;

        // The objective marker: placed by its centre from the canvas's top left every frame.
        var guide = new SceneObject("objectiveGuide", hud);
        var marker = UiKit.Picture(guide.Transform, ObjectiveMarkerName, MarkerSprite.Value);
        var arrow = UiKit.Picture(guide.Transform, ObjectiveArrowName, ObjectiveMarker.ArrowSprite(0));
        var readout = UiKit.Label(guide.Transform, ObjectiveReadoutName, "", 22f, TextAlign.Center);
        readout.Color = Accent;
        foreach (var (w, size) in new (Widget, Vector2)[] { (marker, new(64f, 64f)), (arrow, new(72f, 72f)), (readout, new(300f, 30f)) })
        {
            w.Anchor = Vector2.Zero;
            w.Pivot = new Vector2(0.5f, 0.5f);
            w.Size = size;
            w.SceneObject.SetActive(false);
        }
        Marker = guide.AddComponent<ObjectiveMarker>();
        Marker.controller = gm;
        Marker.canvas = Canvas;
        Marker.marker = marker;
        Marker.arrow = arrow;
        Marker.readout = readout;

        // Always-running helpers under the canvas itself.
        var helpers = new SceneObject("panelHelpers", Canvas.Transform);
        var briefing = helpers.AddComponent<MissionBriefing>();
        briefing.missionText = gm.startMissionTxt;
        briefing.startEnglish = StartEnglish;
        briefing.pauseMission = PauseMission;
        briefing.pauseEnglish = PauseEnglish;
        Results = helpers.AddComponent<MissionResults>();
        Results.controller = gm;
        Results.completeLine = CompleteResult;
        Results.moreLevelsLine = MoreLevelsResult;
        Results.gameOverLine = GameOverCause;
        Results.cityHealth = CityHealth;
        Results.cityHealthPanel = HealthPanel;

        // The floating labels and the marker keep off the HUD's widgets; the level scene adds the car's buttons
        // and the radar.
        KeepOut = helpers.AddComponent<HudKeepOut>();
        KeepOut.widgetRoots = new[] { HUD };
        KeepOut.skipped = new[] { guide, GameHelp };
        KeepOut.labelLayer = Canvas.Transform.Find(EnemyLabelsName);
        KeepOut.faded = new Widget[] { marker };
        KeepOut.pushed = new Widget[] { arrow, readout };

        // The touch buttons hide while the keys are in use; the key line says how to bring them back.
        Touch = helpers.AddComponent<TouchButtons>();
        Touch.holders = new[] { FireButton.SceneObject };
        keysHint.touch = Touch;
        SteeringHint.touch = Touch;

        // The back key on the briefing, the pause panel and the end panels.
        var back = helpers.AddComponent<MissionBackKey>();
        back.state = () => (int)gameManagers.menu;
        back.resume = gm.resume;
        back.leave = gm.mainmenuShow;
        back.gameOverPanel = GameOverDialog;

        // Tab and Enter work the briefing, the dialogs and the help slides; the arrows and Space stay the car's.
        Keyboard = helpers.AddComponent<KeyboardFocus>();
        Keyboard.roots = new[] { OnStart, PauseDialog, GameOverDialog, LevelCompleteDialog, MoreLevels, GameHelp };
        Keyboard.arrowKeys = false;
        Keyboard.spaceClicks = false;
    }

    private static readonly Lazy<Sprite> MarkerSprite = new(() => new Sprite("objective marker", Texture2D.Generate("objective marker", 64, 64, static (u, v) =>
    {
        // Four corner brackets round the target.
        float x = MathF.Abs(u - 0.5f), y = MathF.Abs(v - 0.5f);
        bool edge = x is > 0.4f and < 0.48f && y is > 0.22f and < 0.48f || y is > 0.4f and < 0.48f && x is > 0.22f and < 0.48f;
        return edge ? new Color(1f, 0.85f, 0.2f) : Color.Clear;
    })));
}
