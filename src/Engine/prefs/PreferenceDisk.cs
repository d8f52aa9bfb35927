using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace FlyingCar.Engine;

/// <summary>
/// The few file operations the preference store needs beyond <see cref="File"/>: reading a file only when it
/// is a regular one (never blocking on a FIFO, never following a link to a device, never reading more than a
/// cap), and flushing a folder so a rename in it survives a power cut.
/// </summary>
/// <remarks>
/// On Linux these go straight to libc (<c>statx</c>, <c>open</c> with <c>O_NONBLOCK</c>, <c>fsync</c>); the
/// runtime has no way to ask for a file's type or to open a folder. Elsewhere the managed calls are used, with
/// the checks the runtime allows.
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

    /// <summary>The outcome of <see cref="ReadRegularFile"/>.</summary>
    public enum ReadOutcome
    {
        Missing,
        Read,
        Refused,
    }

    /// <summary>
    /// Reads <paramref name="path"/> whole if it is a regular file of at most <paramref name="maxBytes"/> bytes.
    /// Missing: nothing there. Refused: <paramref name="problem"/> says what is there instead, or why it could
    /// not be read. Throws nothing.
    /// </summary>
    public static ReadOutcome ReadRegularFile(string path, long maxBytes, out byte[] contents, out string problem)
    {
        contents = [];
        problem = "";
        try
        {
            return OperatingSystem.IsLinux()
                ? ReadLinux(path, maxBytes, out contents, out problem)
                : ReadManaged(path, maxBytes, out contents, out problem);
        }
        catch (Exception e)
        {
            problem = "could not be read: " + OneLine(e);
            return ReadOutcome.Refused;
        }
    }

    /// <summary>What sits at <paramref name="path"/> when it is not a regular file ("a folder", "a FIFO" ...), else null.</summary>
    public static string? NotARegularFile(string path)
    {
        if (!OperatingSystem.IsLinux())
            return Directory.Exists(path) ? "a folder" : null;
        int mode = Linux.Mode(path, followLinks: false);
        return mode < 0 || (mode & Linux.S_IFMT) == Linux.S_IFREG ? null : Describe(path, mode);
    }

    /// <summary>
    /// Forces the folder's entries (a rename just done in it) to disk. On Linux an fsync of the folder; a no-op
    /// elsewhere. Returns false when the folder could not be flushed.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() || !FolderFlushOn)
            return true;
        int fd = Linux.open(folder, Linux.O_RDONLY | Linux.O_CLOEXEC, 0);
        if (fd < 0)
            return false;
        try
        {
            if (Linux.fsync(fd) != 0)
                return false;
            Interlocked.Increment(ref folderFlushes);
            return true;
        }
        finally
        {
            _ = Linux.close(fd);
        }
    }

    private static ReadOutcome ReadLinux(string path, long maxBytes, out byte[] contents, out string problem)
    {
        contents = [];
        problem = "";
        int mode = Linux.Mode(path, followLinks: false);
        if (mode == -Linux.ENOENT)
            return ReadOutcome.Missing;
        if (mode < 0)
            return ReadManaged(path, maxBytes, out contents, out problem);
        if ((mode & Linux.S_IFMT) != Linux.S_IFREG)
        {
            problem = $"it is {Describe(path, mode)}, not a regular file";
            return ReadOutcome.Refused;
        }

        // Non-blocking, so a FIFO swapped in after the check above cannot hang the open; the type is checked
        // again on what was opened.
        int fd = Linux.open(path, Linux.O_RDONLY | Linux.O_NONBLOCK | Linux.O_CLOEXEC, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Linux.ENOENT)
                return ReadOutcome.Missing;
            problem = $"could not be opened (error {errno}: {Marshal.GetPInvokeErrorMessage(errno)})";
            return ReadOutcome.Refused;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        int openedMode = Linux.Mode(fd);
        if (openedMode >= 0 && (openedMode & Linux.S_IFMT) != Linux.S_IFREG)
        {
            problem = $"it is {Describe(path, openedMode)}, not a regular file";
            return ReadOutcome.Refused;
        }

        return ReadCapped(handle, maxBytes, out contents, out problem);
    }

    private static ReadOutcome ReadManaged(string path, long maxBytes, out byte[] contents, out string problem)
    {
        contents = [];
        problem = "";
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a regular file";
            return ReadOutcome.Refused;
        }

        if (!File.Exists(path))
            return ReadOutcome.Missing;
        using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadCapped(handle, maxBytes, out contents, out problem);
    }

    /// <summary>Reads to the end, but never more than one byte past the cap, whatever the file claims its size is.</summary>
    private static ReadOutcome ReadCapped(SafeFileHandle handle, long maxBytes, out byte[] contents, out string problem)
    {
        contents = [];
        problem = "";
        long claimed = RandomAccess.GetLength(handle);
        if (claimed > maxBytes)
        {
            problem = $"the file is {claimed} bytes, far too big to be preferences";
            return ReadOutcome.Refused;
        }

        var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(claimed + 1, 4096))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    problem = $"the file holds more than {maxBytes} bytes, far too many to be preferences";
                    return ReadOutcome.Refused;
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }

            int read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0)
                break;
            total += read;
        }

        contents = total == buffer.Length ? buffer : buffer[..total];
        return ReadOutcome.Read;
    }

    private static string Describe(string path, int mode) => (mode & Linux.S_IFMT) switch
    {
        Linux.S_IFDIR => "a folder",
        Linux.S_IFIFO => "a FIFO (named pipe)",
        Linux.S_IFCHR => "a character device",
        Linux.S_IFBLK => "a block device",
        Linux.S_IFSOCK => "a socket",
        Linux.S_IFLNK => LinkText(path),
        _ => "a special file",
    };

    private static string LinkText(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is { } target ? $"a symbolic link to '{target}'" : "a symbolic link";
        }
        catch (Exception)
        {
            return "a symbolic link";
        }
    }

    private static string OneLine(Exception e) =>
        $"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");

    /// <summary>libc on Linux. The flag values below are the same on x86-64 and arm64.</summary>
    private static class Linux
    {
        public const int O_RDONLY = 0;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int ENOENT = 2;

        public const int S_IFMT = 0xF000;
        public const int S_IFSOCK = 0xC000;
        public const int S_IFLNK = 0xA000;
        public const int S_IFREG = 0x8000;
        public const int S_IFBLK = 0x6000;
        public const int S_IFDIR = 0x4000;
        public const int S_IFCHR = 0x2000;
        public const int S_IFIFO = 0x1000;

        private const int AT_FDCWD = -100;
        private const int AT_SYMLINK_NOFOLLOW = 0x100;
        private const int AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 1;

        // struct statx has one layout on every architecture: stx_mode is the 16-bit field at byte 28.
        private const int StatxSize = 256;
        private const int StatxModeOffset = 28;

        /// <summary>The st_mode of a path (of the link itself unless <paramref name="followLinks"/>), or minus errno.</summary>
        public static int Mode(string path, bool followLinks) =>
            Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW);

        /// <summary>The st_mode of an open file, or minus errno.</summary>
        public static int Mode(int fd) => Statx(fd, "", AT_EMPTY_PATH);

        private static int Statx(int dirFd, string path, int flags)
        {
            var buffer = new byte[StatxSize];
            try
            {
                if (statx(dirFd, path, flags, STATX_TYPE, buffer) != 0)
                    return -Marshal.GetLastPInvokeError();
            }
            catch (EntryPointNotFoundException)
            {
                // A libc without statx: the caller falls back to the managed checks.
                return -38;
            }

            return BitConverter.ToUInt16(buffer, StatxModeOffset);
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
