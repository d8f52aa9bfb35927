using System.Numerics;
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

    /// <summary>The chase camera's distance behind the car, its height above it, the height it looks at and how fast it follows a climb.</summary>
    public const float ChaseDistance = 11f;
    public const float ChaseHeight = 4f;
    public const float ChaseLookHeight = 1.5f;
    public const float ChaseHeightDamping = 8f;

    public static void Register(GameEngine engine) => engine.RegisterScene(BuildIndex, SceneName, Build);

    /// <summary>The parts of the last level scene built on this thread, for tests and benchmarks.</summary>
    [ThreadStatic] private static Parts? last;

    public static Parts? Last => last;

    /// <summary>Forgets the last built scene's parts (tests and benchmarks start with none).</summary>
    internal static void ResetClassState() => last = null;

    public sealed class Parts
    {
        public CityBuilder.Result City = null!;
        public LevelContent.Result Content = null!;
        public gameManagers Controller = null!;
        public LevelPanels Panels = null!;
        public PlayerCarRig Cars = null!;
        public lookatcar Boundary = null!;
    }

    public static void Build(GameEngine engine)
    {
        var parts = new Parts();

        // The host bridge: the reporter and the receiver the host sends its messages to. The receiver keeps
        // its object across loads, so when the menu (or an earlier level) made one, the level adds none.
        if (SceneObject.FindFirstComponent<ReciveAndroidMsgUtil>() is null)
        {
            var bridge = new SceneObject(ReciveAndroidMsgUtil.ObjectName);
            bridge.AddComponent<SendMsgAndroidUtil>();
            bridge.AddComponent<ReciveAndroidMsgUtil>();
        }

        parts.City = CityBuilder.Build(LevelContentSites.Clearances());
        parts.Content = LevelContent.Build();
        LevelContent.PlaceEnemies(parts.Content, mainmenu.levelSelected);

        var controllerObject = new SceneObject(ControllerName);
        var gm = controllerObject.AddComponent<gameManagers>();
        parts.Controller = gm;
        parts.Panels = LevelPanels.Build(gm);

        // The car's own buttons and slider sit on a canvas under the level's panels, so a briefing or a
        // dialog covers them.
        var carCanvasObject = new SceneObject("CarCanvas");
        var carCanvas = carCanvasObject.AddComponent<Canvas>();
        carCanvas.SortOrder = -1;
        int level = mainmenu.levelSelected;
        var site = LevelContentSites.For(level is >= 1 and <= 10 ? level : 1);
        var ground = site.Start - new Vector3(0f, PlayerCar.RideHeight, 0f);
        var rig = PlayerCar.Build(ground, site.Yaw, carCanvas, parts.Panels.GameOverDialog);
        parts.Cars = rig;
        // The chase camera as this scene sets it: further back and higher than its defaults, and following the
        // height much faster, so a full-slider climb keeps the horizon in the picture instead of the car's
        // underside, and a ring's height reads against the skyline.
        rig.ChaseCamera.distance = ChaseDistance;
        rig.ChaseCamera.height = ChaseHeight;
        rig.ChaseCamera.heightOffset = ChaseLookHeight;
        rig.ChaseCamera.heightDamping = ChaseHeightDamping;
        rig.Place(site.Start, site.Yaw);
        parts.Boundary = PlayerCar.BuildBoundaryWatcher(rig, CityLayout.Centre);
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
        var inUse = rig.Canvas.SceneObject.AddComponent<ControlsInUse>();
        var pad = rig.DriveButtons;
        inUse.drivePad = new[] { pad.Gas!, pad.Brake!, pad.Left!, pad.Right!, pad.Handbrake! };
        inUse.flyThrust = new[] { rig.FlyForward, rig.FlyBackward };
        inUse.flyTurn = new[] { rig.FlyLeft, rig.FlyRight };

        // What a level without a row of the table plays: free flight over the city, parking ends it.
        gm.startMissionTxt.Content = FreeFlightText;
        gm.ringsToPassed = 0;
        gm.cartodestroy = 0;

        last = parts;
    }
}
