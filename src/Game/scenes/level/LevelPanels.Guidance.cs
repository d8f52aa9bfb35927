using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The panels' guidance for a newcomer: the objective marker and the keys line on the HUD, the mission lines
/// and end results kept up to date, and the keyboard's way through the panels.
/// </summary>
public sealed partial class LevelPanels
{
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

        Marker = BuildObjectiveMarker(hud);
        Marker.controller = gm;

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
        KeepOut.skipped = new[] { Marker.SceneObject, GameHelp };
        KeepOut.labelLayer = Canvas.Transform.Find(EnemyLabelsName);
        KeepOut.faded = new Widget[] { Marker.marker };
        KeepOut.pushed = new Widget[] { Marker.arrow, Marker.readout };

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

        // Tab and Enter work the briefing, the dialogs and the help slides; the arrows and Space (but on the
        // briefing) stay the car's.
        Keyboard = helpers.AddComponent<KeyboardFocus>();
        Keyboard.roots = new[] { OnStart, PauseDialog, GameOverDialog, LevelCompleteDialog, MoreLevels, GameHelp };
        Keyboard.arrowKeys = false;
        Keyboard.spaceClicks = false;
        Keyboard.spaceRoot = OnStart; // the car is held on the briefing: Space starts as Enter does
    }
}
