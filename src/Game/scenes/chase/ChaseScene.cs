using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The chase scene (build index 2): the mission build with the player's guns, the chase controller with its
/// panels and radar, and the selected chase's enemies and rings round the blocks ahead of level 1's start deck,
/// where every chase starts.
/// </summary>
public static class ChaseScene
{
    public const int BuildIndex = SceneIndex.Chase;
    public const string SceneName = "Chase";

    public const string ControllerName = "gameManager";

    /// <summary>The level whose start deck every chase starts from.</summary>
    public const int StartSite = 1;

    public static BuiltScene<Parts> Register(GameEngine engine) =>
        MissionScene.Register(engine, BuildIndex, SceneName, new Rules());

    public sealed class Parts : MissionParts
    {
        public gameManager Controller = null!;
        public ChasePanels Panels = null!;
        public readonly List<ChaseTarget> Enemies = new();
        public readonly List<SceneObject> Rings = new();
        internal ChasePlayerMark PlayerMark = null!;
    }

    /// <summary>The chase's own steps: the player mark, the chase controller and panels, the enemies and rings.</summary>
    private sealed class Rules : MissionRules<Parts>
    {
        public override int StartSite => ChaseScene.StartSite;

        // What the tanks' sight looks for every frame: a mark that stays on the car in use. It is made first,
        // so the search by tag meets it before the thousands of objects of the city.
        public override void BeforeCity(Parts parts) =>
            parts.PlayerMark = new SceneObject(ChasePlayerMark.ObjectName) { Tag = ChasePlayerMark.PlayerTag }
                .AddComponent<ChasePlayerMark>();

        public override MissionCanvas BuildController(Parts parts)
        {
            parts.Controller = new SceneObject(ControllerName).AddComponent<gameManager>();
            return parts.Panels = ChasePanels.Build(parts.Controller);
        }

        public override void Wire(Parts parts)
        {
            var rig = parts.Cars;
            var panels = parts.Panels;

            // The car-switch button's hint: an animator the controller enables in chase level 1.
            var anim = rig.ModeSwitch.SceneObject.AddComponent<Animator>();
            anim.Enabled = false;
            rig.ModeSwitch.SceneObject.AddComponent<ChaseSwitchHint>().button = rig.ModeSwitch;
            parts.Controller.carSwitchBtnAnim = anim;

            MissionScene.MarkControlsInUse(rig);
            parts.PlayerMark.rig = rig;

            MissionScene.ArmPlayer(parts, panels.FireButton, panels.WeaponButton);
            // The labels and the marker keep off the car's buttons too, and the labels off the reticle.
            panels.KeepOut.widgetRoots = new[] { panels.HUD, rig.Canvas.SceneObject };
            panels.KeepOut.sight = parts.Sight;
            // The car's drive pad and fly buttons hide with FIRE and WEAPON while the keys are in use; the slider and
            // MODE, which the keys work, stay.
            panels.Touch.holders = new[] { panels.FireButton.SceneObject, panels.WeaponButton.SceneObject, rig.NormalCarUI, rig.FlyControls };
            panels.Touch.kept = new Widget[] { rig.SliderHeight, rig.ModeSwitch };
            int level = mainmenu.levelSelected;
            ChaseEnemies.Place(parts, level);
            ChaseEnemies.PlaceRings(parts, level);
            panels.RadarMarks.enemies = parts.Enemies;
            panels.RadarMarks.rig = rig;
            panels.Objective.rings = parts.Rings;
            panels.Objective.enemies = parts.Enemies;
            panels.Marker.cars = rig.Cars;
            Ghost.AddTo(panels, RunMode.Chase);
        }
    }
}
