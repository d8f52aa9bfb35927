using System.Numerics;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// The frame counter the player can switch on: frames per second in the top right corner (clear of the
/// pause button and the MODE button), small, over a dark
/// backing so it reads over sky and city alike. Its text is written into a buffer of its own, never allocated.
/// </summary>
internal sealed class FrameCounter
{
    /// <summary>The text's height at a 720-pixel-high window; it grows with the window like the rest of the UI.</summary>
    public const float TextSize = 18f;

    private readonly char[] buffer = new char[16];
    private int length;
    private int shown = -1;

    /// <summary>The words for <paramref name="fps"/> frames per second ("60 FPS").</summary>
    public ReadOnlySpan<char> Label(int fps)
    {
        if (fps != shown)
        {
            shown = fps;
            Math.Max(0, fps).TryFormat(buffer, out length, default, System.Globalization.CultureInfo.InvariantCulture);
            " FPS".CopyTo(buffer.AsSpan(length));
            length += 4;
        }
        return buffer.AsSpan(0, length);
    }

    /// <summary>Where the backing goes in a window <paramref name="width"/> by <paramref name="height"/>, for a text <paramref name="extent"/> big.</summary>
    public static Rectangle Backing(Vector2 extent, int width, int height)
    {
        float pad = Pad(height);
        float w = extent.X + 2f * pad;
        return new Rectangle(width - pad - w, pad, w, extent.Y + pad);
    }

    private static float Pad(int height) => MathF.Max(3f, height / 720f * 4f);

    public void Draw(GameFont font, int fps, int width, int height)
    {
        var text = Label(fps);
        float size = MathF.Round(TextSize * MathF.Max(0.75f, height / 720f));
        var extent = font.Measure(text, size);
        var back = Backing(extent, width, height);
        Raylib.DrawRectangleRounded(back, 0.3f, 4, new Color(0, 0, 0, 150));
        float pad = Pad(height);
        font.Draw(text, new Vector2(back.X + pad, back.Y + pad * 0.5f), size, new Color(255, 255, 255, 235));
    }
}
