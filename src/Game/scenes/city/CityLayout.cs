using System.Numerics;

namespace FlyingCar.Game;

/// <summary>An axis-aligned rectangle on the ground plane (x, z).</summary>
public readonly record struct GroundRect(float X0, float Z0, float X1, float Z1)
{
    public float Width => X1 - X0;
    public float Depth => Z1 - Z0;
    public Vector2 Centre => new((X0 + X1) * 0.5f, (Z0 + Z1) * 0.5f);
    public bool Contains(float x, float z) => x >= X0 && x <= X1 && z >= Z0 && z <= Z1;

    /// <summary>Distance from a point to the rectangle (0 inside).</summary>
    public float DistanceTo(Vector2 p)
    {
        float dx = MathF.Max(MathF.Max(X0 - p.X, 0f), p.X - X1);
        float dz = MathF.Max(MathF.Max(Z0 - p.Y, 0f), p.Y - Z1);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>
/// A space kept clear of tall buildings: a capsule on the ground plane (a segment with a radius) over which
/// no building may rise above <see cref="MaxHeight"/> (0 keeps it empty).
/// </summary>
public readonly record struct Clearance(Vector2 A, Vector2 B, float Radius, float MaxHeight)
{
    public static Clearance Circle(Vector2 c, float radius, float maxHeight = 0f) => new(c, c, radius, maxHeight);

    /// <summary>Whether any part of the rectangle comes within the radius of the segment.</summary>
    public bool Touches(GroundRect r)
    {
        // Sample the segment finely enough for the radii used here.
        float len = Vector2.Distance(A, B);
        int steps = Math.Max(1, (int)(len / (Radius * 0.5f)));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(A, B, i / (float)steps);
            if (r.DistanceTo(p) < Radius)
                return true;
        }
        return false;
    }
}

/// <summary>
/// The plan of the city: an island of streets and blocks standing 12 units above the sea, a harbour bay cut
/// into its south shore, and open water all around out to the edge of the play area.
/// </summary>
public static class CityLayout
{
    /// <summary>Height of the street surface.</summary>
    public const float GroundY = 12f;

    /// <summary>Mean height of the sea surface.</summary>
    public const float SeaY = 0f;

    /// <summary>Top of the water trigger volumes, a little below the mean surface.</summary>
    public const float WaterTriggerTop = -0.3f;

    /// <summary>The centre of the play area, where the boundary watcher stands.</summary>
    public static readonly Vector3 Centre = new(200f, GroundY, 300f);

    /// <summary>The car is stopped this far from the centre.</summary>
    public const float BoundaryRadius = 1800f;

    public const float TallestBuilding = 120f;

    /// <summary>The whole island, the bay included.</summary>
    public static readonly GroundRect Island = new(-1100f, -850f, 1500f, 1450f);

    /// <summary>The harbour bay: water cut into the south shore.</summary>
    public static readonly GroundRect Bay = new(560f, -850f, 940f, -520f);

    /// <summary>The land as non-overlapping rectangles (the island without the bay).</summary>
    public static readonly GroundRect[] Land =
    {
        new(-1100f, -850f, 560f, 1450f),
        new(940f, -850f, 1500f, 1450f),
        new(560f, -520f, 940f, 1450f),
    };

    // Street grid: centre lines every PitchX along x and PitchZ along z, the island's edges included.
    public const float StreetWidth = 22f;
    public const int BlocksX = 20;
    public const int BlocksZ = 18;
    public static float PitchX => Island.Width / BlocksX;
    public static float PitchZ => Island.Depth / BlocksZ;

    public static float StreetX(int i) => Island.X0 + i * PitchX;
    public static float StreetZ(int j) => Island.Z0 + j * PitchZ;

    /// <summary>The block between streets i, i+1 and j, j+1, without the street half widths.</summary>
    public static GroundRect Block(int i, int j)
    {
        float h = StreetWidth * 0.5f;
        return new GroundRect(StreetX(i) + h, StreetZ(j) + h, StreetX(i + 1) - h, StreetZ(j + 1) - h);
    }

    public static bool IsLand(float x, float z)
    {
        foreach (var r in Land)
            if (r.Contains(x, z))
                return true;
        return false;
    }

    /// <summary>Where downtown's tallest towers stand.</summary>
    public static readonly Vector2 Downtown = new(330f, 420f);

    /// <summary>Blocks of the central park.</summary>
    public static bool IsCentralPark(int i, int j) => (i == 9 || i == 10) && (j == 11 || j == 12);
}
