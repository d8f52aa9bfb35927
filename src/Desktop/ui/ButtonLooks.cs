using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FlyingCar.Desktop;

/// <summary>
/// A button's look as the painter draws it: the face rectangle on screen (its position only by the fraction of a
/// pixel, the picture is the same anywhere on whole pixels), corner radius and canvas scale in pixels, the face
/// colour (RGBA, 8 bits each) and whether it is pressed. A plain look is the face alone: a rounded rectangle
/// filled with one colour (panels, slider tracks and handles).
/// </summary>
internal readonly record struct ButtonLook(float FracX, float FracY, float Width, float Height, float Radius, float Scale, uint Face, bool Pressed, bool Plain = false)
{
    public static ButtonLook At(float x, float y, float width, float height, float radius, float scale, uint face, bool pressed) =>
        new(x - MathF.Floor(x), y - MathF.Floor(y), width, height, radius, scale, face, pressed);

    /// <summary>A rounded rectangle filled with one colour.</summary>
    public static ButtonLook Filled(float x, float y, float width, float height, float radius, uint color) =>
        new(x - MathF.Floor(x), y - MathF.Floor(y), width, height, radius, 1f, color, false, Plain: true);
}

/// <summary>
/// Round buttons and other rounded shapes of the HUD drawn as one picture each. Tessellated, a button is four rounded shapes on top of each other
/// (drop shadow, face, lighter upper half, outline), about a hundred thin triangles, and llvmpipe spends about
/// 0.1 ms a frame on each round button so drawn; the same look composed once into an image at its size on screen
/// and drawn as one quad costs a third of that. The picture is the four shapes blended in the painter's order
/// (so drawn over anything it gives what the four would), with edges smoothed over a pixel.
/// <para>A look is composed only when a button shows it in two frames running, so a button whose colour or size
/// changes every frame (a pulse, a slide) is drawn from shapes as before instead of composing a picture a frame;
/// looks not drawn for <see cref="KeepFrames"/> frames are let go.</para>
/// </summary>
internal sealed class ButtonLooks : IDisposable
{
    /// <summary>A look not drawn for this many frames is let go (its picture unloaded).</summary>
    public const int KeepFrames = 300;

    /// <summary>At most this many pictures are kept; past it, new looks are drawn from shapes.</summary>
    public const int MaxPictures = 128;

    /// <summary>
    /// Looks larger than this many pixels are drawn from shapes: composing one costs more than a frame can spare
    /// (the briefing's panel is half a million pixels), and a big rounded shape costs llvmpipe no more triangles
    /// than a small one.
    /// </summary>
    public const int MaxPixels = 32 * 1024;

    /// <summary>How many looks without a picture a frame remembers, to compose those shown again in the next.</summary>
    private const int Candidates = 64;

    /// <summary>Makes a texture of a picture (RGBA, 8 bits each, straight alpha, row by row from the top) and gives its id.</summary>
    public delegate uint Upload(int width, int height, ReadOnlySpan<byte> rgba);

    private struct Entry
    {
        public long LastFrame;
        public uint Texture;
        public int Dx, Dy, Width, Height;
    }

    private readonly Upload upload;
    private readonly Action<uint> unload;
    private readonly Dictionary<ButtonLook, Entry> entries = new(MaxPictures);
    private readonly List<ButtonLook> stale = new(MaxPictures);
    private ButtonLook[] seen = new ButtonLook[Candidates], seenBefore = new ButtonLook[Candidates];
    private int seenCount, seenBeforeCount;
    private long seenFrame = -1;
    private readonly byte[] pixels = new byte[4 * MaxPixels];
    private long lastSweep;

    /// <param name="upload">Makes a texture of a picture (its pixels are only valid during the call).</param>
    /// <param name="unload">Lets a texture go.</param>
    public ButtonLooks(Upload upload, Action<uint> unload)
    {
        this.upload = upload;
        this.unload = unload;
    }

    /// <summary>How many pictures are held now (for tests).</summary>
    public int Pictures => entries.Count;

    /// <summary>
    /// The picture of <paramref name="look"/> for frame <paramref name="frame"/>, if it has one: its texture, and
    /// where its top-left pixel goes relative to the whole pixel the face starts in. False: draw it from shapes.
    /// </summary>
    public bool TryGet(in ButtonLook look, long frame, out uint texture, out int dx, out int dy, out int width, out int height)
    {
        Sweep(frame);
        if (frame != seenFrame)
        {
            // Last frame's looks without a picture become the ones a picture may now be made of.
            (seen, seenBefore) = (seenBefore, seen);
            seenBeforeCount = seenFrame == frame - 1 ? seenCount : 0;
            seenCount = 0;
            seenFrame = frame;
        }
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, look);
        if (Unsafe.IsNullRef(ref e) && Array.IndexOf(seenBefore, look, 0, seenBeforeCount) >= 0 && entries.Count < MaxPictures
            && Make(look, out var made))
        {
            entries[look] = made;
            e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, look);
        }
        if (Unsafe.IsNullRef(ref e))
        {
            if (seenCount < Candidates && Array.IndexOf(seen, look, 0, seenCount) < 0)
                seen[seenCount++] = look;
            texture = 0;
            dx = dy = width = height = 0;
            return false;
        }
        e.LastFrame = frame;
        texture = e.Texture;
        dx = e.Dx;
        dy = e.Dy;
        width = e.Width;
        height = e.Height;
        return true;
    }

    /// <summary>Whether a look without a picture gets one when it is shown again in the next frame (not too large, room left).</summary>
    public bool WillCompose(in ButtonLook look)
    {
        var (_, _, w, h) = Bounds(look);
        return w * h <= MaxPixels && entries.Count < MaxPictures;
    }

    private bool Make(in ButtonLook look, out Entry e)
    {
        e = default;
        var (dx, dy, w, h) = Bounds(look);
        if (w * h > MaxPixels)
            return false;
        Compose(look, pixels);
        e.Texture = upload(w, h, pixels.AsSpan(0, 4 * w * h));
        e.Dx = dx;
        e.Dy = dy;
        e.Width = w;
        e.Height = h;
        return true;
    }

    private void Sweep(long frame)
    {
        if (frame - lastSweep < KeepFrames)
            return;
        lastSweep = frame;
        stale.Clear();
        foreach (var (look, e) in entries)
            if (e.LastFrame < frame - KeepFrames)
                stale.Add(look);
        foreach (var look in stale)
            if (entries.Remove(look, out var e))
                unload(e.Texture);
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            unload(e.Texture);
        entries.Clear();
    }

    // ----- composing -----

    /// <summary>One of the shapes a button is made of: a rounded rectangle, or the ring between two.</summary>
    private readonly record struct Layer(Vector2 Min, Vector2 Max, float Corner, float Thickness, bool Ring, bool RingInside, Vector4 Color);

    /// <summary>The shapes of a look in drawing order, as the painter draws them from shapes (see UiPainter.DrawButton).</summary>
    internal static int Layers(in ButtonLook look, Span<(Vector2 Min, Vector2 Max, float Radius, Vector4 Color, float Outline)> layers)
    {
        float x = look.FracX, y = look.FracY, w = look.Width, h = look.Height, s = look.Scale, radius = look.Radius;
        float sink = look.Pressed ? 2f * s : 0f;
        var face = UiColor(look.Face);
        int n = 0;
        if (look.Plain)
        {
            layers[n++] = (new(x, y), new(x + w, y + h), radius, face, 0f);
            return n;
        }
        if (!look.Pressed)
            layers[n++] = (new(x, y + 3f * s), new(x + w, y + 3f * s + h), radius, new Vector4(0, 0, 0, 70) / 255f, 0f);
        layers[n++] = (new(x, y + sink), new(x + w, y + sink + h), radius, face, 0f);
        if (!look.Pressed)
            layers[n++] = (new(x + 2, y + sink + 2), new(x + 2 + (w - 4), y + sink + 2 + h * 0.45f), radius, new Vector4(255, 255, 255, 40) / 255f, 0f);
        layers[n++] = (new(x, y + sink), new(x + w, y + sink + h), radius, new Vector4(0, 0, 0, look.Pressed ? 120 : 60) / 255f, MathF.Max(1f, s));
        return n;
    }

    private static Vector4 UiColor(uint rgba) =>
        new Vector4(rgba >> 24, (rgba >> 16) & 255, (rgba >> 8) & 255, rgba & 255) / 255f;

    /// <summary>Packs a colour as the look's face colour.</summary>
    public static uint Pack(byte r, byte g, byte b, byte a) => ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;

    /// <summary>Where a look's picture lies: its offset from the whole pixel the face starts in, and its size.</summary>
    internal static (int Dx, int Dy, int Width, int Height) Bounds(in ButtonLook look)
    {
        Span<Layer> layers = stackalloc Layer[4];
        return Prepare(look, layers, out _);
    }

    /// <summary>Composes the picture of a look into <paramref name="pixels"/> (at least 4 bytes for each pixel of its <see cref="Bounds"/>).</summary>
    internal static void Compose(in ButtonLook look, Span<byte> pixels)
    {
        Span<Layer> layers = stackalloc Layer[4];
        var (dx, dy, width, height) = Prepare(look, layers, out int used);
        pixels = pixels[..(4 * width * height)];
        for (int py = 0; py < height; py++)
        {
            for (int px = 0; px < width; px++)
            {
                var p = new Vector2(dx + px + 0.5f, dy + py + 0.5f);
                // Blended "over" in turn, premultiplied: one picture drawn with straight alpha gives the same.
                Vector3 rgb = Vector3.Zero;
                float a = 0f;
                for (int i = 0; i < used; i++)
                {
                    ref readonly var l = ref layers[i];
                    float cover;
                    if (!l.Ring)
                        cover = Cover(p, l.Min, l.Max, l.Corner);
                    else if (l.RingInside)
                        cover = Cover(p, l.Min, l.Max, 0f) - Cover(p, l.Min + new Vector2(l.Thickness), l.Max - new Vector2(l.Thickness), 0f);
                    else
                        cover = Cover(p, l.Min - new Vector2(l.Thickness), l.Max + new Vector2(l.Thickness), l.Corner + l.Thickness) - Cover(p, l.Min, l.Max, l.Corner);
                    float la = Math.Clamp(cover, 0f, 1f) * l.Color.W;
                    if (la <= 0f)
                        continue;
                    rgb = new Vector3(l.Color.X, l.Color.Y, l.Color.Z) * la + rgb * (1f - la);
                    a = la + a * (1f - la);
                }
                int o = 4 * (py * width + px);
                if (a <= 0f)
                {
                    pixels[o] = pixels[o + 1] = pixels[o + 2] = pixels[o + 3] = 0;
                    continue;
                }
                var straight = rgb / a;
                pixels[o] = ToByte(straight.X);
                pixels[o + 1] = ToByte(straight.Y);
                pixels[o + 2] = ToByte(straight.Z);
                pixels[o + 3] = ToByte(a);
            }
        }
    }

    private static (int Dx, int Dy, int Width, int Height) Prepare(in ButtonLook look, Span<Layer> layers, out int used)
    {
        Span<(Vector2 Min, Vector2 Max, float Radius, Vector4 Color, float Outline)> shapes = stackalloc (Vector2, Vector2, float, Vector4, float)[4];
        int count = Layers(look, shapes);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        used = 0;
        for (int i = 0; i < count; i++)
        {
            var (min, max, radius, color, outline) = shapes[i];
            var size = max - min;
            // What raylib's Fill leaves out is left out here too: empty rectangles and clear colours.
            if (outline == 0f && (size.X <= 0f || size.Y <= 0f || color.W <= 0f))
                continue;
            float corner = Corner(size, radius);
            if (outline > 0f && corner <= 0f)
            {
                // Square outlines lie inside the rectangle, rounded ones outside it (raylib's two line calls).
                layers[used++] = new Layer(min, max, 0f, outline, true, true, color);
            }
            else if (outline > 0f)
            {
                layers[used++] = new Layer(min, max, corner, outline, true, false, color);
                min -= new Vector2(outline);
                max += new Vector2(outline);
            }
            else
            {
                layers[used++] = new Layer(min, max, corner, 0f, false, false, color);
            }
            lo = Vector2.Min(lo, min);
            hi = Vector2.Max(hi, max);
        }
        if (used == 0)
        {
            lo = hi = Vector2.Zero;
        }
        int dx = (int)MathF.Floor(lo.X) - 1, dy = (int)MathF.Floor(lo.Y) - 1;
        int width = (int)MathF.Ceiling(hi.X) + 1 - dx, height = (int)MathF.Ceiling(hi.Y) + 1 - dy;
        return (dx, dy, width, height);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The corner radius raylib draws a rounded rectangle of this size and radius with.</summary>
    internal static float Corner(Vector2 size, float radius)
    {
        if (radius <= 0f)
            return 0f;
        float side = MathF.Min(size.X, size.Y);
        float roundness = Math.Clamp(2f * radius / MathF.Max(1f, side), 0f, 1f);
        return side * roundness / 2f;
    }

    /// <summary>How much of the pixel centred at <paramref name="p"/> a rounded rectangle covers, smoothed over a pixel.</summary>
    private static float Cover(Vector2 p, Vector2 min, Vector2 max, float corner)
    {
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        if (half.X <= 0f || half.Y <= 0f)
            return 0f;
        corner = MathF.Min(corner, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - center) - half + new Vector2(corner);
        float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        return Math.Clamp(0.5f - d, 0f, 1f);
    }
}
