using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The chase scene (build index 2): the same city by the sea as the levels, the player's four cars with their
/// controls, chase camera and gun, the chase controller with its panels and radar, and for the selected chase
/// level its enemies (street cars and flying cars, helicopters, tanks) and its ring course. Every chase starts
/// on the harbour-east deck that level 1 starts from, with the enemies round the blocks ahead of it.
/// </summary>
public static class ChaseScene
{
    public const int BuildIndex = SceneIndex.Chase;
    public const string SceneName = "Chase";

    /// <summary>Object name of the chase controller.</summary>
    public const string ControllerName = "gameManager";

    /// <summary>The level whose start deck every chase starts from.</summary>
    public const int StartSite = 1;

    public static void Register(GameEngine engine) => engine.RegisterScene(BuildIndex, SceneName, Build);

    /// <summary>The parts of the last chase scene built on this thread, for tests and benchmarks.</summary>
    [ThreadStatic] private static Parts? last;

    public static Parts? Last => last;

    /// <summary>Forgets the last built scene's parts (tests and benchmarks start with none).</summary>
    internal static void ResetClassState() => last = null;

    public sealed class Parts
    {
        public CityBuilder.Result City = null!;
        public LevelContent.Result Content = null!;
        public gameManager Controller = null!;
        public ChasePanels Panels = null!;
        public PlayerCarRig Cars = null!;
        public GunHanddle[] Guns = Array.Empty<GunHanddle>();
        public readonly List<ChaseTarget> Enemies = new();
        public readonly List<SceneObject> Rings = new();
    }

    public static void Build(GameEngine engine)
    {
        var parts = new Parts();
        // What the tanks' sight looks for every frame: a mark that stays on the car in use. It is made first,
        // so the search by tag meets it before the thousands of objects of the city.
        var playerMark = new SceneObject(ChasePlayerMark.ObjectName) { Tag = ChasePlayerMark.PlayerTag }
            .AddComponent<ChasePlayerMark>();
        if (SceneObject.FindFirstComponent<ReciveAndroidMsgUtil>() is null)
        {
            var bridge = new SceneObject(ReciveAndroidMsgUtil.ObjectName);
            bridge.AddComponent<SendMsgAndroidUtil>();
            bridge.AddComponent<ReciveAndroidMsgUtil>();
        }

        parts.City = CityBuilder.Build(LevelContentSites.Clearances());
        // The level content brings the start decks; its level groups and ring course stay switched off.
        parts.Content = LevelContent.Build();

        var controllerObject = new SceneObject(ControllerName);
        var gm = controllerObject.AddComponent<gameManager>();
        parts.Controller = gm;
        var panels = ChasePanels.Build(gm);
        parts.Panels = panels;

        var carCanvasObject = new SceneObject("CarCanvas");
        var carCanvas = carCanvasObject.AddComponent<Canvas>();
        carCanvas.SortOrder = -1;
        var site = LevelContentSites.For(StartSite);
        var ground = site.Start - new Vector3(0f, PlayerCar.RideHeight, 0f);
        var rig = PlayerCar.Build(ground, site.Yaw, carCanvas, panels.GameOverDialog);
        parts.Cars = rig;
        rig.ChaseCamera.distance = LevelScene.ChaseDistance;
        rig.ChaseCamera.height = LevelScene.ChaseHeight;
        rig.ChaseCamera.heightOffset = LevelScene.ChaseLookHeight;
        rig.ChaseCamera.heightDamping = LevelScene.ChaseHeightDamping;
        rig.Place(site.Start, site.Yaw);
        PlayerCar.BuildBoundaryWatcher(rig, CityLayout.Centre);

        // The car-switch button's hint: an animator the controller enables in chase level 1.
        var anim = rig.ModeSwitch.SceneObject.AddComponent<Animator>();
        anim.Enabled = false;
        rig.ModeSwitch.SceneObject.AddComponent<ChaseSwitchHint>().button = rig.ModeSwitch;
        gm.carSwitchBtnAnim = anim;

        var inUse = rig.Canvas.SceneObject.AddComponent<ControlsInUse>();
        var pad = rig.DriveButtons;
        inUse.drivePad = new[] { pad.Gas!, pad.Brake!, pad.Left!, pad.Right!, pad.Handbrake! };
        inUse.flyThrust = new[] { rig.FlyForward, rig.FlyBackward };
        inUse.flyTurn = new[] { rig.FlyLeft, rig.FlyRight };

        playerMark.rig = rig;

        ArmPlayer(parts);
        int level = mainmenu.levelSelected;
        ChaseEnemies.Place(parts, level);
        ChaseEnemies.PlaceRings(parts, level);
        panels.RadarMarks.enemies = parts.Enemies;
        panels.RadarMarks.rig = rig;
        last = parts;
    }

    /// <summary>Where the player's shells leave, in the car's frame: over the bonnet.</summary>
    public static readonly Vector3 PlayerMuzzle = new(0f, 0.3f, 2.4f);

    /// <summary>Every player car gets its gun and keys; the HUD's FIRE and weapon buttons work the car in use.</summary>
    private static void ArmPlayer(Parts parts)
    {
        var rig = parts.Cars;
        var guns = new GunHanddle[rig.Cars.Length];
        for (int i = 0; i < guns.Length; i++)
        {
            var car = rig.Cars[i];
            GunRigs.PlayerGun(car.Transform, PlayerMuzzle);
            guns[i] = car.AddComponent<GunHanddle>();
            car.AddComponent<DesktopGunKeys>().gun = guns[i];
        }
        parts.Guns = guns;
        GunHanddle InUse()
        {
            var active = rig.Active;
            for (int i = 0; i < guns.Length; i++)
            {
                if (rig.Controls[i] == active)
                    return guns[i];
            }
            return guns[0];
        }
        var panels = parts.Panels;
        panels.FireButton.Press += () => InUse().repeatfire(true);
        panels.FireButton.Release += () => InUse().repeatfire(false);
        panels.WeaponButton.Click += () => InUse().switchweapon();
    }
}
