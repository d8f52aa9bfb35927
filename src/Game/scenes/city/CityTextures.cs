using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The city's textures, drawn in code once per process: window facades (8 x 8 windows a tile, some lit),
/// lane dashes, the parking sign and the parking bay's painted letter.
/// </summary>
public static class CityTextures
{
    public const int Cells = 8;
    private const int CellPx = 16;
    private const int Size = Cells * CellPx;

    /// <summary>A texture coordinate that always lands on plain wall, for roofs.</summary>
    public static readonly Vector2 PlainWallUv = new(1f / Size, 1f / Size);

    private static readonly Lazy<Texture2D> LazyOffice = new(() => Facade("office facade", 2, 0.28f, glassy: true, seed: 11));
    private static readonly Lazy<Texture2D> LazyApartments = new(() => Facade("apartment facade", 4, 0.45f, glassy: false, seed: 23));
    private static readonly Lazy<Texture2D> LazyMidrise = new(() => Facade("midrise facade", 3, 0.35f, glassy: false, seed: 37));
    private static readonly Lazy<Texture2D> LazyDashes = new(() => Texture2D.Generate("lane dashes", 64, 8,
        (u, v) => u < 0.55f ? new Color(0.93f, 0.93f, 0.88f) : new Color(0.2f, 0.2f, 0.22f)));
    private static readonly Lazy<Texture2D> LazyPaving = new(() => Texture2D.Generate("paving", 64, 64, (u, v) =>
    {
        // Square slabs of two shades with joints between them.
        int cx = (int)(u * 4f), cy = (int)(v * 4f);
        float fu = u * 4f - cx, fv = v * 4f - cy;
        if (fu < 0.06f || fv < 0.06f)
            return new Color(0.5f, 0.48f, 0.46f);
        return ((cx + cy) & 1) == 0 ? new Color(0.7f, 0.67f, 0.62f) : new Color(0.64f, 0.62f, 0.59f);
    }));
    private static readonly Lazy<Texture2D> LazyParkingSign = new(() => Letter("parking sign", new Color(0.1f, 0.35f, 0.85f), Color.White));
    private static readonly Lazy<Texture2D> LazyBayLetter = new(() => Letter("bay letter", new Color(0.2f, 0.2f, 0.22f), new Color(0.95f, 0.95f, 0.9f)));

    /// <summary>Glass towers: big panes, few lit. One tile is 8 windows of 4 x 4 units.</summary>
    public static Texture2D Office => LazyOffice.Value;

    /// <summary>Homes: small windows in plain walls, many lit. Windows of 3.5 x 3.2 units.</summary>
    public static Texture2D Apartments => LazyApartments.Value;

    /// <summary>Offices and shops of middle height.</summary>
    public static Texture2D Midrise => LazyMidrise.Value;

    public static Texture2D Dashes => LazyDashes.Value;

    /// <summary>Square paving slabs, 4 x 4 a tile.</summary>
    public static Texture2D Paving => LazyPaving.Value;
    public static Texture2D ParkingSign => LazyParkingSign.Value;
    public static Texture2D BayLetter => LazyBayLetter.Value;

    /// <summary>
    /// A facade tile: wall pixels near white (the building's colour tints them), a border of
    /// <paramref name="border"/> pixels round each window, lit windows warm yellow, the others dark glass.
    /// </summary>
    private static Texture2D Facade(string name, int border, float litShare, bool glassy, int seed)
    {
        var rng = new Random(seed);
        var tex = new Texture2D(name, Size, Size);
        var lit = new bool[Cells, Cells];
        var warmth = new float[Cells, Cells];
        for (int cy = 0; cy < Cells; cy++)
        {
            for (int cx = 0; cx < Cells; cx++)
            {
                lit[cx, cy] = rng.NextDouble() < litShare;
                warmth[cx, cy] = (float)rng.NextDouble();
            }
        }
        var wall = new Color(0.93f, 0.92f, 0.9f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int cx = x / CellPx, cy = y / CellPx;
                int px = x % CellPx, py = y % CellPx;
                // Windows sit a little high in their storey: a sill below.
                int top = border, bottom = CellPx - border - (glassy ? 0 : 2);
                bool window = px >= border && px < CellPx - border && py >= top && py < bottom;
                Color c;
                if (!window)
                {
                    c = wall;
                }
                else if (lit[cx, cy])
                {
                    float w = warmth[cx, cy];
                    c = new Color(1f, 0.82f + 0.12f * w, 0.45f + 0.25f * w);
                }
                else
                {
                    // Dark glass with a faint sky reflection towards the top of each pane.
                    float g = 1f - (py - top) / (float)Math.Max(1, bottom - top);
                    c = glassy
                        ? new Color(0.22f + 0.2f * g, 0.32f + 0.22f * g, 0.42f + 0.25f * g)
                        : new Color(0.16f + 0.12f * g, 0.19f + 0.14f * g, 0.24f + 0.16f * g);
                }
                tex.SetPixel(x, y, c);
            }
        }
        return tex;
    }

    /// <summary>A square with a big "P".</summary>
    private static Texture2D Letter(string name, Color background, Color letter)
    {
        return Texture2D.Generate(name, 64, 64, (pu, v) =>
        {
            // Drawn mirrored: the view is mirrored into the left-handed world, texture columns with it.
            float u = 1f - pu;
            // The P: a stem and a bowl.
            bool stem = u > 0.3f && u < 0.42f && v > 0.18f && v < 0.82f;
            float bx = (u - 0.48f) / 0.2f, by = (v - 0.37f) / 0.19f;
            float d = bx * bx + by * by;
            bool bowl = u > 0.36f && d < 1f && d > 0.36f;
            bool bowlBar = u > 0.36f && u < 0.48f && ((v > 0.18f && v < 0.26f) || (v > 0.48f && v < 0.56f));
            return stem || bowl || bowlBar ? letter : background;
        });
    }
}
