using System.Numerics;
using System.Text;
using Raylib_cs;
using SafeFileReader = FlyingCar.Engine.SafeFileReader;

namespace FlyingCar.Desktop;

/// <summary>
/// The text font. raylib rasterises only the codepoints it is given, so this keeps the set of
/// codepoints seen in texts so far (ASCII from the start) and rebuilds the atlas when a text
/// brings a new one or is drawn larger than the atlas was made for. Both happen a few times
/// at start-up and when new texts appear; drawing a known text allocates nothing.
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    private const int MinAtlasSize = 32;
    private const int MaxAtlasSize = 128;

    /// <summary>The font comes with the program, so a link may stand in for it (an installer's layout); a font is far below 64 MiB.</summary>
    private static readonly SafeFileReader.Kind FileKind = new("a font", 64L * 1024 * 1024, FollowLinks: true);

    private readonly byte[]? fileData;
    private readonly HashSet<int> codepoints = [];
    private byte[] utf8 = new byte[256];
    private Font font;
    private bool ownsFont;
    private int atlasSize;
    private bool pending;

    /// <param name="path">An .otf or .ttf file (not a .ttc collection: raylib would silently fall back to its own font).</param>
    public GameFont(string path, int size = 48)
    {
        for (int c = 32; c < 127; c++)
            codepoints.Add(c);
        atlasSize = Math.Clamp(size, MinAtlasSize, MaxAtlasSize);
        var outcome = SafeFileReader.Read(path, FileKind, out byte[] contents, out string problem);
        if (outcome == SafeFileReader.Outcome.Read)
            fileData = contents;
        else
            Console.Error.WriteLine(outcome == SafeFileReader.Outcome.Missing
                ? $"FlyingCar: font {path} is missing; Chinese text will not show"
                : $"FlyingCar: font {path} cannot be used ({problem}); Chinese text will not show");
        Rebuild();
    }

    public Font Font => font;

    /// <summary>How many times the atlas was built (for tests and the log).</summary>
    public int Builds { get; private set; }

    public int AtlasSize => atlasSize;

    /// <summary>Makes sure every character of <paramref name="text"/> is in the atlas.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        Queue(text);
        Commit();
    }

    /// <summary>Makes sure text drawn at <paramref name="pixelSize"/> is not blown up from a smaller atlas.</summary>
    public void RequireSize(float pixelSize)
    {
        QueueSize(pixelSize);
        Commit();
    }

    /// <summary>Notes the characters of a text for the next <see cref="Commit"/>, so many new texts cost one rebuild.</summary>
    public void Queue(ReadOnlySpan<char> text)
    {
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value >= 32 && codepoints.Add(r.Value))
                pending = true;
        }
    }

    /// <summary>Notes a size text will be drawn at for the next <see cref="Commit"/>.</summary>
    public void QueueSize(float pixelSize)
    {
        if (pixelSize <= atlasSize || atlasSize >= MaxAtlasSize)
            return;
        atlasSize = Math.Min(MaxAtlasSize, (int)MathF.Ceiling(pixelSize / 8f) * 8);
        pending = true;
    }

    /// <summary>Rebuilds the atlas when queued texts or sizes need it.</summary>
    public void Commit()
    {
        if (!pending)
            return;
        pending = false;
        Rebuild();
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        Require(text);
        fixed (byte* p = Encode(text))
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0)
    {
        Require(text);
        RequireSize(size);
        fixed (byte* p = Encode(text))
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
    }

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed)
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    private void Rebuild()
    {
        // Anything already batched may still use the old atlas.
        Rlgl.DrawRenderBatchActive();
        Unload();
        Builds++;
        if (fileData is null)
        {
            font = Raylib.GetFontDefault();
            return;
        }
        int[] codepoints = [.. this.codepoints];
        Array.Sort(codepoints);
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
        fixed (byte* type = ".otf\0"u8)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)type, data, fileData.Length, atlasSize, cps, codepoints.Length);
        }
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            Console.Error.WriteLine("FlyingCar: the text font did not load; using raylib's own");
            font = Raylib.GetFontDefault();
            return;
        }
        ownsFont = true;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    private void Unload()
    {
        if (ownsFont)
            Raylib.UnloadFont(font);
        ownsFont = false;
    }

    public void Dispose() => Unload();
}
