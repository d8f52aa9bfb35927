using System.Text;

namespace FlyingCar.Desktop;

/// <summary>What an option writes: one file, or files into a folder.</summary>
internal enum OutputKind
{
    File,
    Folder,
}

/// <summary>
/// Looks at where an option is going to write before the run starts, so that a path that cannot work stops the
/// program at once with one line instead of failing (or throwing) minutes later. Nothing is made or changed: a
/// folder that does not exist yet is judged by the nearest one above it that does.
/// </summary>
internal static class OutputTarget
{
    // The longest name of one entry and of a whole path the system takes (Linux; others are no more generous).
    private const int MaxNameBytes = 255;
    private const int MaxPathBytes = 4095;

    /// <summary>Why nothing can be written at <paramref name="fullPath"/> (an absolute path), in a few words; null when it can.</summary>
    public static string? Problem(string fullPath, OutputKind kind)
    {
        try
        {
            if (TooLong(fullPath))
                return "the path is too long";
            string folder = fullPath;
            if (kind == OutputKind.Folder)
            {
                if (File.Exists(fullPath) && !Directory.Exists(fullPath))
                    return "it is a file, not a folder";
            }
            else
            {
                if (Directory.Exists(fullPath))
                    return "it is a folder, not a file";
                if (ExistingFileProblem(fullPath) is { } wrong)
                    return wrong;
                folder = Path.GetDirectoryName(fullPath) ?? fullPath;
            }

            string? existing = NearestExisting(folder, out string? file);
            if (file is not null)
                return new FileInfo(file).LinkTarget is null ? $"{Paths.Show(file)} is a file, not a folder" : $"{Paths.Show(file)} is not a folder";
            return existing is null ? "no folder on its way exists" : WriteProbe(existing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e is PathTooLongException ? "the path is too long" : Reason(e);
        }
    }

    private static bool TooLong(string fullPath) =>
        Encoding.UTF8.GetByteCount(fullPath) > MaxPathBytes ||
        fullPath.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar).Any(n => Encoding.UTF8.GetByteCount(n) > MaxNameBytes);

    /// <summary>A file already there is overwritten: it must be a regular file this program may write.</summary>
    private static string? ExistingFileProblem(string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (!info.Exists)
            return null;
        if (info.LinkTarget is { } target && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
            return $"it is a link to {Paths.Show(target)}, which does not exist";
        // Opened for reading too: that never waits for a reader, should the name be a FIFO.
        using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
        return stream.CanSeek ? null : "it is not a regular file";
    }

    // The folder itself when it exists, else the nearest folder above it; a file met on the way comes back in file.
    private static string? NearestExisting(string folder, out string? file)
    {
        file = null;
        for (string? p = folder; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p))
                return p;
            if (File.Exists(p))
            {
                file = p;
                return null;
            }
        }
        return null;
    }

    // A file made and dropped at once: the one sure test of a folder's permissions, its mount and its owner.
    private static string? WriteProbe(string folder)
    {
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"{Paths.Show(folder)} cannot be written (permission denied or a read-only file system)";
        }
        catch (IOException e) when (e is not PathTooLongException)
        {
            // The system's own words would name the probe, which the player never asked for (/proc: "Could not find file").
            return $"{Paths.Show(folder)} takes no new files";
        }
    }

    private static string Reason(Exception e) => e is UnauthorizedAccessException
        ? "it cannot be written (permission denied or a read-only file system)"
        : FlyingCar.Engine.EngineLog.OneLine(e.Message).TrimEnd('.');
}
