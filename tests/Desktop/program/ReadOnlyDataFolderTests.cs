using System.Diagnostics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// The built program, headless, on a data folder that takes no files (a read-only disk, or a folder without
/// write permission when not run as root). With a save in it the game plays, says once that progress will not
/// be saved, exits 0 and leaves every file as it was; without one it refuses as before.
/// </summary>
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "flyingcar-read-only-" + Guid.NewGuid().ToString("N"));
    private SmallDisk? disk;

    private static string Program => Path.Combine(AppContext.BaseDirectory, "FlyingCar");

    /// <summary>
    /// One case: the options after the data folder, whether the folder comes from XDG_DATA_HOME rather than
    /// --data-dir, what it holds, the exit code and the words of each of the program's own stderr lines.
    /// </summary>
    public sealed record Case(string Name, string[] Args, bool FromXdg, string Holds, int Exit, params string[] Says)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        new Case("the menu", ["--frames", "120"], false, "a save", 0, "progress will not be saved: "),
        // A level saves every frame until it is won: none of those saves may say a word.
        new Case("a level", ["--frames", "600", "--level", "1"], false, "a save", 0, "progress will not be saved: "),
        new Case("the folder of XDG_DATA_HOME", ["--frames", "120"], true, "a save", 0, "progress will not be saved: "),
        new Case("a damaged file beside a sound backup", ["--frames", "120"], false, "a damaged file and a sound backup", 0,
            "progress will not be saved: ", "left it in place; loaded the backup"),
        new Case("no save, named by --data-dir", ["--frames", "1"], false, "nothing", 2, "cannot be written"),
        new Case("only a damaged file", ["--frames", "1"], false, "a damaged file", 2, "cannot be written"),
        new Case("no save, from XDG_DATA_HOME", ["--frames", "1"], true, "nothing", 1, "cannot be written"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_data_folder_that_takes_no_files_plays_from_its_save_or_is_refused_without_one(Case c)
    {
        if (!OperatingSystem.IsLinux())
            return;
        string data = Path.Combine(root, "xdg", "FlyingCar");
        if (!TryMakeReadOnlyFolder(data, c.Holds))
            return;
        var before = Listing(data);

        var start = new ProcessStartInfo("/usr/bin/env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        start.ArgumentList.Add(Program);
        start.ArgumentList.Add("--headless");
        if (c.FromXdg)
            start.Environment["XDG_DATA_HOME"] = Path.Combine(root, "xdg");
        else
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data);
        }
        foreach (string a in c.Args)
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(120_000))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish");
        }
        child.WaitForExit();
        string errors = await stderr, output = await stdout;

        Assert.True(child.ExitCode == c.Exit, $"exit {child.ExitCode}, expected {c.Exit}\nstdout: {output}\nstderr: {errors}");
        Assert.DoesNotContain("   at ", errors);
        var own = errors.Split('\n').Where(l => l.StartsWith("FlyingCar:", StringComparison.Ordinal)).ToList();
        Assert.True(own.Count == c.Says.Length, $"expected {c.Says.Length} lines:\n{errors}");
        for (int i = 0; i < c.Says.Length; i++)
            Assert.Contains(c.Says[i], own[i], StringComparison.Ordinal);
        if (c.Exit == 0)
        {
            Assert.Contains(data, own[0], StringComparison.Ordinal);
            Assert.Contains("headless frames", output, StringComparison.Ordinal);
        }
        Assert.Equal(before, Listing(data));
    }

    /// <summary>
    /// Fills <paramref name="folder"/> as <paramref name="holds"/> says, then makes it take no files: a tmpfs
    /// remounted read-only as root (where permissions stop nothing), the write permission taken away otherwise.
    /// False where neither can be done.
    /// </summary>
    private bool TryMakeReadOnlyFolder(string folder, string holds)
    {
        bool asRoot = Environment.UserName == "root";
        if (asRoot)
        {
            disk = SmallDisk.TryMount(folder);
            if (disk is null)
                return false;
        }
        else
        {
            Directory.CreateDirectory(folder);
        }

        string prefs = Path.Combine(folder, PreferenceStore.FileName);
        if (holds != "nothing")
        {
            var store = new PreferenceStore(prefs);
            store.SetInt(PrefKeys.First, 1);
            store.SetString(PrefKeys.Control, PrefKeys.ControlButton);
            store.SetInt(PrefKeys.LevelsCleared, 2);
            store.Flush();
            store.SetInt(PrefKeys.LevelsCleared, 3);
            store.Flush();
            if (holds.StartsWith("a damaged file", StringComparison.Ordinal))
                File.WriteAllBytes(prefs, [1, 2, 3, 4]);
            if (holds == "a damaged file")
                File.Delete(prefs + ".bak");
        }

        if (asRoot)
            disk!.Remount(readOnly: true);
        else if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return true;
    }

    private static SortedDictionary<string, string> Listing(string folder)
    {
        var listing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string entry in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
            listing[entry] = File.Exists(entry) ? Convert.ToBase64String(File.ReadAllBytes(entry)) : "";
        return listing;
    }

    public void Dispose()
    {
        disk?.Dispose();
        try
        {
            string data = Path.Combine(root, "xdg", "FlyingCar");
            if (Directory.Exists(data) && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
