using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>What every mission scene is made of: the city by the sea, the level content with its start decks, and the player's cars.</summary>
public abstract class MissionParts
{
    public CityBuilder.Result City = null!;
    public LevelContent.Result Content = null!;
    public PlayerCarRig Cars = null!;
    public lookatcar Boundary = null!;

    /// <summary>The player's guns, one on each car, in the order of the cars.</summary>
    public GunHanddle[] Guns = Array.Empty<GunHanddle>();

    /// <summary>The player's gun sight on the HUD.</summary>
    public GunSight? Sight;
}

/// <summary>The parts of a scene as its last build made them, for whoever registered the scene (tests, benchmarks, the diagnostics).</summary>
public sealed class BuiltScene<TParts> where TParts : MissionParts
{
    /// <summary>The parts of the scene in play; none before its first build and once another scene has replaced it.</summary>
    public TParts? Parts { get; internal set; }
}

/// <summary>
/// What makes one kind of mission scene differ from the other: the steps a mission's own rules add to the build
/// that every mission shares. The shared build runs them in this order: <see cref="BeforeCity"/>, the host
/// bridge, the city and the level content, <see cref="PlaceContent"/>, <see cref="BuildController"/>, the
/// player's cars on the deck of <see cref="StartSite"/>, then <see cref="Wire"/>.
/// </summary>
public abstract class MissionRules<TParts> where TParts : MissionParts, new()
{
    /// <summary>What is made before anything else, so the engine's searches meet it first.</summary>
    public virtual void BeforeCity(TParts parts) { }

    /// <summary>The mission's content in the city, once the level content stands.</summary>
    public virtual void PlaceContent(TParts parts) { }

    /// <summary>The controller and its panels; the cars' game-over link is the panels' game-over dialog.</summary>
    public abstract MissionCanvas BuildController(TParts parts);

    /// <summary>The level whose start deck the cars start from.</summary>
    public abstract int StartSite { get; }

    /// <summary>Everything that ties the cars, the controller and the mission's content together.</summary>
    public abstract void Wire(TParts parts);
}

/// <summary>The build every mission scene shares, with the steps its rules add.</summary>
public static class MissionScene
{
    /// <summary>The chase camera's distance behind the car, its height above it, the height it looks at and how fast it follows a climb.</summary>
    public const float ChaseDistance = 11f, ChaseHeight = 6f, ChaseLookHeight = 1.5f, ChaseHeightDamping = 8f;

    /// <summary>How far ahead of the car the chase camera looks, so the car sits low and what it aims at shows above it.</summary>
    public const float ChaseLookAhead = 4f;

    /// <summary>The name of the gun sight's object on the HUD.</summary>
    public const string GunSightName = "gunSight";

    /// <summary>Where the player's shells leave, in the car's frame: over the bonnet.</summary>
    public static readonly Vector3 PlayerMuzzle = new(0f, 0.3f, 2.4f);

    /// <summary>
    /// Registers the scene built by <paramref name="rules"/>; what each build makes is kept in the returned slot,
    /// and offered on the engine as its <typeparamref name="TParts"/> for whoever did not register the scene,
    /// until another scene replaces it.
    /// </summary>
    public static BuiltScene<TParts> Register<TParts>(GameEngine engine, int buildIndex, string name, MissionRules<TParts> rules)
        where TParts : MissionParts, new()
    {
        var built = new BuiltScene<TParts>();
        engine.RegisterScene(buildIndex, name, _ => engine.Offer(built.Parts = Build(rules)));
        // The parts go with their scene: kept on, they would keep the whole unloaded mission alive.
        engine.SceneLoaded += loaded =>
        {
            if (loaded == buildIndex || built.Parts is not { } gone)
                return;
            engine.Withdraw(gone);
            built.Parts = null;
        };
        return built;
    }

    /// <summary>Builds one mission scene into the current engine.</summary>
    public static TParts Build<TParts>(MissionRules<TParts> rules) where TParts : MissionParts, new()
    {
        var parts = new TParts();
        rules.BeforeCity(parts);
        EnsureHostBridge();
        parts.City = CityBuilder.Build(LevelContentSites.Clearances());
        parts.Content = LevelContent.Build();
        rules.PlaceContent(parts);
        var panels = rules.BuildController(parts);
        BuildCars(parts, panels.GameOverDialog, rules.StartSite);
        rules.Wire(parts);
        return parts;
    }

    /// <summary>
    /// The host bridge: the reporter and the receiver the host sends its messages to. The receiver keeps its
    /// object across loads, so when the menu (or an earlier mission) made one, the scene adds none.
    /// </summary>
    private static void EnsureHostBridge()
    {
        if (SceneObject.FindFirstComponent<ReciveAndroidMsgUtil>() is not null)
            return;
        var bridge = new SceneObject(ReciveAndroidMsgUtil.ObjectName);
        bridge.AddComponent<SendMsgAndroidUtil>();
        bridge.AddComponent<ReciveAndroidMsgUtil>();
    }

    /// <summary>
    /// The four player cars on the start deck of <paramref name="site"/>, their own buttons and slider on a
    /// canvas under the mission's panels (so a briefing or a dialog covers them), the chase camera and the
    /// boundary watcher at the centre of the play area.
    /// </summary>
    private static void BuildCars(MissionParts parts, SceneObject gameOverDialog, int site)
    {
        var carCanvasObject = new SceneObject("CarCanvas");
        var carCanvas = carCanvasObject.AddComponent<Canvas>();
        carCanvas.SortOrder = -1;
        var deck = LevelContentSites.For(site);
        var ground = deck.Start - new Vector3(0f, PlayerCar.RideHeight, 0f);
        var rig = PlayerCar.Build(ground, deck.Yaw, carCanvas, gameOverDialog);
        parts.Cars = rig;
        // The chase camera as the missions set it: further back and higher than its defaults, and following the
        // height much faster, so a full-slider climb keeps the horizon in the picture instead of the car's
        // underside, and a ring's height reads against the skyline; it looks ahead of the car, so the car does not
        // hide what it flies and fires at.
        rig.ChaseCamera.distance = ChaseDistance;
        rig.ChaseCamera.height = ChaseHeight;
        rig.ChaseCamera.heightOffset = ChaseLookHeight;
        rig.ChaseCamera.heightDamping = ChaseHeightDamping;
        rig.ChaseCamera.lookAhead = ChaseLookAhead;
        rig.Place(deck.Start, deck.Yaw);
        parts.Boundary = PlayerCar.BuildBoundaryWatcher(rig, CityLayout.Centre);
        PlayerCar.BuildRoofHint(rig);
    }

    /// <summary>Which car buttons act in each mode: the drive pad on the ground, the fly buttons in the air.</summary>
    public static void MarkControlsInUse(PlayerCarRig rig)
    {
        var inUse = rig.Canvas.SceneObject.AddComponent<ControlsInUse>();
        var pad = rig.DriveButtons;
        inUse.drivePad = new[] { pad.Gas!, pad.Brake!, pad.Left!, pad.Right!, pad.Handbrake! };
        inUse.flyThrust = new[] { rig.FlyForward, rig.FlyBackward };
        inUse.flyTurn = new[] { rig.FlyLeft, rig.FlyRight };
    }

    /// <summary>
    /// Every player car gets the two-launcher gun (cannon, then missile) with its desktop keys; the HUD's FIRE
    /// button holds the fire of the car in use while pressed, the weapon button switches its launcher, and the
    /// gun sight shows where the shots go and when they hit. The shots
    /// lean towards what <paramref name="aim"/> names (the enemy the objective marker points at), when it is near
    /// the line of fire.
    /// </summary>
    public static void ArmPlayer(MissionParts parts, Button fire, Button weapon, IAimTarget? aim = null)
    {
        var rig = parts.Cars;
        var guns = new GunHanddle[rig.Cars.Length];
        for (int i = 0; i < guns.Length; i++)
        {
            var car = rig.Cars[i];
            GunRigs.PlayerGun(car.Transform, PlayerMuzzle).AimTarget = aim;
            guns[i] = car.AddComponent<GunHanddle>();
        }
        parts.Guns = guns;
        // The sight beside the FIRE button on the HUD: it shows and hides with the HUD and with the button.
        var sight = new SceneObject(GunSightName, fire.Transform.Parent).AddComponent<GunSight>();
        sight.guns = guns;
        sight.fireButton = fire.SceneObject;
        parts.Sight = sight;
        GunHanddle InUse() => guns[Math.Max(0, Array.IndexOf(rig.Controls, rig.Active))];
        fire.Press += () => InUse().repeatfire(true);
        fire.Release += () => InUse().repeatfire(false);
        weapon.Click += () => InUse().switchweapon();
    }
}
