using System.Diagnostics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests;

/// <summary>
/// The store against what the world does to its files: a missing file beside a sound backup, a file that
/// changed behind the store's back, special files in the file's place, a full or read-only disk, a store
/// that only reads, and a save that fails every frame.
/// </summary>
public sealed class PreferenceStoreFaultTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flyingcar-prefs-faults-").FullName;
    private readonly List<string> errors = [];

    private string PrefsPath => Path.Combine(dir, "prefs.dat");

    private string BackupPath => PrefsPath + ".bak";

    private PreferenceStore Open() => new(PrefsPath, errors.Add);

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Saves laps 1 then laps 2: the file holds 2, the backup 1.</summary>
    private void SaveTwice()
    {
        var writer = new PreferenceStore(PrefsPath);
        writer.SetInt("laps", 1);
        writer.Flush();
        writer.SetInt("laps", 2);
        writer.Flush();
    }

    private static int LapsIn(string path) => new PreferenceStore(path).GetInt("laps");

    // ---- a missing file -----------------------------------------------------------------------

    [Fact]
    public void AMissingFileBesideASoundBackupLoadsTheBackupAndSavesItBackAtOnce()
    {
        SaveTwice();
        File.Delete(PrefsPath);

        var store = Open();

        Assert.Equal(1, store.GetInt("laps"));
        string line = Assert.Single(errors);
        Assert.Contains("missing", line, StringComparison.Ordinal);
        Assert.Contains(BackupPath, line, StringComparison.Ordinal);
        // Back on disk before the store is used: a crash now comes up with the backup's state again.
        Assert.True(File.Exists(PrefsPath));
        Assert.Equal(1, LapsIn(PrefsPath));
        Assert.Equal(1, LapsIn(BackupPath));

        // The next saves go on from there; the backup only ever holds a state that was saved.
        store.SetInt("laps", 3);
        Assert.True(store.Flush());
        Assert.Equal(3, LapsIn(PrefsPath));
        Assert.Equal(1, LapsIn(BackupPath));
    }

    [Fact]
    public void DeletingTheFileAndItsBackupStartsAfresh()
    {
        SaveTwice();
        File.Delete(PrefsPath);
        File.Delete(BackupPath);

        var store = Open();

        Assert.False(store.HasKey("laps"));
        Assert.Empty(errors);
        Assert.False(File.Exists(PrefsPath));
    }

    // ---- the backup keeps only states that loaded or were saved ----------------------------------

    [Theory]
    [InlineData("damaged on disk after the load")]
    [InlineData("rewritten by someone else after the load")]
    [InlineData("created by someone else after a fresh start")]
    public void AFileTheStoreDidNotLoadOrSaveNeverBecomesTheBackup(string change)
    {
        PreferenceStore store;
        if (change == "created by someone else after a fresh start")
        {
            store = Open();
            var other = new PreferenceStore(Path.Combine(dir, "other.dat"));
            other.SetInt("laps", 99);
            other.Flush();
            File.Copy(Path.Combine(dir, "other.dat"), PrefsPath);
        }
        else
        {
            SaveTwice();
            store = Open();
            if (change == "damaged on disk after the load")
            {
                File.WriteAllBytes(PrefsPath, new byte[200]);
            }
            else
            {
                var other = new PreferenceStore(Path.Combine(dir, "other.dat"));
                other.SetInt("laps", 99);
                other.Flush();
                File.Copy(Path.Combine(dir, "other.dat"), PrefsPath, overwrite: true);
            }
        }

        store.SetInt("laps", 3);
        Assert.True(store.Flush());

        Assert.Equal(3, LapsIn(PrefsPath));
        if (change == "created by someone else after a fresh start")
            Assert.False(File.Exists(BackupPath));
        else
            Assert.Equal(1, LapsIn(BackupPath));
        Assert.Single(Directory.GetFiles(dir, "prefs.dat.corrupt-*"));
        string line = Assert.Single(errors);
        Assert.Contains("not the file this store loaded or last saved", line, StringComparison.Ordinal);

        // From now on the store's own saves rotate as usual.
        store.SetInt("laps", 4);
        Assert.True(store.Flush());
        Assert.Equal(4, LapsIn(PrefsPath));
        Assert.Equal(3, LapsIn(BackupPath));
        Assert.Single(errors);
    }

    // ---- special files ------------------------------------------------------------------------

    public static TheoryData<string, string> SpecialFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (string kind in new[] { "FIFO", "link to /dev/zero", "link to /dev/null", "link to a sound file", "folder", "oversized" })
        {
            foreach (string where in new[] { "file", "backup" })
                data.Add(kind, where);
        }

        return data;
    }

    private void MakeSpecial(string path, string kind)
    {
        switch (kind)
        {
            case "FIFO":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                    mkfifo.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to /dev/null":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case "link to a sound file":
                string elsewhere = Path.Combine(dir, "elsewhere.dat");
                var store = new PreferenceStore(elsewhere);
                store.SetInt("laps", 7);
                store.Flush();
                File.CreateSymbolicLink(path, elsewhere);
                break;
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "oversized":
                // Sparse: claims to be bigger than any preferences file, costs nothing on disk.
                using (var f = new FileStream(path, FileMode.Create))
                    f.SetLength(PreferenceFile.MaxFileBytes + 1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// A special file where the file or its backup should be: the store starts at once (never blocking on a
    /// FIFO, never reading a device or a huge file), says in one line what is there, and the next save works.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task ASpecialFileIsRefusedWithALineSayingWhatItIs(string kind, string where)
    {
        if (!OperatingSystem.IsLinux())
            return;
        SaveTwice();
        if (where == "file")
        {
            File.Delete(PrefsPath);
            MakeSpecial(PrefsPath, kind);
        }
        else
        {
            File.Delete(PrefsPath);
            File.Delete(BackupPath);
            MakeSpecial(BackupPath, kind);
        }

        // Far beyond a normal start: only there so a start that hangs fails instead.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));

        string line = Assert.Single(errors);
        Assert.DoesNotContain('\n', line);
        string expected = kind switch
        {
            "FIFO" => "FIFO",
            "folder" => "a folder",
            "oversized" => "far too big",
            _ => "symbolic link",
        };
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains(where == "file" ? PrefsPath : BackupPath, line, StringComparison.Ordinal);

        // With the file refused, the backup's state is loaded and saved back as a regular file.
        Assert.Equal(where == "file" ? 1 : 0, store.GetInt("laps"));
        store.SetInt("laps", 5);
        Assert.True(store.Flush());
        Assert.Equal(5, LapsIn(PrefsPath));
        Assert.Null(SafeFileReader.NotARegularFile(PrefsPath));
        if (kind == "link to a sound file")
            Assert.Equal(7, LapsIn(Path.Combine(dir, "elsewhere.dat")));
    }

    // ---- full and read-only disks ---------------------------------------------------------------

    public static TheoryData<string> DiskConditions => new() { "full", "read-only" };

    /// <summary>
    /// On a full or read-only disk a save fails with a line, the changes stay pending, and the file and its
    /// backup are left as they were; once there is room again the pending changes are saved. Needs root to
    /// mount a small tmpfs; elsewhere it checks nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(DiskConditions))]
    public void OnAFullOrReadOnlyDiskASaveFailsAndLeavesTheFilesAsTheyWere(string condition)
    {
        using var disk = SmallDisk.TryMount(Path.Combine(dir, "disk"));
        if (disk == null)
            return;
        string path = Path.Combine(disk.Folder, "prefs.dat");
        var store = new PreferenceStore(path, errors.Add);
        store.SetInt("laps", 1);
        Assert.True(store.Flush());
        store.SetInt("laps", 2);
        Assert.True(store.Flush());

        if (condition == "full")
            store.SetString("name", new string('x', 128 * 1024));
        else
            disk.Remount(readOnly: true);
        store.SetInt("laps", 3);

        Assert.False(store.Flush());
        Assert.False(store.Flush());
        string line = Assert.Single(errors);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Equal(2, LapsIn(path));
        Assert.Equal(1, LapsIn(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
        // A store opened on the read-only or full disk still loads.
        Assert.Equal(2, new PreferenceStore(path, errors.Add).GetInt("laps"));

        if (condition == "full")
            store.DeleteKey("name");
        else
            disk.Remount(readOnly: false);
        Assert.True(store.Flush());
        Assert.Equal(3, LapsIn(path));
        Assert.Equal(2, LapsIn(path + ".bak"));
        Assert.Equal(2, errors.Count);
        Assert.Contains("again after 2 failed tries", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void ARecoveryOnAReadOnlyDiskLoadsTheBackupAndSaysTheWriteBackFailed()
    {
        using var disk = SmallDisk.TryMount(Path.Combine(dir, "disk"));
        if (disk == null)
            return;
        string path = Path.Combine(disk.Folder, "prefs.dat");
        var writer = new PreferenceStore(path);
        writer.SetInt("laps", 1);
        writer.Flush();
        writer.SetInt("laps", 2);
        writer.Flush();
        File.WriteAllBytes(path, new byte[100]);
        disk.Remount(readOnly: true);

        var store = new PreferenceStore(path, errors.Add);

        Assert.Equal(1, store.GetInt("laps"));
        Assert.Equal(2, errors.Count);
        Assert.Contains("could not move it aside", errors[0], StringComparison.Ordinal);
        Assert.Contains("could not save", errors[1], StringComparison.Ordinal);
        Assert.Equal(1, LapsIn(path + ".bak"));
    }

    // ---- a store that only reads (its folder takes no files) -----------------------------------

    /// <summary>Every entry of the folder with its bytes (a folder as an empty entry), to see that nothing moved.</summary>
    private SortedDictionary<string, string> Listing()
    {
        var listing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string entry in Directory.EnumerateFileSystemEntries(dir))
            listing[Path.GetFileName(entry)] = File.Exists(entry) ? Convert.ToBase64String(File.ReadAllBytes(entry)) : "";
        return listing;
    }

    public static TheoryData<string, int, string?> Files => new()
    {
        // what the folder holds, the laps the store reads, a word of the one line it says (null: none)
        { "a sound file", 2, null },
        { "a damaged file and a sound backup", 1, "left it in place" },
        { "only a backup", 1, "missing" },
        { "a damaged file and a damaged backup", 0, "damaged too" },
        { "nothing", 0, null },
    };

    private void Prepare(string files)
    {
        if (files == "nothing")
            return;
        SaveTwice();
        if (files.StartsWith("a damaged file", StringComparison.Ordinal))
            File.WriteAllBytes(PrefsPath, [1, 2, 3]);
        if (files.EndsWith("a damaged backup", StringComparison.Ordinal))
            File.WriteAllBytes(BackupPath, [4, 5, 6]);
        if (files == "only a backup")
            File.Delete(PrefsPath);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void AReadOnlyStoreLoadsAsAnyStoreAndLeavesTheFolderAsItWas(string files, int laps, string? said)
    {
        Prepare(files);
        var before = Listing();

        var store = new PreferenceStore(PrefsPath, errors.Add, readOnly: true);

        Assert.True(store.ReadOnly);
        Assert.Equal(laps, store.GetInt("laps"));
        if (said is null)
            Assert.Empty(errors);
        else
            Assert.Contains(said, Assert.Single(errors), StringComparison.Ordinal);
        Assert.DoesNotContain("saving it back", string.Concat(errors), StringComparison.Ordinal);

        // Changes hold for the run; no flush writes them, nor says anything about it.
        store.SetInt("laps", 9);
        Assert.False(store.Flush());
        Assert.False(store.Flush());
        Assert.Equal(9, store.GetInt("laps"));
        Assert.Equal(0, store.FileWrites);
        Assert.Equal(said is null ? 0 : 1, errors.Count);
        Assert.Equal(before, Listing());
    }

    public static TheoryData<string, bool> Saves => new()
    {
        { "a sound file", true },
        { "a damaged file and a sound backup", true },
        { "only a backup", true },
        { "a damaged file and a damaged backup", false },
        { "nothing", false },
        { "a folder in the file's place", false },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void AFolderHoldsASaveWhenTheFileOrItsBackupLoads(string files, bool holds)
    {
        if (files == "a folder in the file's place")
            Directory.CreateDirectory(PrefsPath);
        else
            Prepare(files);
        var before = Listing();

        Assert.Equal(holds, PreferenceStore.HoldsASave(PrefsPath));
        Assert.Equal(before, Listing());
    }

    // ---- a save that keeps failing ---------------------------------------------------------------

    private sealed class FakeTime : TimeProvider
    {
        public long Ticks;

        public override long TimestampFrequency => 1000;

        public override long GetTimestamp() => Ticks;
    }

    /// <summary>
    /// A save tried every frame for ten seconds against the same obstacle: the first failure is logged in full,
    /// then only a count every five seconds; a different failure is logged in full; the save that works again
    /// says how many tries failed.
    /// </summary>
    [Fact]
    public void ASaveThatKeepsFailingIsLoggedOnceThenCountedEveryFewSeconds()
    {
        var time = new FakeTime();
        string folder = Path.Combine(dir, "saves");
        string path = Path.Combine(folder, "prefs.dat");
        var store = new PreferenceStore(path, errors.Add, time);
        Directory.CreateDirectory(path + ".tmp");
        store.SetInt("laps", 1);

        for (int frame = 0; frame < 600; frame++)
        {
            Assert.False(store.Flush());
            time.Ticks += 1000 / 60;
        }

        Assert.InRange(errors.Count, 2, 3);
        Assert.Contains("could not save", errors[0], StringComparison.Ordinal);
        Assert.All(errors.Skip(1), line => Assert.Contains("more times the same way", line, StringComparison.Ordinal));

        // Another reason is news: the count so far, then the new failure in full.
        errors.Clear();
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
        Assert.False(store.Flush());
        Assert.Equal(2, errors.Count);
        Assert.Contains("more times the same way", errors[0], StringComparison.Ordinal);
        Assert.Contains("could not save", errors[1], StringComparison.Ordinal);

        errors.Clear();
        File.Delete(folder);
        Assert.True(store.Flush());
        string line = Assert.Single(errors);
        Assert.Contains($"saved '{path}' again after 601 failed tries", line, StringComparison.Ordinal);
        Assert.Equal(1, LapsIn(path));
    }

    // ---- the folder is flushed after the swap --------------------------------------------------

    [Fact]
    public void EverySaveFlushesTheFolderAfterTheSwap()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var store = Open();
        for (int laps = 1; laps <= 3; laps++)
        {
            int before = PreferenceDisk.FolderFlushes;
            store.SetInt("laps", laps);
            Assert.True(store.Flush());
            Assert.Equal(before + 1, PreferenceDisk.FolderFlushes);
        }

        int idle = PreferenceDisk.FolderFlushes;
        Assert.False(store.Flush());
        Assert.Equal(idle, PreferenceDisk.FolderFlushes);
    }
}
