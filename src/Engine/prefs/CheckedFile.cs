using System.Security.Cryptography;

namespace FlyingCar.Engine;

/// <summary>
/// A file of the data folder's cache that is only ever used by the build that wrote it and only when whole: a
/// four-letter mark, a format number, the build (16 bytes), the payload's length and a SHA-256 of the payload,
/// then the payload. Anything that does not match is said in a few words and the file is not used; writing goes
/// through a temporary file moved over the old one, so a file is whole or absent.
/// Layout: mark (4 bytes), format (int32), build (16 bytes), payload length (int32), SHA-256 of the payload, payload.
/// </summary>
public static class CheckedFile
{
    public const int HeaderSize = 4 + 4 + 16 + 4 + 32;

    /// <summary>Where a file of this kind named <paramref name="fileName"/> is kept: the data folder's cache folder.</summary>
    public static string PathIn(string dataFolder, string fileName) => Path.Combine(dataFolder, "cache", fileName);

    /// <summary>The payload wrapped with its header.</summary>
    public static byte[] Wrap(ReadOnlySpan<byte> mark, int format, Guid build, ReadOnlySpan<byte> payload)
    {
        var file = new byte[HeaderSize + payload.Length];
        mark.CopyTo(file);
        BitConverter.TryWriteBytes(file.AsSpan(4), format);
        build.TryWriteBytes(file.AsSpan(8, 16));
        BitConverter.TryWriteBytes(file.AsSpan(24), payload.Length);
        SHA256.HashData(payload, file.AsSpan(28, 32));
        payload.CopyTo(file.AsSpan(HeaderSize));
        return file;
    }

    /// <summary>
    /// Whether <paramref name="file"/> holds a whole payload of this mark, format and build (it starts at
    /// <see cref="HeaderSize"/>); otherwise why not. <paramref name="what"/> names the kind of file.
    /// </summary>
    public static bool Check(byte[] file, ReadOnlySpan<byte> mark, int format, Guid build, string what, out string problem)
    {
        problem = "";
        if (file.Length < HeaderSize || !file.AsSpan(0, 4).SequenceEqual(mark))
            problem = $"not a {what} file";
        else if (BitConverter.ToInt32(file, 4) != format)
            problem = "another format";
        else if (new Guid(file.AsSpan(8, 16)) != build)
            problem = "made by another build";
        else if (BitConverter.ToInt32(file, 24) != file.Length - HeaderSize)
            problem = "cut short";
        else if (!SHA256.HashData(file.AsSpan(HeaderSize)).AsSpan().SequenceEqual(file.AsSpan(28, 32)))
            problem = "damaged (checksum mismatch)";
        return problem.Length == 0;
    }

    /// <summary>The file's bytes; null with no problem when there is no file, null with why when it cannot be read.</summary>
    public static byte[]? TryReadAll(string path, out string? problem)
    {
        problem = null;
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read it ({EngineLog.OneLine(e.Message)})";
            return null;
        }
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
