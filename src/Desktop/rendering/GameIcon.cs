using System.Numerics;
using FlyingCar.Engine;
using Raylib_cs;
using static FlyingCar.Engine.ArtShapes;
using Color = FlyingCar.Engine.Color;
using Image = Raylib_cs.Image;
using Texture2D = FlyingCar.Engine.Texture2D;

namespace FlyingCar.Desktop;

/// <summary>
/// The game's icon, drawn in code like the rest of its art: a red car flying over the sea at sunset, the city on
/// the horizon, on a rounded square. The window shows it, and the release build ships it as PNGs.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes the release build ships and the window is given.</summary>
    public static readonly int[] Sizes = [48, 64, 128, 256];

    private static readonly Color SkyTop = Color.FromHex("#0b1a3c");
    private static readonly Color SkyMid = Color.FromHex("#5b3a78");
    private static readonly Color SkyLow = Color.FromHex("#ff9950");
    private static readonly Color SeaTop = Color.FromHex("#2a5d8a");
    private static readonly Color SeaLow = Color.FromHex("#0a1f3a");
    private static readonly Color Sun = Color.FromHex("#ffe6a0");
    private static readonly Color Skyline = Color.FromHex("#161d33");
    private static readonly Color Body = Color.FromHex("#e8402a");
    private static readonly Color BodyShade = Color.FromHex("#9c2416");
    private static readonly Color Glass = Color.FromHex("#9fd8ff");
    private static readonly Color Tyre = Color.FromHex("#1b1b22");
    private static readonly Color Jet = Color.FromHex("#7fe8ff");

    /// <summary>Building tops on the horizon: left and right edge and roof height, in icon units (0 to 1).</summary>
    private static readonly (float Left, float Right, float Roof)[] Buildings =
    [
        (0.08f, 0.16f, 0.55f), (0.16f, 0.22f, 0.49f), (0.23f, 0.31f, 0.58f), (0.31f, 0.36f, 0.45f),
        (0.37f, 0.46f, 0.53f), (0.78f, 0.85f, 0.52f), (0.85f, 0.9f, 0.57f),
    ];

    private const float Horizon = 0.64f;

    /// <summary>The icon, <paramref name="size"/> pixels square (straight alpha, RGBA).</summary>
    public static Texture2D Draw(int size)
    {
        var t = new Texture2D("icon", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, Pixel(new Vector2(x + 0.5f, y + 0.5f), size));
        return t;
    }

    private static Color Pixel(Vector2 p, float n)
    {
        var u = p / n; // icon units
        var c = u.Y < Horizon ? SkyAt(u, n) : SeaAt(u);
        c = Over(c, CarAt(p, n), 1f);
        // The rounded square: everything outside it is clear.
        float tile = RoundBox(p, new Vector2(n / 2f), new Vector2(n * 0.47f), n * 0.2f);
        return c.WithAlpha(c.A * Cover(tile));
    }

    private static Color SkyAt(Vector2 u, float n)
    {
        float t = u.Y / Horizon;
        var c = t < 0.5f ? Color.Lerp(SkyTop, SkyMid, t / 0.5f) : Color.Lerp(SkyMid, SkyLow, (t - 0.5f) / 0.5f);
        var sun = new Vector2(0.66f, Horizon - 0.05f);
        c = Over(c, Sun, Cover(Circle(u * n, sun * n, n * 0.11f)));
        foreach (var (left, right, roof) in Buildings)
        {
            if (u.X >= left && u.X < right && u.Y >= roof)
                return Skyline;
        }
        return c;
    }

    private static Color SeaAt(Vector2 u)
    {
        float s = (u.Y - Horizon) / (1f - Horizon);
        var sea = Color.Lerp(SeaTop, SeaLow, MathF.Sqrt(s));
        // The sun's path on the water, in broken bands.
        float band = MathF.Abs(u.X - 0.66f) / (0.1f + s * 0.12f);
        bool ripple = ((int)(u.Y * 40f) & 1) == 0;
        return band < 1f && ripple ? Color.Lerp(sea, Color.FromHex("#ffc47a"), (1f - band) * (1f - s) * 0.8f) : sea;
    }

    /// <summary>The car over the water, tipped up a little as it climbs, with its jets glowing beneath.</summary>
    private static Color CarAt(Vector2 p, float n)
    {
        // Car space: the pixel turned about the car's middle, so the car climbs to the right.
        var centre = new Vector2(0.47f, 0.45f) * n;
        float tip = -0.2f;
        var d = p - centre;
        var q = new Vector2(d.X * MathF.Cos(tip) + d.Y * MathF.Sin(tip), -d.X * MathF.Sin(tip) + d.Y * MathF.Cos(tip)) / n;

        var wheelA = new Vector2(-0.2f, 0.085f);
        var wheelB = new Vector2(0.19f, 0.085f);
        float body = RoundBox(q, new Vector2(0f, 0.02f), new Vector2(0.31f, 0.075f), 0.06f);
        float cabin = RoundBox(q, new Vector2(-0.03f, -0.075f), new Vector2(0.16f, 0.07f), 0.06f);
        float wheels = MathF.Min(Circle(q, wheelA, 0.07f), Circle(q, wheelB, 0.07f));
        float car = MathF.Min(MathF.Min(body, cabin), wheels);
        float px = 1f / n; // one pixel in icon units

        var c = Color.Clear;
        // Jets under the wheels, then a light outline that keeps the car apart from the sky at small sizes.
        float jets = MathF.Min(Segment(q, wheelA + new Vector2(0f, 0.09f), wheelA + new Vector2(-0.03f, 0.15f), 0.03f),
            Segment(q, wheelB + new Vector2(0f, 0.09f), wheelB + new Vector2(-0.03f, 0.15f), 0.03f));
        c = Over(c, Jet.WithAlpha(0.7f), Cover(jets / px));
        c = Over(c, Color.White.WithAlpha(0.9f), Cover((car - 0.025f) / px));
        c = Over(c, Body, Cover(MathF.Min(body, cabin) / px));
        c = Over(c, BodyShade, Cover(MathF.Max(body, 0.045f - q.Y) / px));
        float window = RoundBox(q, new Vector2(-0.03f, -0.08f), new Vector2(0.12f, 0.042f), 0.035f);
        c = Over(c, Glass, Cover(window / px));
        c = Over(c, Body, Cover(MathF.Max(window, MathF.Abs(q.X + 0.03f) - 0.012f) / px)); // the pillar between the windows
        c = Over(c, Tyre, Cover(wheels / px));
        c = Over(c, Color.FromHex("#9aa6b8"), Cover(MathF.Min(Circle(q, wheelA, 0.03f), Circle(q, wheelB, 0.03f)) / px));
        return c;
    }

    /// <summary>Gives the open window the icon at every size (the system picks the one it shows).</summary>
    public static unsafe void SetOnWindow(IReadOnlyList<Texture2D> icons)
    {
        var handles = new System.Runtime.InteropServices.GCHandle[icons.Count];
        var images = new Image[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(icons[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = AsImage(icons[i], (void*)handles[i].AddrOfPinnedObject());
            }
            fixed (Image* first = images)
                Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles)
            {
                if (h.IsAllocated)
                    h.Free();
            }
        }
    }

    /// <summary>Writes the icon at <paramref name="size"/> as a PNG; false when the file could not be written.</summary>
    public static unsafe bool WritePng(int size, string path)
    {
        var icon = Draw(size);
        fixed (byte* pixels = icon.Pixels)
            return Raylib.ExportImage(AsImage(icon, pixels), path);
    }

    private static unsafe Image AsImage(Texture2D t, void* pixels) => new()
    {
        Data = pixels,
        Width = t.Width,
        Height = t.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
