using System.Numerics;

namespace FlyingCar.Game;

/// <summary>
/// One opponent of a level: what it is, what its label calls it, the route it travels (car origins, in
/// order) and how. A driving enemy's route runs along the streets at street height; a flyer's runs over the
/// city above the roofs and it halts to fire at <see cref="TargetArea"/>.
/// </summary>
public sealed record EnemyPlan(
    EnemyKind Kind,
    string Name,
    IReadOnlyList<Vector3> Route,
    bool Loop,
    float Speed,
    Vector3? TargetArea,
    int AppearsAfter = -1)
{
    /// <summary>Whether the enemy flies (and so needs a target area for its guns).</summary>
    public bool Flies => Kind is EnemyKind.RotorFlyer or EnemyKind.JetFlyer or EnemyKind.Helicopter;

    /// <summary>Where the enemy stands when the level starts: the first point of its route.</summary>
    public Vector3 Start => Route.Count > 0 ? Route[0] : Vector3.Zero;

    /// <summary>Yaw in degrees along the route's first leg, seen from above.</summary>
    public float StartYaw
    {
        get
        {
            if (Route.Count < 2)
                return 0f;
            var d = Route[1] - Route[0];
            return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        }
    }
}

/// <summary>
/// The opponents of levels 2 to 10, as the missions name them. Driving routes are loops round blocks of the
/// street grid, in the right-hand lane (clockwise seen from above); flying routes are loops over the city,
/// high above the roofs below them, round the block their guns fire into. Each level's enemies are within
/// reach of its start, but off the start deck and off the level's parking bay.
/// </summary>
public static class EnemyRoster
{
    /// <summary>Height of a driving enemy's origin: the street plus the cars' ride height.</summary>
    public const float DriveHeight = CityLayout.GroundY + PlayerCar.RideHeight;

    /// <summary>How far right of a street's centre line a driving enemy keeps.</summary>
    public const float LaneOffset = 5.5f;

    /// <summary>Points on a flying loop (more than 20: a route can be resumed from its 21st point).</summary>
    public const int FlyerPoints = 24;

    /// <summary>Height above the street of a flyer's target area: about the roofs of the block it fires into.</summary>
    public const float TargetHeight = 16f;

    // Speeds in units a second: the player's car does about 15 on the road.
    private const float SlowCar = 4f;
    private const float StreetSpeed = 9f;
    private const float FlyerSpeed = 14f;

    private static readonly IReadOnlyList<EnemyPlan>[] Levels = Build();

    /// <summary>The enemies of <paramref name="level"/>: none outside 2..10.</summary>
    public static IReadOnlyList<EnemyPlan> For(int level) =>
        level is >= 2 and <= 10 ? Levels[level - 2] : Array.Empty<EnemyPlan>();

    private static IReadOnlyList<EnemyPlan>[] Build()
    {
        var levels = Loops();
        // Every loop begins at its point nearest the level's start, so the player meets the enemies soon.
        for (int n = 0; n < levels.Length; n++)
        {
            var start = LevelContentSites.For(n + 2).Start;
            levels[n] = levels[n].Select(e => e with { Route = FromNearest(e.Route, start) }).ToArray();
        }
        return levels;
    }

    private static IReadOnlyList<Vector3> FromNearest(IReadOnlyList<Vector3> loop, Vector3 to)
    {
        int best = 0;
        var flat = new Vector2(to.X, to.Z);
        for (int k = 1; k < loop.Count; k++)
            if (Vector2.Distance(new Vector2(loop[k].X, loop[k].Z), flat) < Vector2.Distance(new Vector2(loop[best].X, loop[best].Z), flat))
                best = k;
        var route = new Vector3[loop.Count];
        for (int k = 0; k < loop.Count; k++)
            route[k] = loop[(best + k) % loop.Count];
        return route;
    }

    private static IReadOnlyList<EnemyPlan>[] Loops() => new IReadOnlyList<EnemyPlan>[]
    {
        // 2: the firing lesson. Two cars crawl round the blocks just south-east of the deck, both setting off
        // the way the player faces, the first one beside the ramp's foot.
        new[]
        {
            Car("Raider 1", Around(1, 2, 2, 3), SlowCar),
            Car("Raider 2", Around(2, 2, 3, 3), SlowCar),
        },
        // 3: one car round the block north-east of the harbour start.
        new[] { Car("Raider 1", Around(11, 2, 12, 3), StreetSpeed) },
        // 4: the second car appears when the first is destroyed.
        new[]
        {
            Car("Raider 1", Around(10, 2, 11, 3), StreetSpeed),
            Car("Raider 2", Around(11, 3, 12, 4), StreetSpeed) with { AppearsAfter = 0 },
        },
        // 5: one flyer south of the hill, over the mid-rise blocks.
        new[] { Flyer(EnemyKind.RotorFlyer, "Hawk 1", new Vector2(-150f, 20f), 170f, 110f, 80f) },
        // 6: three cars spread round the harbour quarter.
        new[]
        {
            Car("Raider 1", Around(9, 2, 10, 3), StreetSpeed),
            Car("Raider 2", Around(10, 3, 12, 4), StreetSpeed),
            Car("Raider 3", Around(8, 1, 9, 2), StreetSpeed),
        },
        // 7: one flyer west of the hill, one car south of it.
        new[]
        {
            Flyer(EnemyKind.JetFlyer, "Viper 1", new Vector2(-420f, 380f), 160f, 120f, 85f),
            Car("Raider 1", Around(7, 6, 8, 7), StreetSpeed),
        },
        // 8: two flyers south of the north shore.
        new[]
        {
            Flyer(EnemyKind.RotorFlyer, "Hawk 1", new Vector2(-330f, 1000f), 170f, 120f, 75f),
            Flyer(EnemyKind.JetFlyer, "Viper 1", new Vector2(260f, 960f), 160f, 110f, 85f),
        },
        // 9: three flyers.
        new[]
        {
            Flyer(EnemyKind.RotorFlyer, "Hawk 1", new Vector2(-360f, 1060f), 170f, 110f, 75f),
            Flyer(EnemyKind.JetFlyer, "Viper 1", new Vector2(280f, 1000f), 160f, 110f, 85f),
            Flyer(EnemyKind.RotorFlyer, "Hawk 2", new Vector2(-60f, 870f), 180f, 100f, 95f),
        },
        // 10: three flyers and three cars.
        new[]
        {
            Flyer(EnemyKind.JetFlyer, "Viper 1", new Vector2(-360f, 1060f), 170f, 110f, 75f),
            Flyer(EnemyKind.RotorFlyer, "Hawk 1", new Vector2(280f, 1000f), 160f, 110f, 85f),
            Flyer(EnemyKind.JetFlyer, "Viper 2", new Vector2(-60f, 870f), 180f, 100f, 95f),
            Car("Raider 1", Around(10, 15, 11, 16), StreetSpeed),
            Car("Raider 2", Around(5, 15, 6, 16), StreetSpeed),
            Car("Raider 3", Around(8, 14, 9, 15), StreetSpeed),
        },
    };

    private static EnemyPlan Car(string name, List<Vector3> loop, float speed) =>
        new(EnemyKind.StreetCar, name, loop, true, speed, null);

    /// <summary>
    /// The loop round the blocks between streets <paramref name="i0"/>..<paramref name="i1"/> (along x) and
    /// <paramref name="j0"/>..<paramref name="j1"/> (along z): a point at every crossing, clockwise seen from
    /// above (north-west corner first), each moved <see cref="LaneOffset"/> towards the inside, which is the
    /// right-hand lane.
    /// </summary>
    public static List<Vector3> Around(int i0, int j0, int i1, int j1)
    {
        float x0 = CityLayout.StreetX(i0) + LaneOffset, x1 = CityLayout.StreetX(i1) - LaneOffset;
        float z0 = CityLayout.StreetZ(j0) + LaneOffset, z1 = CityLayout.StreetZ(j1) - LaneOffset;
        var pts = new List<Vector3>();
        // North side west to east, east side north to south, south side east to west, west side south to north.
        for (int i = i0; i < i1; i++)
            pts.Add(new Vector3(i == i0 ? x0 : CityLayout.StreetX(i), DriveHeight, z1));
        for (int j = j1; j > j0; j--)
            pts.Add(new Vector3(x1, DriveHeight, j == j1 ? z1 : CityLayout.StreetZ(j)));
        for (int i = i1; i > i0; i--)
            pts.Add(new Vector3(i == i1 ? x1 : CityLayout.StreetX(i), DriveHeight, z0));
        for (int j = j0; j < j1; j++)
            pts.Add(new Vector3(x0, DriveHeight, j == j0 ? z0 : CityLayout.StreetZ(j)));
        return pts;
    }

    /// <summary>
    /// A flyer circling clockwise on an ellipse round <paramref name="centre"/> at <paramref name="height"/>
    /// above the street, rising and sinking a little. Its target area is over the block under the loop's centre.
    /// </summary>
    private static EnemyPlan Flyer(EnemyKind kind, string name, Vector2 centre, float radiusX, float radiusZ, float height)
    {
        var route = new List<Vector3>(FlyerPoints);
        for (int k = 0; k < FlyerPoints; k++)
        {
            float a = k * MathF.Tau / FlyerPoints;
            float y = CityLayout.GroundY + height + 4f * MathF.Sin(2f * a);
            // Clockwise from the north: x grows with sin, z with cos.
            route.Add(new Vector3(centre.X + radiusX * MathF.Sin(a), y, centre.Y + radiusZ * MathF.Cos(a)));
        }
        int i = (int)MathF.Floor((centre.X - CityLayout.Island.X0) / CityLayout.PitchX);
        int j = (int)MathF.Floor((centre.Y - CityLayout.Island.Z0) / CityLayout.PitchZ);
        var block = CityLayout.Block(i, j).Centre;
        var area = new Vector3(block.X, CityLayout.GroundY + TargetHeight, block.Y);
        return new EnemyPlan(kind, name, route, true, FlyerSpeed, area);
    }
}
