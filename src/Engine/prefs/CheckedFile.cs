using System.Security.Cryptography;

namespace FlyingCar.Engine;

/// <summary>
/// A file of the data folder's cache that is only ever used by the build that wrote it and only when whole: a
/// four-letter mark, a format number, the build (16 bytes), the payload's length and a SHA-256 of the payload,
/// then the payload. It is read through <see cref="SafeFileReader"/>, so a FIFO, device, link or huge file in its
/// place is refused without blocking. Anything that does not match is said in a few words and the file is not
/// used; writing goes through a temporary file moved over the old one, so a file is whole or absent.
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

    /// <summary>
    /// The file's bytes, read through <see cref="SafeFileReader"/> as <paramref name="kind"/>; null with no problem
    /// when there is no file, null with why when it is not a regular file, is too big or cannot be read.
    /// </summary>
    public static byte[]? TryReadAll(string path, SafeFileReader.Kind kind, out string? problem)
    {
        problem = null;
        var outcome = SafeFileReader.Read(path, kind, out byte[] contents, out string why);
        if (outcome == SafeFileReader.Outcome.Read)
            return contents;
        if (outcome == SafeFileReader.Outcome.Refused)
            problem = $"cannot read it: {why}";
        return null;
    }

    /// <summary>
    /// Writes the file whole or not at all (a temporary file moved over it); null, or why it could not. Whatever
    /// stands in the way goes first: a leftover temporary file of any kind (a FIFO there would block the write, a
    /// link would be written through) and an empty folder under the file's name. The move itself replaces a
    /// link, FIFO or device under the file's name with the file.
    /// </summary>
    public static string? TryWrite(string path, byte[] contents)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            RemoveInTheWay(temp);
            if (SafeFileReader.NotARegularFile(path) is "a folder")
                Directory.Delete(path);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.Write(contents);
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

    private static void RemoveInTheWay(string path)
    {
        if (SafeFileReader.NotARegularFile(path) is "a folder")
            Directory.Delete(path); // only an empty one: what is in a folder of that name is not ours to drop
        else
            File.Delete(path);
    }
}
