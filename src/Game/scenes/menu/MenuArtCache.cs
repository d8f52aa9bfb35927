using System.Security.Cryptography;
using System.Text;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The menu's pictures and sounds as drawn once, kept in a file of the data folder so later starts read them
/// instead of drawing them again. The file holds the build of the game it was drawn by (the game assembly's
/// module version id, which every build changes, art code or not) and a SHA-256 of its contents; anything that
/// does not match (another build, another format, damage, a short read) is not used, and the art is drawn afresh.
/// Layout: "FCMA", format (int32), build (16 bytes), payload length (int32), SHA-256 of the payload, payload.
/// </summary>
internal static class MenuArtCache
{
    public const string FileName = "menu-art.cache";
    public const int Format = 1;
    internal const int HeaderSize = 4 + 4 + 16 + 4 + 32;
    private static ReadOnlySpan<byte> Magic => "FCMA"u8;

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
        byte[] body = payload.ToArray();
        var file = new byte[HeaderSize + body.Length];
        Magic.CopyTo(file);
        BitConverter.TryWriteBytes(file.AsSpan(4), Format);
        build.TryWriteBytes(file.AsSpan(8, 16));
        BitConverter.TryWriteBytes(file.AsSpan(24), body.Length);
        SHA256.HashData(body, file.AsSpan(28, 32));
        body.CopyTo(file.AsSpan(HeaderSize));
        return file;
    }

    /// <summary>The art in <paramref name="file"/>, or null with why not.</summary>
    public static Art? TryDecode(byte[] file, Guid build, out string problem)
    {
        problem = "";
        if (file.Length < HeaderSize || !file.AsSpan(0, 4).SequenceEqual(Magic))
        {
            problem = "not a menu art file";
            return null;
        }
        if (BitConverter.ToInt32(file, 4) != Format)
        {
            problem = "another format";
            return null;
        }
        if (new Guid(file.AsSpan(8, 16)) != build)
        {
            problem = "drawn by another build";
            return null;
        }
        int length = BitConverter.ToInt32(file, 24);
        if (length != file.Length - HeaderSize)
        {
            problem = "cut short";
            return null;
        }
        var body = file.AsSpan(HeaderSize);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(file.AsSpan(28, 32)))
        {
            problem = "damaged (checksum mismatch)";
            return null;
        }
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

    /// <summary>The art kept at <paramref name="path"/>; null with no problem when there is none yet.</summary>
    public static Art? TryRead(string path, Guid build, out string? problem)
    {
        problem = null;
        byte[] file;
        try
        {
            if (!File.Exists(path))
                return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read it ({EngineLog.OneLine(e.Message)})";
            return null;
        }
        var art = TryDecode(file, build, out string why);
        if (art is null)
            problem = why;
        return art;
    }

    /// <summary>Writes the file whole or not at all (a temporary file moved over it); null, or why it could not.</summary>
    public static string? TryWrite(string path, byte[] contents)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, contents);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
            }
            return $"cannot write it ({EngineLog.OneLine(e.Message)})";
        }
    }
}
