using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The marks drawn when the player asks for colour-blind-safe marks: each kind of mark has a shape of its own
/// (a ring's mark is round, an enemy's a diamond, the parking bay's square; on the radar cars are round dots,
/// helicopters triangles, tanks wide flat bars and rings hollow circles), in colours that stay apart for every common
/// kind of colour blindness, each with a dark rim so it reads over sky, road and the radar's face alike.
/// </summary>
public static class SafeMarks
{
    // Colours that people with red-green or blue-yellow colour blindness still tell apart by hue and lightness.
    public static readonly Color Vermillion = Color.FromHex("#e0601a");
    public static readonly Color SkyBlue = Color.FromHex("#56b4e9");
    public static readonly Color Yellow = Color.FromHex("#f0e442");
    public static readonly Color White = Color.White;
    private static readonly Color Rim = new(0.05f, 0.05f, 0.08f, 0.95f);

    /// <summary>A shape by its signed distance at (x, y), both -0.5 to 0.5: negative inside.</summary>
    private delegate float Shape(float x, float y);

    private static float Round(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    private static float Diamond(float x, float y, float r) => (MathF.Abs(x) + MathF.Abs(y) - r) * 0.7071f;

    private static float Box(float x, float y, float r) => MathF.Max(MathF.Abs(x), MathF.Abs(y)) - r;

    /// <summary>A box <paramref name="halfWidth"/> by <paramref name="halfHeight"/> from its middle.</summary>
    private static float Bar(float x, float y, float halfWidth, float halfHeight) =>
        MathF.Max(MathF.Abs(x) - halfWidth, MathF.Abs(y) - halfHeight);

    private static float Triangle(float x, float y, float r)
    {
        // Pointing up (y grows downwards), its centre at the middle: the tip at y = -r, the base at y = r / 2.
        float side = MathF.Abs(x) * 0.866f - y * 0.5f - r * 0.5f;
        return MathF.Max(side, y - r * 0.5f);
    }

    /// <summary>A filled mark with a dark rim <paramref name="rim"/> wide (in shares of the picture).</summary>
    private static Texture2D Filled(string name, int size, Color color, Shape shape, float rim) =>
        Texture2D.Generate(name, size, size, (u, v) =>
        {
            float d = shape(u - 0.5f, v - 0.5f);
            return d <= -rim ? color : d <= 0f ? Rim : Color.Clear;
        });

    /// <summary>An outline mark: a band <paramref name="band"/> wide round the shape's edge, rimmed inside and out.</summary>
    private static Texture2D Outline(string name, int size, Color color, Shape shape, float band, float rim) =>
        Texture2D.Generate(name, size, size, (u, v) =>
        {
            float d = MathF.Abs(shape(u - 0.5f, v - 0.5f) + band * 0.5f + rim) - band * 0.5f;
            return d <= 0f ? color : d <= rim ? Rim : Color.Clear;
        });

    // ----- the objective marker round the target on screen -----

    private static readonly Lazy<Sprite> RingTarget = new(() => new Sprite("safe marker ring",
        Outline("safe marker ring", 64, SkyBlue, static (x, y) => Round(x, y, 0.46f), 0.07f, 0.025f)));

    private static readonly Lazy<Sprite> EnemyTarget = new(() => new Sprite("safe marker enemy",
        Outline("safe marker enemy", 64, Vermillion, static (x, y) => Diamond(x, y, 0.48f), 0.07f, 0.025f)));

    private static readonly Lazy<Sprite> BayTarget = new(() => new Sprite("safe marker bay",
        Outline("safe marker bay", 64, Yellow, static (x, y) => Box(x, y, 0.44f), 0.07f, 0.025f)));

    /// <summary>The marker round a target of <paramref name="kind"/> on screen.</summary>
    public static Sprite Objective(ObjectiveKind kind) => kind switch
    {
        ObjectiveKind.Ring => RingTarget.Value,
        ObjectiveKind.Enemy => EnemyTarget.Value,
        _ => BayTarget.Value,
    };

    // ----- the radar's marks -----

    private static readonly Lazy<Texture2D> CarDot = new(() => Filled("safe radar car", 16, Vermillion, static (x, y) => Round(x, y, 0.46f), 0.1f));
    private static readonly Lazy<Texture2D> HeliDot = new(() => Filled("safe radar heli", 16, SkyBlue, static (x, y) => Triangle(x, y, 0.5f), 0.1f));
    private static readonly Lazy<Texture2D> TankDot = new(() => Filled("safe radar tank", 16, Yellow, static (x, y) => Bar(x, y, 0.5f, 0.24f), 0.1f));
    private static readonly Lazy<Texture2D> RingDot = new(() => Outline("safe radar ring", 16, White, static (x, y) => Round(x, y, 0.48f), 0.11f, 0.06f));

    /// <summary>The radar mark of an enemy of <paramref name="kind"/>; a level's enemies are cars.</summary>
    public static Texture2D RadarEnemy(ChaseKind kind) => kind switch
    {
        ChaseKind.Helicopter => HeliDot.Value,
        ChaseKind.Tank => TankDot.Value,
        _ => CarDot.Value,
    };

    /// <summary>The radar mark of a ring still to pass.</summary>
    public static Texture2D RadarRing => RingDot.Value;
}
