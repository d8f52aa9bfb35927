using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The enemies and rings of each chase level round the blocks ahead of the start deck, as many of each kind as
/// the level's targets ask for: enemy cars drive street loops (from the fourth on they fly over the roofs, rotor
/// and jet in turn), helicopters circle over the blocks, armoured tanks crawl round street loops and turn their
/// turret on the player when near. Rings run from the level 1 course on towards the harbour.
/// </summary>
public static class ChaseEnemies
{
    public const int CarHealth = 100, HeliHealth = 100, TankHealth = 260;

    /// <summary>Speeds, in units a second.</summary>
    public const float StreetSpeed = 8f, TankSpeed = 3.5f, FlyerSpeed = 12f;

    /// <summary>The glowing diamond over each enemy, in its kind's colour: name, size and height over the hit box.</summary>
    public const string KindMarkerName = "kind marker";
    public const float MarkerSize = 2.4f, MarkerLift = 2.2f;

    /// <summary>How near the player must be for a tank to turn its turret on it.</summary>
    public const float TankSight = 120f;

    /// <summary>The street loops the enemy cars drive, and those the tanks crawl round, in order.</summary>
    public static readonly (int I0, int J0, int I1, int J1)[] CarLoops = { (16, 3, 17, 4), (17, 4, 18, 5), (15, 4, 16, 5) };
    public static readonly (int I0, int J0, int I1, int J1)[] TankLoops = { (17, 2, 18, 3), (16, 5, 17, 6), (18, 4, 19, 5) };

    /// <summary>The flying loops: centre, radii and height above the street, for flying cars then helicopters.</summary>
    public static readonly (Vector2 Centre, float Rx, float Rz, float Height)[] FlyLoops =
    {
        (new Vector2(1060f, -360f), 130f, 90f, 70f),
        (new Vector2(1180f, -250f), 110f, 80f, 82f),
        (new Vector2(920f, -250f), 120f, 90f, 76f),
        (new Vector2(1120f, -420f), 150f, 100f, 88f),
        (new Vector2(1000f, -180f), 110f, 80f, 94f),
    };

    /// <summary>The ring course: level 1's three rings, then two more towards the harbour.</summary>
    public static readonly Vector3[] RingPoints =
    {
        LevelContentSites.Rings[0], LevelContentSites.Rings[1], LevelContentSites.Rings[2],
        new(770f, 42f, -265f), new(700f, 38f, -225f),
    };

    /// <summary>Puts the enemies of chase <paramref name="level"/> under "chaseEnemies".</summary>
    public static void Place(ChaseScene.Parts parts, int level)
    {
        if (gameManager.TargetsFor(level) is not { } t)
            return;
        var group = new SceneObject("chaseEnemies").Transform;
        int fly = 0;
        for (int k = 0; k < t.Cars; k++)
        {
            if (k < CarLoops.Length)
                Driver(parts, group, EnemyKind.StreetCar, ChaseKind.Car, "Raider " + (k + 1), CarLoops[k], StreetSpeed, CarHealth);
            else
            {
                var kind = (k - CarLoops.Length) % 2 == 0 ? EnemyKind.RotorFlyer : EnemyKind.JetFlyer;
                Flyer(parts, group, kind, ChaseKind.Car, (kind == EnemyKind.RotorFlyer ? "Hawk " : "Viper ") + (k + 1), fly++, CarHealth);
            }
        }
        for (int k = 0; k < t.Helis; k++)
            Flyer(parts, group, EnemyKind.Helicopter, ChaseKind.Helicopter, "Gunship " + (k + 1), fly++, HeliHealth);
        for (int k = 0; k < t.Tanks; k++)
            Driver(parts, group, EnemyKind.Tank, ChaseKind.Tank, "Tank " + (k + 1), TankLoops[k % TankLoops.Length], TankSpeed, TankHealth);
    }

    /// <summary>The rings chase <paramref name="level"/> asks for, from the start of the course.</summary>
    public static void PlaceRings(ChaseScene.Parts parts, int level)
    {
        if (gameManager.TargetsFor(level) is not { } t || t.Rings == 0)
            return;
        var course = new SceneObject("chaseRings");
        var prev = LevelContentSites.For(ChaseScene.StartSite).Start;
        for (int k = 0; k < t.Rings && k < RingPoints.Length; k++)
        {
            var at = RingPoints[k];
            var dir = at - prev;
            float yaw = MathF.Atan2(dir.X, dir.Z) * Angles.DegreesPerRadian;
            parts.Rings.Add(LevelContent.Ring(course.Transform, "chase ring " + (k + 1), at, yaw));
            prev = at;
        }
        parts.Panels.RadarMarks.rings = parts.Rings;
    }

    private static ChaseTarget Target(ChaseScene.Parts parts, Transform group, EnemyKind model, ChaseKind kind, string name,
        IReadOnlyList<Vector3> route, float speed, int health, bool flies)
    {
        var root = new SceneObject(name, group) { Tag = ChaseTarget.EnemyTag };
        root.Transform.Position = route[0];
        var d = route[1] - route[0];
        root.Transform.Rotation = Angles.FromEuler(0, MathF.Atan2(d.X, d.Z) * Angles.DegreesPerRadian, 0);
        EnemyModels.Build(model, root.Transform);
        var (centre, size) = MissionEnemies.HitBox(root, model);
        // A glowing diamond of the kind's radar colour over the enemy, so each kind reads from afar.
        var colour = kind switch
        {
            ChaseKind.Helicopter => ChaseArt.HeliColor,
            ChaseKind.Tank => ChaseArt.TankColor,
            _ => ChaseArt.CarColor,
        };
        var top = route[0] + Vector3.Transform(centre + new Vector3(0f, size.Y * 0.5f + MarkerLift, 0f), root.Transform.Rotation);
        CityKit.Box(root.Transform, KindMarkerName, top, new Vector3(MarkerSize), colour, isStatic: false,
            rotation: Angles.FromEuler(45f, 0f, 45f), emission: 1f);
        var dm = MissionEnemies.HitPoints(root);
        dm.HP = dm.fullHealth = health;
        dm.earnsCoins = false;
        // Its name and health over it while in view, as a level's enemies have.
        root.AddComponent<visibleInCamera>();
        LevelEnemies.AddLabels(root, centre, size, name);
        var target = root.AddComponent<ChaseTarget>();
        target.kind = kind;
        target.route = route;
        target.flies = flies;
        var mover = MissionEnemies.Route(root, route, speed, RouteLoop.Loop);
        if (!flies)
            mover.FixedHeight = route[0].Y;
        parts.Enemies.Add(target);
        return target;
    }

    private static void Driver(ChaseScene.Parts parts, Transform group, EnemyKind model, ChaseKind kind, string name,
        (int I0, int J0, int I1, int J1) l, float speed, int health)
    {
        var loop = EnemyRoster.Around(l.I0, l.J0, l.I1, l.J1);
        var target = Target(parts, group, model, kind, name, loop, speed, health, false);
        var root = target.SceneObject;
        var modelT = root.Transform.Find(EnemyModels.NameOf(model))!;
        MissionEnemies.Wheels(root, modelT);
        if (model != EnemyKind.Tank)
            return;
        var sight = root.AddComponent<EnemyAI>();
        sight.seeDistance = TankSight;
        var turret = modelT.FindDeep(EnemyModels.Turret)!;
        var muzzle = modelT.FindDeep(EnemyModels.Muzzle)!;
        var gun = GunRigs.EnemyGun(muzzle, Vector3.Zero, null, 1.6f, 70f);
        var aim = root.AddComponent<ChaseTurret>();
        aim.turret = turret;
        aim.sight = sight;
        aim.gun = gun;
    }

    private static void Flyer(ChaseScene.Parts parts, Transform group, EnemyKind model, ChaseKind kind, string name, int loop, int health)
    {
        var (c, rx, rz, height) = FlyLoops[loop % FlyLoops.Length];
        var route = new List<Vector3>(EnemyRoster.FlyerPoints);
        for (int k = 0; k < EnemyRoster.FlyerPoints; k++)
        {
            float a = k * MathF.Tau / EnemyRoster.FlyerPoints;
            float y = CityLayout.GroundY + height + 3f * MathF.Sin(2f * a);
            route.Add(new Vector3(c.X + rx * MathF.Sin(a), y, c.Y + rz * MathF.Cos(a)));
        }
        var target = Target(parts, group, model, kind, name, route, FlyerSpeed, health, true);
        var blades = target.Transform.FindDeep(EnemyModels.Blades);
        if (blades != null)
        {
            blades.SceneObject.AddComponent<Animator>().SetBool("check1", true);
            blades.SceneObject.AddComponent<RotorAnimation>();
        }
    }
}
