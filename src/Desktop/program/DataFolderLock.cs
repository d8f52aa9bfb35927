namespace FlyingCar.Desktop;

/// <summary>
/// One running copy of the game per data folder. Two copies on one folder would overwrite each other's saves
/// and move each other's live file aside, so a second copy does not start: it says the folder is in use and
/// exits with <see cref="ExitCode"/>.
/// </summary>
/// <remarks>
/// The lock is an exclusive open of <c>flyingcar.lock</c> in the folder (an advisory <c>flock</c> on Linux, a
/// share-none open on Windows). The system drops it when the process ends in any way, kill -9 included, so
/// a crash never leaves the folder locked; the empty file itself stays.
/// Only a regular file there can hold the lock. What nobody can be holding is replaced: a link to nothing, an
/// empty folder. Anything else (a folder with files in it, a link to something elsewhere, a FIFO, a file that
/// cannot be opened) is left alone, and the player is told which file it is and that deleting it is safe.
/// A file that may only be read still holds a lock: it is opened for reading.
/// </remarks>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "flyingcar.lock";

    /// <summary>The exit code when the folder is in use or cannot be locked: a problem of the surroundings.</summary>
    public const int ExitCode = 1;

    /// <summary>What the runtime reports as the IOException's HResult when someone else holds the lock.</summary>
    private static bool LockedBySomeoneElse(IOException e) =>
        e.HResult == unchecked((int)0x80070020) // Windows: sharing violation
        || (OperatingSystem.IsLinux() && e.HResult == 11) // EWOULDBLOCK from flock
        || (OperatingSystem.IsMacOS() && e.HResult == 35);

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock, or returns null with one line for the user saying why not.</summary>
    public static DataFolderLock? TryTake(string dataFolder, out string problem)
    {
        problem = "";
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            // Twice at most: once more after clearing away what stood in the lock's place.
            for (int attempt = 0; ; attempt++)
            {
                string? unusable = Unusable(path, out bool replaceable);
                if (unusable is null)
                {
                    var taken = Open(path);
                    if (taken is null)
                        problem = CannotHold(path, "it is not a regular file");
                    return taken;
                }
                if (!replaceable || attempt > 0 || !Clear(path))
                {
                    problem = CannotHold(path, unusable);
                    return null;
                }
            }
        }
        catch (IOException e) when (LockedBySomeoneElse(e))
        {
            problem = $"the data folder '{dataFolder}' is in use by another copy of the game; close that one first, or give this one its own --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = File.Exists(path) || Directory.Exists(path)
                ? CannotHold(path, $"it cannot be opened ({OneLine(e)})")
                : $"cannot lock the data folder '{dataFolder}': {OneLine(e)}";
            return null;
        }
    }

    private static string CannotHold(string path, string what) =>
        $"the lock file {Paths.Show(path)} cannot hold the data folder's lock: {what}; " +
        "deleting it is safe while no other copy of the game runs on this folder";

    /// <summary>What is wrong with what sits at the lock's path, null when a lock can be opened there (a file or nothing).</summary>
    private static string? Unusable(string path, out bool replaceable)
    {
        replaceable = false;
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            // Nobody can hold a lock through a link to nothing; a link to something else is somebody's.
            replaceable = info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true };
            return replaceable ? $"it is a link to {Paths.Show(target)}, which does not exist" : $"it is a link to {Paths.Show(target)}";
        }
        if (Directory.Exists(path))
        {
            replaceable = !Directory.EnumerateFileSystemEntries(path).Any();
            return replaceable ? "it is an empty folder" : "it is a folder";
        }
        return null;
    }

    /// <summary>Removes what nobody can be holding: an empty folder, a link to nothing. False when it could not.</summary>
    private static bool Clear(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                // Only ever an empty folder: a copy starting beside this one may have put its lock file there already.
                Directory.Delete(path, recursive: false);
                return true;
            }
            // Moved aside before it goes, so that a lock file another copy made there a moment ago is not deleted.
            string aside = $"{path}.stale-{Environment.ProcessId}-{Guid.NewGuid():N}";
            File.Move(path, aside);
            if (new FileInfo(aside).LinkTarget is null)
            {
                File.Move(aside, path);
                return true;
            }
            File.Delete(aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The lock on the file at <paramref name="path"/> (made when missing); null when what opened is no file.</summary>
    private static DataFolderLock? Open(string path)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // The player's own file made read-only: the lock needs no writing.
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
        // A FIFO or a socket opens too (for reading and writing a FIFO never waits) but is no file to lock.
        if (!stream.CanSeek)
        {
            stream.Dispose();
            return null;
        }
        return new DataFolderLock(stream);
    }

    private static string OneLine(Exception e) => e.Message.ReplaceLineEndings(" ");

    public void Dispose() => stream.Dispose();
}
