using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Brings the level's placed enemies to life and arms both sides: each enemy a target with a radar mark,
/// floating labels and its route (street cars with rolling wheels, flyers with their phase drivers and a gun
/// that wears the city down); an enemy that waits appears at another's end; the city's health, the radar and
/// the player's guns join the HUD.
/// </summary>
public static class LevelEnemies
{
    /// <summary>The child whose tag the range check sets (the radar and the guns' aim read it), and the one the labels follow.</summary>
    public const string RadarMarkName = "radar mark";
    public const string LabelPointName = "label point";

    /// <summary>How near the player must be for an enemy to show on the radar and draw the guns' aim.</summary>
    public const int SightRange = 500;

    public const string RadarName = "radar";
    public const string CityHealthName = "cityHealth";

    /// <summary>How far above the top of its hit box an enemy's labels float.</summary>
    public const float LabelLift = 1.6f;

    /// <summary>
    /// Seconds between a flyer's shots inside its burst (a rotor flyer's 2 s every 53 s: up to 100 of the
    /// city's 400; a jet's 1.5 s every 17 s: up to 40), their speed and how long they fly.
    /// </summary>
    public const float RotorShotInterval = 0.5f;
    public const float JetShotInterval = 1f;

    /// <summary>Seconds of play before a flyer's guns fire at all: time to take off and find it.</summary>
    public const float FirstAttackSeconds = 20f;
    public const float FlyerShotSpeed = 60f;
    public const float FlyerShotLifetime = 6f;

    private static readonly Template HealthBar = new("enemy health bar", BuildHealthBar);
    private static readonly Template HealthText = new("enemy health text", () => BuildLabel("enemy health text", 18f, new Vector2(0.5f, -1.5f)));
    private static readonly Template NameText = new("enemy name", () => BuildLabel("enemy name", 20f, new Vector2(0.5f, 0.5f)));

    public static void Wire(LevelScene.Parts parts)
    {
        var content = parts.Content;
        var rig = parts.Cars;
        foreach (var e in content.Enemies)
            WireEnemy(e, rig);
        // Every player car gets its gun and keys; the weapon button names the launcher in hand.
        var panels = parts.Panels;
        MissionScene.ArmPlayer(parts, panels.FireButton, panels.SwitchWeaponButton, panels.Marker);
        var shown = panels.SwitchWeaponLabel.SceneObject.AddComponent<WeaponName>();
        shown.label = panels.SwitchWeaponLabel;
        shown.guns = parts.Guns;

        foreach (var e in content.Enemies)
        {
            int first = e.Plan.AppearsAfter;
            if (first >= content.Enemies.Count)
            {
                Log.Error($"Enemy '{e.Plan.Name}' waits for enemy {first}, which the level does not have; it appears at once.");
                e.Root.SetActive(true);
            }
            else if (first >= 0)
                content.Enemies[first].Root.AddComponent<NextEnableScript>().next = e.Root;
        }

        var city = new SceneObject(CityHealthName).AddComponent<DamageManagercity>();
        city.slider = panels.CityHealth;
        city.HitSound = MissionEnemies.HitClips.Value;
        city.Effect = MissionEnemies.Explosion;

        // The placement starts first (it was added first), so the radar sizes itself from what it set.
        var radarObject = new SceneObject(RadarName, panels.HUD.Transform);
        var place = radarObject.AddComponent<RadarPlacement>();
        place.radar = RadarArt.Dress(radarObject.AddComponent<Radar>());
    }

    /// <summary>
    /// Makes one placed enemy a target and sets it going. Flawed content (a route too short, a flyer without a
    /// target area) is reported once and the rest of the level plays.
    /// </summary>
    public static void WireEnemy(LevelContent.PlacedEnemy e, PlayerCarRig rig)
    {
        MakeTarget(e, rig);
        if (e.Plan.Flies)
            MakeFlyer(e);
        else
            MakeDriver(e);
    }

    private static void MakeTarget(LevelContent.PlacedEnemy e, PlayerCarRig rig)
    {
        var root = e.Root;
        root.Tag = DamageManager.CarEnemyTag;
        var (centre, size) = MissionEnemies.HitBox(root, e.Plan.Kind);
        MissionEnemies.HitPoints(root);
        root.AddComponent<visibleInCamera>();

        var mark = new SceneObject(RadarMarkName, root.Transform);
        mark.Transform.LocalPosition = centre;
        var range = mark.AddComponent<DistanceCheck>();
        range.distance = SightRange;
        var cars = rig.Cars;
        (range.playerCar1, range.playerCar2, range.playerCar3, range.playerCar4) =
            (cars[0].Transform, cars[1].Transform, cars[2].Transform, cars[3].Transform);
        range.Target = rig.Active.Transform;

        AddLabels(root, centre, size, e.Plan.Name);
    }

    /// <summary>
    /// The floating health bar, health text and name over an enemy whose hit box has this centre and size; the
    /// enemy needs its <see cref="DamageManager"/> and its <see cref="visibleInCamera"/>.
    /// </summary>
    public static clampposition AddLabels(SceneObject root, Vector3 centre, Vector3 size, string name)
    {
        var labelPoint = new SceneObject(LabelPointName, root.Transform);
        labelPoint.Transform.LocalPosition = centre + new Vector3(0f, size.Y * 0.5f + LabelLift, 0f);
        var labels = labelPoint.AddComponent<clampposition>();
        labels.nameGiven = name;
        labels.sliderPrefab = HealthBar;
        labels.Status = HealthText;
        labels.name = NameText;
        return labels;
    }

    /// <summary>A street car: along its loop at the street's height, turning on yaw only, wheels rolling.</summary>
    private static void MakeDriver(LevelContent.PlacedEnemy e)
    {
        var mover = Route(e);
        if (mover == null)
            return;
        mover.FixedHeight = e.Plan.Start.Y;
        MissionEnemies.Wheels(e.Root, e.Model.Transform);
    }

    /// <summary>
    /// A flyer along its loop over the city: a rotor flyer with <see cref="enemycarfly"/>, its blades and
    /// <see cref="gunhanddleee"/>, a jet with <see cref="enemyfly"/> and <see cref="Gunhandlecar"/>.
    /// </summary>
    private static void MakeFlyer(LevelContent.PlacedEnemy e)
    {
        var root = e.Root;
        Route(e);
        var skip = root.AddComponent<moveToRequiredWaypoint>();
        skip.gameobjectWithRouteRunner = root;
        if (e.TargetArea == null)
            Log.Error($"Flyer '{e.Plan.Name}' has no target area; it flies its route without turning to the city.");
        if (e.Plan.Kind == EnemyKind.RotorFlyer)
        {
            var fly = root.AddComponent<enemycarfly>();
            fly.car = root.Transform;
            fly.conjustedarea = e.TargetArea;
            var blades = e.Model.Transform.Find(EnemyModels.Blades)?.SceneObject;
            if (blades != null)
            {
                blades.AddComponent<Animator>();
                blades.AddComponent<RotorAnimation>();
                fly.blades = blades;
            }
            else
                root.AddComponent<Animator>();
            root.AddComponent<gunhanddleee>();
        }
        else
        {
            root.AddComponent<Animator>();
            root.AddComponent<enemyfly>().conjustedarea = e.TargetArea;
            root.AddComponent<Gunhandlecar>();
        }
        var muzzle = e.Model.Transform.FindDeep(EnemyModels.Muzzle);
        var at = muzzle == null ? new Vector3(0f, 0f, 3f) : root.Transform.InverseTransformPoint(muzzle.Position);
        float interval = e.Plan.Kind == EnemyKind.RotorFlyer ? RotorShotInterval : JetShotInterval;
        var gun = GunRigs.EnemyGun(root.Transform, at, static shell => shell.AddComponent<checkDamageCity>(),
            interval, FlyerShotSpeed);
        foreach (var l in gun.Launchers)
            l.Lifetime = FlyerShotLifetime;
        var first = root.AddComponent<FirstAttack>();
        first.launchers = gun.Launchers.ToArray();
        first.after = FirstAttackSeconds;
    }

    private static RouteMover? Route(LevelContent.PlacedEnemy e)
    {
        if (e.Plan.Route.Count < 2)
        {
            Log.Error($"Enemy '{e.Plan.Name}' has a route of {e.Plan.Route.Count} point(s); it stays where it is.");
            return null;
        }
        return MissionEnemies.Route(e.Root, e.Plan.Route, e.Plan.Speed, e.Plan.Loop ? RouteLoop.Loop : RouteLoop.Once);
    }

    private static SceneObject BuildHealthBar()
    {
        var go = new SceneObject("enemy health bar");
        var bar = go.AddComponent<Slider>();
        bar.MinValue = 0f;
        bar.MaxValue = 100f;
        bar.Value = 100f;
        bar.Interactable = false;
        bar.TakesPointer = false;
        bar.Size = new Vector2(90f, 10f);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.FillColor = new Color(1f, 0.3f, 0.2f);
        bar.HandleColor = Color.Clear;
        return go;
    }

    private static SceneObject BuildLabel(string name, float fontSize, Vector2 pivot)
    {
        var go = new SceneObject(name);
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Size = new Vector2(160f, fontSize * 1.3f);
        text.Pivot = pivot;
        text.Alignment = TextAlign.Center;
        text.Color = new Color(1f, 0.92f, 0.85f);
        return go;
    }
}
