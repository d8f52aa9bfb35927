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
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (LockedBySomeoneElse(e))
        {
            problem = $"the data folder '{dataFolder}' is in use by another copy of the game; close that one first, or give this one its own --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"cannot lock the data folder '{dataFolder}': {OneLine(e)}";
            return null;
        }
    }

    private static string OneLine(Exception e) => e.Message.ReplaceLineEndings(" ");

    public void Dispose() => stream.Dispose();
}
