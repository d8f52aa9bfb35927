using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace FlyingCar.Engine;

/// <summary>
/// The one way the program reads a file it finds at start (preferences, caches, the font): only a regular file,
/// never blocking on a FIFO, never following a link to a device, never reading more than its kind allows. A file
/// that is not what it should be is refused with a few words saying what is there instead; nothing here throws.
/// </summary>
/// <remarks>
/// On Linux the type is asked of the path itself (<c>statx</c> without following links), the file is opened
/// with <c>O_NONBLOCK</c> (a FIFO swapped in after the check cannot hang the open), and what was opened is
/// asked again: still a regular file, and the same one (device and inode) the path named. Elsewhere the managed
/// calls are used, with the checks the runtime allows.
/// </remarks>
public static class SafeFileReader
{
    /// <summary>The outcome of <see cref="Read"/>.</summary>
    public enum Outcome
    {
        Missing,
        Read,
        Refused,
    }

    /// <summary>
    /// Called, on the reading thread, between the look at the path and its open: tests swap the file there, as
    /// another process could. Null in the game.
    /// </summary>
    [ThreadStatic]
    internal static Action<string>? BetweenLookAndOpen;

    /// <summary>
    /// What a file is, for the messages (<paramref name="Name"/>: "preferences", "a menu art cache"), the most
    /// bytes a sound one of its kind can hold, and whether a symbolic link may stand in for it (only for files
    /// that come with the program, which an installer may lay out as links; the link must still end at a
    /// regular file).
    /// </summary>
    public readonly record struct Kind(string Name, long MaxBytes, bool FollowLinks = false);

    /// <summary>
    /// Reads <paramref name="path"/> whole if it is a regular file of at most the kind's bytes. Missing: nothing
    /// there. Refused: <paramref name="problem"/> says what is there instead, or why it could not be read.
    /// </summary>
    public static Outcome Read(string path, Kind kind, out byte[] contents, out string problem)
    {
        contents = [];
        problem = "";
        try
        {
            return OperatingSystem.IsLinux()
                ? ReadLinux(path, kind, out contents, out problem)
                : ReadManaged(path, kind, out contents, out problem);
        }
        catch (Exception e)
        {
            problem = "could not be read: " + OneLine(e);
            return Outcome.Refused;
        }
    }

    /// <summary>What sits at <paramref name="path"/> when it is not a regular file ("a folder", "a FIFO" ...), else null.</summary>
    public static string? NotARegularFile(string path)
    {
        if (!OperatingSystem.IsLinux())
            return Directory.Exists(path) ? "a folder" : null;
        var stat = Linux.Stat(path, followLinks: false);
        return stat.Error != 0 || stat.IsRegular ? null : Describe(path, stat.Mode);
    }

    private static Outcome ReadLinux(string path, Kind kind, out byte[] contents, out string problem)
    {
        contents = [];
        problem = "";
        var named = Linux.Stat(path, followLinks: false);
        if (named.Error is Linux.ENOENT or Linux.ENOTDIR)
            return Outcome.Missing;
        if (named.Error != 0)
            return ReadManaged(path, kind, out contents, out problem); // no statx, or no right to ask: the runtime's checks
        if ((named.Mode & Linux.S_IFMT) == Linux.S_IFLNK && kind.FollowLinks)
        {
            named = Linux.Stat(path, followLinks: true);
            if (named.Error != 0)
            {
                problem = $"it is {Describe(path, Linux.S_IFLNK)} that leads nowhere usable ({Linux.ErrorText(named.Error)})";
                return Outcome.Refused;
            }
        }
        if (!named.IsRegular)
        {
            problem = $"it is {Describe(path, named.Mode)}, not a regular file";
            return Outcome.Refused;
        }

        BetweenLookAndOpen?.Invoke(path);
        int fd = Linux.open(path, Linux.O_RDONLY | Linux.O_NONBLOCK | Linux.O_CLOEXEC, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Linux.ENOENT)
                return Outcome.Missing;
            problem = $"could not be opened ({Linux.ErrorText(errno)})";
            return Outcome.Refused;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var opened = Linux.Stat(fd);
        if (opened.Error != 0)
        {
            problem = $"could not be looked at once open ({Linux.ErrorText(opened.Error)})";
            return Outcome.Refused;
        }
        if (!opened.IsRegular)
        {
            problem = $"it is {Describe(path, opened.Mode)}, not a regular file";
            return Outcome.Refused;
        }
        if (!opened.SameFile(named))
        {
            problem = "it was swapped for another file while it was being opened";
            return Outcome.Refused;
        }

        return ReadCapped(handle, kind, out contents, out problem);
    }

    private static Outcome ReadManaged(string path, Kind kind, out byte[] contents, out string problem)
    {
        contents = [];
        problem = "";
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a regular file";
            return Outcome.Refused;
        }

        var info = new FileInfo(path);
        if (!kind.FollowLinks && LinkTarget(info) is { } target)
        {
            problem = $"it is a symbolic link to '{target}', not a regular file";
            return Outcome.Refused;
        }
        if (!info.Exists)
            return Outcome.Missing;
        using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadCapped(handle, kind, out contents, out problem);
    }

    /// <summary>
    /// Reads to the end, but never more than one byte past the cap, whatever the file claims its size is. A file
    /// that is the size it claims is read into an array of exactly that size, with no copy.
    /// </summary>
    private static Outcome ReadCapped(SafeFileHandle handle, Kind kind, out byte[] contents, out string problem)
    {
        contents = [];
        problem = "";
        long maxBytes = Math.Min(kind.MaxBytes, Array.MaxLength);
        long claimed = RandomAccess.GetLength(handle);
        if (claimed > maxBytes)
        {
            problem = $"the file is {claimed} bytes, far too big to be {kind.Name}";
            return Outcome.Refused;
        }

        var buffer = new byte[claimed > 0 ? claimed : Math.Min(4096, maxBytes)];
        int total = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (total == buffer.Length)
            {
                // Full: the end of the file, or more than it claimed (a file still growing, or one of /proc).
                if (RandomAccess.Read(handle, probe, total) == 0)
                    break;
                if (total >= maxBytes)
                {
                    problem = $"the file holds more than {maxBytes} bytes, far too many to be {kind.Name}";
                    return Outcome.Refused;
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes, Math.Max(4096, (long)buffer.Length * 2)));
                buffer[total++] = probe[0];
                continue;
            }

            int read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0)
                break;
            total += read;
        }

        contents = total == buffer.Length ? buffer : buffer[..total];
        return Outcome.Read;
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

    private static string LinkText(string path) =>
        LinkTarget(new FileInfo(path)) is { } target ? $"a symbolic link to '{target}'" : "a symbolic link";

    // Where a link leads, or null when it is no link or cannot be looked at (then the checks after it decide).
    private static string? LinkTarget(FileInfo info)
    {
        try
        {
            return info.LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string OneLine(Exception e) =>
        $"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");

    /// <summary>libc on Linux. The flag values below are the same on x86-64 and arm64.</summary>
    internal static class Linux
    {
        public const int O_RDONLY = 0;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int ENOENT = 2;
        public const int ENOTDIR = 20;
        public const int ENOSYS = 38;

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
        private const uint STATX_TYPE = 0x1;
        private const uint STATX_INO = 0x100;

        // struct statx has one layout on every architecture.
        private const int StatxSize = 256;
        private const int ModeOffset = 28;
        private const int InodeOffset = 32;
        private const int DeviceMajorOffset = 136;
        private const int DeviceMinorOffset = 140;

        /// <summary>What statx said of a file: its type and identity, or the errno it failed with.</summary>
        public readonly record struct Status(int Error, int Mode, ulong Inode, uint DeviceMajor, uint DeviceMinor)
        {
            public bool IsRegular => Error == 0 && (Mode & S_IFMT) == S_IFREG;

            public bool SameFile(Status other) =>
                Inode == other.Inode && DeviceMajor == other.DeviceMajor && DeviceMinor == other.DeviceMinor;
        }

        /// <summary>The status of a path (of the link itself unless <paramref name="followLinks"/>).</summary>
        public static Status Stat(string path, bool followLinks) =>
            Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW);

        /// <summary>The status of an open file.</summary>
        public static Status Stat(int fd) => Statx(fd, "", AT_EMPTY_PATH);

        public static string ErrorText(int errno) => $"error {errno}: {Marshal.GetPInvokeErrorMessage(errno)}";

        private static Status Statx(int dirFd, string path, int flags)
        {
            var buffer = new byte[StatxSize];
            try
            {
                if (statx(dirFd, path, flags, STATX_TYPE | STATX_INO, buffer) != 0)
                    return new Status(Marshal.GetLastPInvokeError(), 0, 0, 0, 0);
            }
            catch (EntryPointNotFoundException)
            {
                // A libc without statx: the caller falls back to the managed checks.
                return new Status(ENOSYS, 0, 0, 0, 0);
            }

            return new Status(0, BitConverter.ToUInt16(buffer, ModeOffset), BitConverter.ToUInt64(buffer, InodeOffset),
                BitConverter.ToUInt32(buffer, DeviceMajorOffset), BitConverter.ToUInt32(buffer, DeviceMinorOffset));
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
