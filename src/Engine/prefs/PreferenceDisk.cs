namespace FlyingCar.Engine;

/// <summary>
/// The few file operations the preference store needs beyond <see cref="File"/>: reading a file only when it
/// is a regular one (through <see cref="SafeFileReader"/>), and flushing a folder so a rename in it survives a
/// power cut.
/// </summary>
/// <remarks>
/// On Linux the folder flush goes straight to libc (<c>open</c>, <c>fsync</c>): the runtime has no way to open a
/// folder. Elsewhere it is a no-op.
/// </remarks>
internal static class PreferenceDisk
{
    private static int folderFlushes;

    /// <summary>
    /// Off only in the benchmark that measures what the folder flush adds to a save; the game never turns it
    /// off.
    /// </summary>
    internal static bool FolderFlushOn { get; set; } = true;

    /// <summary>How many folder flushes succeeded in this process (for tests).</summary>
    public static int FolderFlushes => Volatile.Read(ref folderFlushes);

    /// <summary>
    /// Forces the folder's entries (a rename just done in it) to disk. On Linux an fsync of the folder; a no-op
    /// elsewhere. Returns false when the folder could not be flushed.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() || !FolderFlushOn)
            return true;
        int fd = SafeFileReader.Linux.open(folder, SafeFileReader.Linux.O_RDONLY | SafeFileReader.Linux.O_CLOEXEC, 0);
        if (fd < 0)
            return false;
        try
        {
            if (SafeFileReader.Linux.fsync(fd) != 0)
                return false;
            Interlocked.Increment(ref folderFlushes);
            return true;
        }
        finally
        {
            _ = SafeFileReader.Linux.close(fd);
        }
    }
}
