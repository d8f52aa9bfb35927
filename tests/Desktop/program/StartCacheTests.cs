using System.Diagnostics;
using System.Security.Cryptography;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// The built program started with one of its start-up caches spoilt in every way the disk allows: the start
/// never hangs and never ends on an exception, a window start says in one line that the cache is not used and
/// leaves a sound one in its place, and a headless start (which reads no cache) plays as ever.
/// </summary>
public sealed class StartCacheTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "flyingcar-start-cache-" + Guid.NewGuid().ToString("N"));

    public StartCacheTests() => Directory.CreateDirectory(root);

    private static string Program => Path.Combine(AppContext.BaseDirectory, "FlyingCar");

    private string Data => Path.Combine(root, "data");

    /// <summary>The two caches a menu start reads: the menu scene's merged geometry and the menu's art.</summary>
    public enum Cache
    {
        StaticMerge,
        MenuArt,
    }

    private string PathOf(Cache cache) => cache == Cache.StaticMerge
        ? StaticMergeCache.PathFor(Data, SceneIndex.Menu)
        : CheckedFile.PathIn(Data, MenuArtCache.FileName);

    public static readonly string[] Faults =
    [
        "a FIFO", "a link to /dev/zero", "a dangling link", "a folder", "an oversized sparse file", "a truncated file",
        "random bytes", "a whole file that does not decode",
    ];

    public static TheoryData<Cache, string, bool> Cases()
    {
        var cases = new TheoryData<Cache, string, bool>();
        foreach (var cache in Enum.GetValues<Cache>())
        {
            foreach (string fault in Faults)
            {
                cases.Add(cache, fault, false);
                cases.Add(cache, fault, true);
            }
        }
        return cases;
    }

    private void Spoil(Cache cache, string fault)
    {
        string path = PathOf(cache);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var random = new Random(7);
        switch (fault)
        {
            case "a FIFO":
                Run("mkfifo", path);
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a dangling link":
                File.CreateSymbolicLink(path, Path.Combine(root, "nowhere"));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "an oversized sparse file":
                Run("truncate", "-s", "1G", path);
                break;
            case "a truncated file":
                byte[] whole = SoundFile(cache);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "random bytes":
                File.WriteAllBytes(path, RandomBytes(random, 100_000));
                break;
            case "a whole file that does not decode":
                // The right mark, format, build and checksum around a payload of noise.
                File.WriteAllBytes(path, cache == Cache.StaticMerge
                    ? CheckedFile.Wrap("FCSM"u8, StaticMergeCache.Format, StaticMergeCache.Build, RandomBytes(random, 4096))
                    : CheckedFile.Wrap("FCMA"u8, MenuArtCache.Format, MenuArtCache.Build, RandomBytes(random, 4096)));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fault));
        }
    }

    private static byte[] RandomBytes(Random random, int n)
    {
        var bytes = new byte[n];
        random.NextBytes(bytes);
        return bytes;
    }

    // A sound file of the cache's kind, for cutting short: the art as this build draws it, a merge of a made-up payload.
    private static byte[] SoundFile(Cache cache) => cache == Cache.MenuArt
        ? MenuArtCache.Encode(MenuArt.Current(), MenuArtCache.Build)
        : CheckedFile.Wrap("FCSM"u8, StaticMergeCache.Format, StaticMergeCache.Build, SHA256.HashData("payload"u8));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_spoilt_cache_never_holds_up_or_ends_the_start(Cache cache, string fault, bool window)
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (window && !File.Exists("/usr/bin/xvfb-run"))
            return;
        Spoil(cache, fault);
        string path = PathOf(cache);

        var (exit, stderr) = Start(window);

        Assert.True(exit == 0, $"exit {exit}\nstderr: {stderr}");
        Assert.DoesNotContain("Unhandled exception", stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.True(File.Exists(Path.Combine(Data, "prefs.dat")), "the final save was skipped");
        // ALSA's own lines come from another thread and may run into the program's: a line is found by what it holds.
        var about = stderr.Split('\n').Where(l => l.Contains("FlyingCar: ", StringComparison.Ordinal) && l.Contains(path)).ToList();
        if (!window)
        {
            Assert.Empty(about);
            return;
        }

        // One line says the cache is not used; the one written in its place is a sound file of this build.
        Assert.True(about.Count == 1 && about[0].Contains("is not used"), $"expected one line saying the cache is not used:\n{stderr}");
        Assert.Null(SafeFileReader.NotARegularFile(path));
        if (cache == Cache.MenuArt)
            Assert.True(MenuArtCache.TryRead(path, MenuArtCache.Build, out string? problem) is not null, problem);
        else
            Assert.True(StaticMergeCache.Read(path) is { Kept: not null }, StaticMergeCache.Read(path).Problem);
    }

    /// <summary>A start of the menu for a few frames, headless or in a window under Xvfb; a hang fails instead of waiting.</summary>
    private (int Exit, string Stderr) Start(bool window)
    {
        // The game is started with the signals at their default, as a terminal would start it.
        string game = $"/usr/bin/env --default-signal=HUP,INT,TERM '{Program}' --frames 5 --data-dir '{Data}'";
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        string exitFile = Path.Combine(root, "exit");
        if (window)
        {
            // xvfb-run's own exit code is not the game's (it fails when it cannot clean up under load): the script
            // writes the game's down.
            string script = Path.Combine(root, "run.sh");
            File.WriteAllText(script, $"{game}\necho $? > '{exitFile}'\n");
            start.ArgumentList.Add($"TMPDIR='{root}' xvfb-run -a -s '-screen 0 1280x720x24' /bin/sh '{script}'");
        }
        else
        {
            start.ArgumentList.Add($"{game} --headless");
        }
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // Far beyond a start on a loaded machine: only there so a start that hangs fails instead.
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the start hung");
        }
        p.WaitForExit();
        int exit = window && File.Exists(exitFile)
            ? int.Parse(File.ReadAllText(exitFile).Trim(), System.Globalization.CultureInfo.InvariantCulture)
            : p.ExitCode;
        return (exit, err.Result);
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
