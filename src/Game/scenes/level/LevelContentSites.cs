using System.Numerics;

namespace FlyingCar.Game;

/// <summary>
/// Where each level happens in the city: the car's start point (from the level table), the surface the car
/// stands on there, and the level's parking bay. Level 1 also has its ring course.
/// </summary>
public static class LevelContentSites
{
    /// <summary>How far below its origin a car's wheels touch the ground.</summary>
    public const float RideHeight = PlayerCar.RideHeight;

    /// <summary>A level's place: where the level table starts the car, and where the level's parking bay is.</summary>
    public readonly record struct Site(int Level, Vector3 Bay, float BayYaw)
    {
        /// <summary>The car's start, as the level table places it (the car's origin).</summary>
        public Vector3 Start => LevelTable.Rows[Level - 1].StartPosition;

        public float Yaw => LevelTable.Rows[Level - 1].Yaw;

        /// <summary>Height of the drivable surface under the start point.</summary>
        public float DeckTop => Start.Y - RideHeight;

        /// <summary>The car's forward direction at the start, on the ground plane.</summary>
        public Vector2 Heading => new(MathF.Sin(Yaw * MathF.PI / 180f), MathF.Cos(Yaw * MathF.PI / 180f));
    }

    private const float G = CityLayout.GroundY;

    /// <summary>The ten levels, index 0 = level 1.</summary>
    public static readonly Site[] Sites =
    {
        new(1, new Vector3(700f, G, -230f), 0f),
        new(2, new Vector3(-760f, G, -345f), 90f),
        new(3, new Vector3(440f, G, -740f), 90f),
        new(4, new Vector3(110f, G, -610f), 0f),
        new(5, new Vector3(-87f, G, 110f), 0f),
        new(6, new Vector3(340f, G, -565f), 0f),
        new(7, new Vector3(-270f, G, 190f), 90f),
        new(8, new Vector3(-190f, G, 1300f), 90f),
        new(9, new Vector3(70f, G, 1160f), 0f),
        new(10, new Vector3(-200f, G, 1175f), 90f),
    };

    public static Site For(int level) => Sites[level - 1];

    /// <summary>Level 1's rings, in flying order: centre of each ring.</summary>
    public static readonly Vector3[] Rings =
    {
        new(1190f, 34f, -509.4f),
        new(1010f, 48f, -420f),
        new(840f, 40f, -310f),
    };

    /// <summary>The start points that are raised decks, each shared by the levels that start there.</summary>
    public static IEnumerable<Site> DistinctStarts()
    {
        var seen = new List<Vector3>();
        foreach (var s in Sites)
        {
            if (seen.Contains(s.Start))
                continue;
            seen.Add(s.Start);
            yield return s;
        }
    }

    /// <summary>The ground kept free of buildings: start decks, bays and the ring course's air corridor.</summary>
    public static List<Clearance> Clearances()
    {
        var list = new List<Clearance>();
        foreach (var s in DistinctStarts())
        {
            var p = new Vector2(s.Start.X, s.Start.Z);
            // The deck, its ramp ahead and room to take off.
            list.Add(new Clearance(p - s.Heading * 25f, p + s.Heading * 75f, 40f, 0f));
        }
        foreach (var s in Sites)
            list.Add(Clearance.Circle(new Vector2(s.Bay.X, s.Bay.Z), 34f));
        // Ring course: low buildings only under the flight line, none right under a ring.
        var start = For(1).Start;
        var prev = new Vector2(start.X, start.Z);
        foreach (var r in Rings)
        {
            var p = new Vector2(r.X, r.Z);
            list.Add(new Clearance(prev, p, 45f, 16f));
            list.Add(Clearance.Circle(p, 30f));
            prev = p;
        }
        var bay = For(1).Bay;
        list.Add(new Clearance(prev, new Vector2(bay.X, bay.Z), 45f, 16f));
        return list;
    }
}
