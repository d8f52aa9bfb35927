using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The chase HUD's icons and the radar marks of each enemy kind, made in code.</summary>
public static class ChaseArt
{
    /// <summary>Colour of an enemy car's mark: red, like the level's enemy dots.</summary>
    public static readonly Color CarColor = new(1f, 0.25f, 0.15f);

    /// <summary>Colour of a helicopter's mark: sky blue.</summary>
    public static readonly Color HeliColor = new(0.35f, 0.8f, 1f);

    /// <summary>Colour of a tank's mark: yellow.</summary>
    public static readonly Color TankColor = new(1f, 0.85f, 0.15f);

    /// <summary>Colour of a ring's mark: white.</summary>
    public static readonly Color RingColor = new(1f, 1f, 1f);

    private static readonly Lazy<Sprite> Heli = new(() => new Sprite("heli icon", Texture2D.Generate("heli icon", 64, 64, static (u, v) =>
    {
        bool rotor = MathF.Abs(v - 0.2f) < 0.035f && u is > 0.08f and < 0.92f;
        bool mast = MathF.Abs(u - 0.5f) < 0.03f && v is > 0.2f and < 0.34f;
        float bx = (u - 0.42f) / 0.26f, by = (v - 0.52f) / 0.18f;
        bool body = bx * bx + by * by < 1f;
        bool tail = v is > 0.46f and < 0.54f && u is > 0.6f and < 0.92f;
        bool fin = u is > 0.86f and < 0.92f && v is > 0.36f and < 0.54f;
        bool skid = MathF.Abs(v - 0.8f) < 0.03f && u is > 0.2f and < 0.66f;
        return rotor || mast || body || tail || fin || skid ? HeliColor : Color.Clear;
    })));

    private static readonly Lazy<Sprite> Tank = new(() => new Sprite("tank icon", Texture2D.Generate("tank icon", 64, 64, static (u, v) =>
    {
        bool hull = v is > 0.5f and < 0.72f && u is > 0.1f and < 0.9f;
        bool turret = v is > 0.34f and <= 0.5f && u is > 0.3f and < 0.64f;
        bool barrel = MathF.Abs(v - 0.41f) < 0.035f && u is >= 0.64f and < 0.95f;
        bool track = v is >= 0.72f and < 0.84f && u is > 0.06f and < 0.94f;
        if (track)
            return new Color(0.2f, 0.2f, 0.2f);
        return hull || turret || barrel ? TankColor : Color.Clear;
    })));

    /// <summary>A car's radar mark: a round dot.</summary>
    private static readonly Lazy<Texture2D> CarMark = new(() => Mark("radar car", CarColor, static (x, y) => x * x + y * y < 0.25f));

    /// <summary>A helicopter's radar mark: a diamond.</summary>
    private static readonly Lazy<Texture2D> HeliMark = new(() => Mark("radar heli", HeliColor, static (x, y) => MathF.Abs(x) + MathF.Abs(y) < 0.5f));

    /// <summary>A tank's radar mark: a square.</summary>
    private static readonly Lazy<Texture2D> TankMark = new(() => Mark("radar tank", TankColor, static (x, y) => MathF.Abs(x) < 0.4f && MathF.Abs(y) < 0.4f));

    /// <summary>A ring's radar mark: a hollow circle.</summary>
    private static readonly Lazy<Texture2D> LazyRingMark = new(() => Mark("radar ring", RingColor, static (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        return r is > 0.3f and < 0.5f;
    }));

    private static Texture2D Mark(string name, Color color, Func<float, float, bool> inside) =>
        Texture2D.Generate(name, 16, 16, (u, v) => inside(u - 0.5f, v - 0.5f) ? color : Color.Clear);

    public static Sprite HeliSprite => Heli.Value;
    public static Sprite TankSprite => Tank.Value;

    /// <summary>The radar mark of <paramref name="kind"/>.</summary>
    public static Texture2D MarkOf(ChaseKind kind) => kind switch
    {
        ChaseKind.Helicopter => HeliMark.Value,
        ChaseKind.Tank => TankMark.Value,
        _ => CarMark.Value,
    };

    public static Texture2D RingMark => LazyRingMark.Value;
}
