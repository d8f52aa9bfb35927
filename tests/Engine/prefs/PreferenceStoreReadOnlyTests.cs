using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests;

/// <summary>
/// A store that only reads (its folder cannot be written): it loads as any store does, holds changes for the
/// run, and never touches the folder, even when it falls back on the backup. Whether a folder holds a save
/// at all is told without writing either.
/// </summary>
public sealed class PreferenceStoreReadOnlyTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flyingcar-prefs-readonly-").FullName;
    private readonly List<string> errors = [];

    private string PrefsPath => Path.Combine(dir, PreferenceStore.FileName);

    private string BackupPath => PrefsPath + ".bak";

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
}
