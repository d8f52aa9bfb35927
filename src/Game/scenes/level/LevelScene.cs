using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The level scene (build index 1), one scene for all ten levels: the city by the sea, the start decks, the
/// level groups with their parking bays, the ring course, the level controller with its panels, the four
/// player cars with their controls and chase camera, the boundary watcher at the centre of the play area and
/// the host bridge. The controller arranges it for the selected level when it starts.
/// </summary>
public static class LevelScene
{
    public const int BuildIndex = SceneIndex.Level;
    public const string SceneName = "Level";

    /// <summary>Object name of the level controller.</summary>
    public const string ControllerName = "gameManagers";

    /// <summary>What the scene mission text and targets are when a level gets no set-up (outside 1 to 10).</summary>
    public const string FreeFlightText = "自由飞行：探索城市。";

    /// <summary>Registers the level scene; the returned slot holds the parts of its last build.</summary>
    public static BuiltScene<Parts> Register(GameEngine engine) =>
        MissionScene.Register(engine, BuildIndex, SceneName, new Rules());

    public sealed class Parts : MissionParts
    {
        public gameManagers Controller = null!;
        public LevelPanels Panels = null!;
    }

    /// <summary>The level's own steps: its enemies, the level controller and panels, and their wiring.</summary>
    private sealed class Rules : MissionRules<Parts>
    {
        public override int StartSite => mainmenu.levelSelected is >= 1 and <= 10 ? mainmenu.levelSelected : 1;

        public override void PlaceContent(Parts parts) => LevelContent.PlaceEnemies(parts.Content, mainmenu.levelSelected);

        public override MissionCanvas BuildController(Parts parts)
        {
            var controllerObject = new SceneObject(ControllerName);
            parts.Controller = controllerObject.AddComponent<gameManagers>();
            parts.Panels = LevelPanels.Build(parts.Controller);
            return parts.Panels;
        }

        public override void Wire(Parts parts)
        {
            var gm = parts.Controller;
            var rig = parts.Cars;
            LevelEnemies.Wire(parts);

            var content = parts.Content;
            gm.car1 = rig.Cars[0];
            gm.car2 = rig.Cars[1];
            gm.car3 = rig.Cars[2];
            gm.car4 = rig.Cars[3];
            gm.ringsobject = content.RingsObject;
            gm.carsobject = content.CarsObject;
            gm.level1 = content.Levels[0];
            gm.level2 = content.Levels[1];
            gm.level3 = content.Levels[2];
            gm.level4 = content.Levels[3];
            gm.level5 = content.Levels[4];
            gm.level6 = content.Levels[5];
            gm.level7 = content.Levels[6];
            gm.level8 = content.Levels[7];
            gm.level9 = content.Levels[8];
            gm.level10 = content.Levels[9];
            gm.level1r1 = content.Guides[0];
            gm.level1r2 = content.Guides[1];
            gm.level1r3 = content.Guides[2];

            // The newcomer's guidance: the objective marker's targets, and which car buttons act in each mode.
            var marker = parts.Panels.Marker;
            marker.rings = content.Rings;
            marker.bays = Array.ConvertAll(content.Bays, b => (Transform?)b.Transform);
            marker.cars = rig.Cars;
            MissionScene.MarkControlsInUse(rig);

            // What a level without a row of the table plays: free flight over the city, parking ends it.
            gm.startMissionTxt.Content = FreeFlightText;
            gm.ringsToPassed = 0;
            gm.cartodestroy = 0;
        }
    }
}
