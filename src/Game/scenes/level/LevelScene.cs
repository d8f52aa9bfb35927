using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The level scene (build index 1), one scene for all ten levels: the mission build with the level groups,
/// their parking bays and enemies, the ring course and the level controller with its panels, which arranges
/// the scene for the selected level when it starts.
/// </summary>
public static class LevelScene
{
    public const int BuildIndex = SceneIndex.Level;
    public const string SceneName = "Level";

    public const string ControllerName = "gameManagers";

    /// <summary>The mission text of a level outside 1 to 10, which gets no set-up.</summary>
    public const string FreeFlightText = "自由飞行：探索城市。";

    public static BuiltScene<Parts> Register(GameEngine engine) =>
        MissionScene.Register(engine, BuildIndex, SceneName, new Rules());

    public sealed class Parts : MissionParts
    {
        public gameManagers Controller = null!;
        public LevelPanels Panels = null!;
    }

    /// <summary>
    /// The car's drive pad and fly buttons hide with the fire button while the keys are in use (the slider and MODE,
    /// which the keys work, stay); the floating labels keep off them, off the radar and off the gun sight.
    /// </summary>
    private static void HideTouchPadWithTheKeys(Parts parts)
    {
        var rig = parts.Cars;
        var touch = parts.Panels.Touch;
        touch.holders = new[] { touch.holders[0], rig.NormalCarUI, rig.FlyControls };
        touch.kept = new Widget[] { rig.SliderHeight, rig.ModeSwitch };

        var keepOut = parts.Panels.KeepOut;
        keepOut.widgetRoots = new[] { parts.Panels.HUD, rig.Canvas.SceneObject };
        keepOut.radar = parts.Panels.HUD.Transform.Find(LevelEnemies.RadarName)?.SceneObject.GetComponent<Radar>();
        keepOut.sight = parts.Sight;
    }

    /// <summary>The level's own steps: its enemies, the level controller and panels, and their wiring.</summary>
    private sealed class Rules : MissionRules<Parts>
    {
        public override int StartSite => mainmenu.levelSelected is >= 1 and <= 10 ? mainmenu.levelSelected : 1;

        public override void PlaceContent(Parts parts) => LevelContent.PlaceEnemies(parts.Content, mainmenu.levelSelected);

        public override MissionCanvas BuildController(Parts parts)
        {
            parts.Controller = new SceneObject(ControllerName).AddComponent<gameManagers>();
            return parts.Panels = LevelPanels.Build(parts.Controller);
        }

        public override void Wire(Parts parts)
        {
            var gm = parts.Controller;
            var rig = parts.Cars;
            LevelEnemies.Wire(parts);

            var content = parts.Content;
            var (cars, levels, guides) = (rig.Cars, content.Levels, content.Guides);
            (gm.car1, gm.car2, gm.car3, gm.car4) = (cars[0], cars[1], cars[2], cars[3]);
            (gm.ringsobject, gm.carsobject) = (content.RingsObject, content.CarsObject);
            (gm.level1, gm.level2, gm.level3, gm.level4, gm.level5) = (levels[0], levels[1], levels[2], levels[3], levels[4]);
            (gm.level6, gm.level7, gm.level8, gm.level9, gm.level10) = (levels[5], levels[6], levels[7], levels[8], levels[9]);
            (gm.level1r1, gm.level1r2, gm.level1r3) = (guides[0], guides[1], guides[2]);

            // The newcomer's guidance: the objective marker's targets, and which car buttons act in each mode.
            var marker = parts.Panels.Marker;
            marker.rings = content.Rings;
            marker.bays = Array.ConvertAll(content.Bays, b => (Transform?)b.Transform);
            marker.cars = rig.Cars;
            MissionScene.MarkControlsInUse(rig);
            Ghost.AddTo(parts.Panels, RunMode.Level);
            HideTouchPadWithTheKeys(parts);

            // What a level without a row of the table plays: free flight over the city, no targets, parking ends it.
            gm.startMissionTxt.Content = FreeFlightText;
        }
    }
}
