using System.Text;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The menu's pictures and sounds as drawn once, kept in a file of the data folder so later starts read them
/// instead of drawing them again. The file holds the build of the game it was drawn by (the game assembly's
/// module version id, which every build changes, art code or not) and a SHA-256 of its contents; anything that
/// does not match (another build, another format, damage, a short read) is not used, and the art is drawn afresh.
/// The file is a <see cref="CheckedFile"/> marked "FCMA".
/// </summary>
internal static class MenuArtCache
{
    public const string FileName = "menu-art.cache";
    public const int Format = 1;
    internal const int HeaderSize = CheckedFile.HeaderSize;
    private static ReadOnlySpan<byte> Magic => "FCMA"u8;

    /// <summary>What the file is read as: the art of this build takes about 2 MB, so anything past 64 MiB is not it.</summary>
    internal static readonly SafeFileReader.Kind FileKind = new("a menu art cache", 64L * 1024 * 1024);

    /// <summary>The build the art was drawn by: a file from any other is stale.</summary>
    public static Guid Build => typeof(MenuArtCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>Pictures and sounds by the key the menu knows them by.</summary>
    public sealed class Art
    {
        public Dictionary<string, Texture2D> Textures { get; } = new();
        public Dictionary<string, AudioClip> Clips { get; } = new();
    }

    public static byte[] Encode(Art art, Guid build)
    {
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(art.Textures.Count);
            foreach (var (key, t) in art.Textures)
            {
                w.Write(key);
                w.Write(t.Name);
                w.Write(t.Width);
                w.Write(t.Height);
                w.Write(t.Pixels);
            }
            w.Write(art.Clips.Count);
            foreach (var (key, c) in art.Clips)
            {
                w.Write(key);
                w.Write(c.Name);
                w.Write(c.SampleRate);
                w.Write(c.Samples.Length);
                foreach (float s in c.Samples)
                    w.Write(s);
            }
        }
        return CheckedFile.Wrap(Magic, Format, build, payload.ToArray());
    }

    /// <summary>The art in <paramref name="file"/>, or null with why not.</summary>
    public static Art? TryDecode(byte[] file, Guid build, out string problem)
    {
        if (!CheckedFile.Check(file, Magic, Format, build, "menu art", out problem))
            return null;
        int length = file.Length - HeaderSize;
        try
        {
            var art = new Art();
            using var r = new BinaryReader(new MemoryStream(file, HeaderSize, length), Encoding.UTF8);
            int textures = r.ReadInt32();
            for (int i = 0; i < textures; i++)
            {
                string key = r.ReadString(), name = r.ReadString();
                int w = r.ReadInt32(), h = r.ReadInt32();
                if (w <= 0 || h <= 0 || (long)w * h * 4 > length)
                    throw new InvalidDataException("bad picture size");
                byte[] pixels = r.ReadBytes(w * h * 4);
                if (pixels.Length != w * h * 4)
                    throw new EndOfStreamException();
                art.Textures[key] = new Texture2D(name, w, h, pixels);
            }
            int clips = r.ReadInt32();
            for (int i = 0; i < clips; i++)
            {
                string key = r.ReadString(), name = r.ReadString();
                int rate = r.ReadInt32(), n = r.ReadInt32();
                if (n < 0 || (long)n * 4 > length)
                    throw new InvalidDataException("bad sound length");
                var samples = new float[n];
                for (int s = 0; s < n; s++)
                    samples[s] = r.ReadSingle();
                art.Clips[key] = new AudioClip(name, samples, rate);
            }
            return art;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException)
        {
            problem = "unreadable contents";
            return null;
        }
    }

    /// <summary>
    /// The art kept at <paramref name="path"/>; null with no problem when there is none yet, null with why when what
    /// is there is not a file of this build's art. Throws nothing.
    /// </summary>
    public static Art? TryRead(string path, Guid build, out string? problem)
    {
        try
        {
            if (CheckedFile.TryReadAll(path, FileKind, out problem) is not { } file)
                return null;
            var art = TryDecode(file, build, out string why);
            if (art is null)
                problem = why;
            return art;
        }
        catch (Exception e)
        {
            // The art can always be drawn afresh: nothing in the file may end the start.
            problem = $"unreadable contents ({EngineLog.OneLine(e.Message)})";
            return null;
        }
    }

    /// <summary>Writes the file whole or not at all (a temporary file moved over it); null, or why it could not.</summary>
    public static string? TryWrite(string path, byte[] contents) => CheckedFile.TryWrite(path, contents);
}
