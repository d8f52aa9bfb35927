using System.Diagnostics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests;

/// <summary>
/// The one reader of the files found at start, against what can sit where a file should be, and the cache
/// writer against what can sit where it writes. A read that would hang fails the test instead.
/// </summary>
public sealed class SafeFileReaderTests : IDisposable
{
    private const long Cap = 64 * 1024;
    private static readonly byte[] Sound = "a sound file"u8.ToArray();

    private readonly string dir = Directory.CreateTempSubdirectory("flyingcar-reader-").FullName;

    private string Target => Path.Combine(dir, "target");

    private string Elsewhere => Path.Combine(dir, "elsewhere");

    /// <summary>
    /// One case: what is made at <see cref="Target"/>, whether links may stand in for the file, the outcome, and
    /// the words the problem holds (for a refusal).
    /// </summary>
    public sealed record Case(string Name, Action<SafeFileReaderTests> Make, bool FollowLinks, SafeFileReader.Outcome Outcome, string Says = "")
    {
        public override string ToString() => Name;
    }

    private static readonly SafeFileReader.Outcome Read = SafeFileReader.Outcome.Read;
    private static readonly SafeFileReader.Outcome Missing = SafeFileReader.Outcome.Missing;
    private static readonly SafeFileReader.Outcome Refused = SafeFileReader.Outcome.Refused;

    public static TheoryData<Case> Cases => new()
    {
        new Case("a regular file", t => File.WriteAllBytes(t.Target, Sound), false, Read),
        new Case("a file of exactly the cap", t => t.Sparse(t.Target, Cap), false, Read),
        new Case("nothing", _ => { }, false, Missing),
        new Case("a path under a file", t => { File.WriteAllBytes(t.Elsewhere, Sound); t.Retarget(Path.Combine(t.Elsewhere, "x")); }, false, Missing),
        new Case("a folder", t => Directory.CreateDirectory(t.Target), false, Refused, "a folder"),
        new Case("a FIFO", t => MakeFifo(t.Target), false, Refused, "a FIFO"),
        new Case("a link to /dev/zero", t => File.CreateSymbolicLink(t.Target, "/dev/zero"), false, Refused, "symbolic link to '/dev/zero'"),
        new Case("a dangling link", t => File.CreateSymbolicLink(t.Target, t.Elsewhere), false, Refused, "symbolic link"),
        new Case("a link to a sound file", t => t.LinkToSound(), false, Refused, "symbolic link"),
        new Case("a sparse file one byte past the cap", t => t.Sparse(t.Target, Cap + 1), false, Refused, "far too big to be test data"),
        new Case("a sparse file of 8 GiB", t => t.Sparse(t.Target, 8L << 30), false, Refused, "far too big to be test data"),
        // Where links may stand in, they must still end at a regular file within the cap.
        new Case("a link to a sound file, links allowed", t => t.LinkToSound(), true, Read),
        new Case("a link to a FIFO, links allowed", t => { MakeFifo(t.Elsewhere); File.CreateSymbolicLink(t.Target, t.Elsewhere); }, true, Refused, "a FIFO"),
        new Case("a link to /dev/zero, links allowed", t => File.CreateSymbolicLink(t.Target, "/dev/zero"), true, Refused, "a character device"),
        new Case("a dangling link, links allowed", t => File.CreateSymbolicLink(t.Target, t.Elsewhere), true, Refused, "leads nowhere"),
        // A file that says it is empty and is not: the read itself stops past the cap.
        new Case("a file bigger than it claims, links allowed", t => File.CreateSymbolicLink(t.Target, "/proc/self/status"), true, Refused,
            "more than 100 bytes"),
    };

    private string? retargeted;

    private void Retarget(string path) => retargeted = path;

    private void LinkToSound()
    {
        File.WriteAllBytes(Elsewhere, Sound);
        File.CreateSymbolicLink(Target, Elsewhere);
    }

    private void Sparse(string path, long length)
    {
        using var f = new FileStream(path, FileMode.Create);
        f.SetLength(length);
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task What_sits_where_a_file_should_be_is_read_only_when_it_is_a_capped_regular_file(Case c)
    {
        if (!OperatingSystem.IsLinux())
            return;
        c.Make(this);
        string path = retargeted ?? Target;
        // A proc file claims to be empty: the kind's cap is what the read holds to.
        var kind = new SafeFileReader.Kind("test data", c.Name.Contains("claims") ? 100 : Cap, c.FollowLinks);

        // Far beyond any read here: only there so a read that blocks fails instead of hanging the run.
        var (outcome, contents, problem) = await Task.Run(() =>
        {
            var o = SafeFileReader.Read(path, kind, out byte[] bytes, out string why);
            return (o, bytes, why);
        }).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(outcome == c.Outcome, $"{outcome} ({problem}), expected {c.Outcome}");
        if (outcome == Refused)
        {
            Assert.Contains(c.Says, problem);
            Assert.DoesNotContain('\n', problem);
            Assert.Empty(contents);
        }
        if (outcome == Read)
            Assert.Equal(c.Name.Contains("cap") ? new byte[Cap] : Sound, contents);
    }

    /// <summary>What another process can swap in between the reader's look at the path and its open.</summary>
    public static TheoryData<string, SafeFileReader.Outcome, string> Swaps => new()
    {
        { "another regular file", Refused, "swapped for another file" },
        { "a FIFO", Refused, "a FIFO" },
        { "a link to /dev/zero", Refused, "a character device" },
        { "nothing", Missing, "" },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public async Task A_file_swapped_after_the_look_is_refused_on_what_was_opened(string swappedIn, SafeFileReader.Outcome expected, string says)
    {
        if (!OperatingSystem.IsLinux())
            return;
        File.WriteAllBytes(Target, Sound);
        void Swap(string path)
        {
            if (swappedIn == "another regular file")
            {
                // Moved over it, as a writer would: both files exist at once, so they cannot share an inode.
                File.WriteAllBytes(Elsewhere, "another file"u8.ToArray());
                File.Move(Elsewhere, path, overwrite: true);
                return;
            }
            File.Delete(path);
            switch (swappedIn)
            {
                case "a FIFO": MakeFifo(path); break;
                case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            }
        }

        var (outcome, problem) = await Task.Run(() =>
        {
            SafeFileReader.BetweenLookAndOpen = Swap;
            try
            {
                return (SafeFileReader.Read(Target, new SafeFileReader.Kind("test data", Cap), out _, out string why), why);
            }
            finally
            {
                SafeFileReader.BetweenLookAndOpen = null;
            }
        }).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(outcome == expected, $"{outcome} ({problem}), expected {expected}");
        Assert.Contains(says, problem);
    }

    [Fact]
    public void The_cap_in_a_refusal_is_the_one_of_the_kind_and_the_reader_never_throws()
    {
        File.WriteAllBytes(Target, new byte[11]);
        Assert.Equal(Refused, SafeFileReader.Read(Target, new SafeFileReader.Kind("ten bytes", 10), out _, out string problem));
        Assert.Contains("11 bytes, far too big to be ten bytes", problem);
        Assert.Equal(Read, SafeFileReader.Read(Target, new SafeFileReader.Kind("eleven bytes", 11), out byte[] contents, out _));
        Assert.Equal(11, contents.Length);
        // A path the system cannot take is a refusal or nothing there, never an exception.
        Assert.NotEqual(Read, SafeFileReader.Read("bad\0path", new SafeFileReader.Kind("x", 10), out _, out _));
    }

    /// <summary>What a cache write finds in its way: each is replaced by the file, and nothing is written through a link.</summary>
    public static TheoryData<string> InTheWay => new()
    {
        "a FIFO", "a link to /dev/zero", "a dangling link", "an empty folder", "a FIFO as the temporary file",
        "a link to another file as the temporary file", "a folder as the temporary file",
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public async Task A_cache_write_replaces_whatever_is_in_its_way(string what)
    {
        if (!OperatingSystem.IsLinux())
            return;
        string path = Path.Combine(dir, "cache", "kept.cache");
        string temp = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(Elsewhere, Sound);
        switch (what)
        {
            case "a FIFO": MakeFifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a dangling link": File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere")); break;
            case "an empty folder": Directory.CreateDirectory(path); break;
            case "a FIFO as the temporary file": MakeFifo(temp); break;
            case "a link to another file as the temporary file": File.CreateSymbolicLink(temp, Elsewhere); break;
            case "a folder as the temporary file": Directory.CreateDirectory(temp); break;
        }

        byte[] contents = CheckedFile.Wrap("TEST"u8, 1, Guid.Empty, [1, 2, 3]);
        string? problem = await Task.Run(() => CheckedFile.TryWrite(path, contents)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Null(problem);
        Assert.Null(SafeFileReader.NotARegularFile(path));
        Assert.Equal(contents, File.ReadAllBytes(path));
        Assert.False(Path.Exists(temp));
        Assert.Equal(Sound, File.ReadAllBytes(Elsewhere));
    }

    [Fact]
    public void A_cache_write_leaves_a_folder_with_something_in_it_and_says_so()
    {
        string path = Path.Combine(dir, "cache", "kept.cache");
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "someone's"), Sound);

        string? problem = CheckedFile.TryWrite(path, [1, 2, 3]);

        Assert.NotNull(problem);
        Assert.StartsWith("cannot write it", problem);
        Assert.Equal(Sound, File.ReadAllBytes(Path.Combine(path, "someone's")));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
