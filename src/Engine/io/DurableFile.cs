namespace FlyingCar.Engine;

/// <summary>
/// A new file written the way the preference store writes its save: into a temporary file beside it, flushed to
/// the disk, moved into place, and the folder flushed, so the file is whole or absent whenever the program is
/// stopped, even by a power cut. A file of that name already there is never replaced.
/// </summary>
public static class DurableFile
{
    /// <summary>The ending of the temporary file, which no reader of the folder takes for a finished one.</summary>
    public const string TempEnding = ".tmp";

    /// <summary>Writes <paramref name="contents"/> as the new file <paramref name="path"/>; null, or why it could not.</summary>
    public static string? TryCreate(string path, ReadOnlySpan<byte> contents)
    {
        string temp = path + TempEnding;
        try
        {
            string folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            if (SafeFileReader.NotARegularFile(temp) is "a folder")
                return $"cannot write it ('{temp}' is a folder)";
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
            PreferenceDisk.FlushFolder(folder);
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
