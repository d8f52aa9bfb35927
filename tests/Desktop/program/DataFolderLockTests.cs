/*
 * Checks that a data folder serves one running copy of the game at a time, and what a start does
 * with whatever already sits at the lock's path. The simpler tests take the lock or call
 * Program.Run inside the test process. The table of cases starts the built game as a child process
 * instead: prepare the folder, start a live copy if the case needs one, run the game once, then
 * check its exit code, its own stderr lines and the state of the folder.
 */
using System.Diagnostics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>One copy of the game per data folder: a second one says the folder is in use and exits 1, touching nothing.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case gets an empty folder and no lock
    /// from the one before.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("flyingcar-lock-test-").FullName;

    [Fact]
    public void ASecondLockOnTheFolderIsRefusedUntilTheFirstIsReleased()
    {
        using (var first = DataFolderLock.TryTake(data, out string none))
        {
            Assert.NotNull(first);
            Assert.Equal("", none);

            // The lock also holds against a second attempt from the same process, which is what
            // lets these tests play both copies.
            Assert.Null(DataFolderLock.TryTake(data, out string problem));
            Assert.Contains("in use by another copy", problem, StringComparison.Ordinal);
            Assert.Contains(data, problem, StringComparison.Ordinal);
        }

        // The block above has disposed the first lock, and that alone must be enough to free the
        // folder.
        using var again = DataFolderLock.TryTake(data, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void ASecondCopyOnAFolderInUseSaysSoAndExits1WithoutTouchingTheSaves()
    {
        var store = new PreferenceStore(Path.Combine(data, "prefs.dat"));
        store.SetInt("coin", 250);
        store.Flush();
        // The raw bytes are kept, so a save rewritten in any different form is noticed even if the
        // coins still read 250.
        byte[] saved = File.ReadAllBytes(Path.Combine(data, "prefs.dat"));

        // This lock plays the running copy and is held to the end of the method, past the last
        // check.
        using var running = DataFolderLock.TryTake(data, out _);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "30", "--data-dir", data], output, error);

        Assert.Equal(1, code);
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("in use by another copy", line, StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, "prefs.dat")));
        // No copy of a damaged save and no logs folder may appear, so the refusal has to come
        // before the run writes anything here.
        Assert.Empty(Directory.GetFiles(data, "prefs.dat.corrupt-*"));
        Assert.False(Directory.Exists(Path.Combine(data, "logs")));
    }

    [Fact]
    public void TheLockIsReleasedWhenTheRunEnds()
    {
        Assert.Equal(0, Program.Run(["--headless", "--frames", "1", "--data-dir", data], new StringWriter(), new StringWriter()));
        // The same call again on purpose: had the first run kept its lock, this one would return
        // 1.
        Assert.Equal(0, Program.Run(["--headless", "--frames", "1", "--data-dir", data], new StringWriter(), new StringWriter()));
    }

    /// <summary>
    /// What sits where the lock file goes, what must be true of it afterwards, the exit code of a start on the
    /// folder and the text of its one line (null: no line).
    /// </summary>
    /// <remarks>
    /// Permissions do not stop root: where a case is about them (<paramref name="AsPlayer"/>) and the tests run as
    /// root, the start runs as the unprivileged user "nobody", on a folder given to that user.
    /// </remarks>
    public sealed record Lock(string Name, Action<string> Prepare, int Exit, string? Says, Action<string>? After = null, bool AsPlayer = false)
    {
        /// <summary>
        /// Test runners show this text, so a case appears under its short name and not as a dump of
        /// the record.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first four cases hold nothing worth keeping or can be used as they are, so the game
    /// starts with exit code 0. The others would cost someone a file, or are no ordinary file, or
    /// are truly in use, so the start gives up with 1 and leaves them as they were.
    /// </summary>
    public static TheoryData<Lock> Locks => new()
    {
        new Lock("a stale file of an earlier run", d => File.WriteAllText(LockIn(d), ""), 0, null, IsRegularFile),
        new Lock("an empty folder", d => Directory.CreateDirectory(LockIn(d)), 0, null, IsRegularFile),
        new Lock("a link to nothing", d => File.CreateSymbolicLink(LockIn(d), Path.Combine(d, "gone", "flyingcar.lock")), 0, null, IsRegularFile),
        new Lock("the player's own read-only file", d =>
        {
            // The file is written before its mode is cut down to read-only, because an ordinary
            // user could not write it afterwards.
            File.WriteAllText(LockIn(d), "");
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(LockIn(d), UnixFileMode.UserRead);
        }, 0, null, d => Assert.True(OperatingSystem.IsWindows() || File.GetUnixFileMode(LockIn(d)) == UnixFileMode.UserRead, "the file was changed"), AsPlayer: true),
        new Lock("a folder with a file in it", d => File.WriteAllText(Path.Combine(Directory.CreateDirectory(LockIn(d)).FullName, "keep"), "x"),
            1, "it is a folder;", d => Assert.True(File.Exists(Path.Combine(LockIn(d), "keep")), "the folder's file was lost")),
        new Lock("a link to a file elsewhere", d =>
        {
            // The link leads to a file with content. The check afterwards reads through the link,
            // so it fails if either the link or the text is gone.
            File.WriteAllText(Path.Combine(d, "someone-else.txt"), "someone's");
            File.CreateSymbolicLink(LockIn(d), Path.Combine(d, "someone-else.txt"));
        }, 1, "it is a link to", d => Assert.Equal("someone's", File.ReadAllText(LockIn(d)))),
        new Lock("a FIFO", d => Assert.Equal(0, ChildProgram.Shell($"mkfifo {ChildProgram.Quoted(LockIn(d))}").Exit), 1, "it is not a regular file"),
        new Lock("a lock held by a live copy", _ => { }, 1, "is in use by another copy"),
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public async Task A_start_replaces_a_lock_nobody_holds_and_otherwise_says_which_file_stands_in_the_way(Lock c)
    {
        if (!OperatingSystem.IsLinux())
            return;
        c.Prepare(data);
        // The case is recognised by the word "live" in its name, so renaming it would silently
        // drop the running copy.
        using var live = c.Name.Contains("live") ? await StartLiveCopy() : null;
        try
        {
            // This must follow Prepare, since the folder is handed to the other user together with
            // what is in it by then.
            string user = c.AsPlayer ? ChildProgram.AsPlayer(data) : "";
            // A child inherits ignored signals, so env first puts these three back to their
            // default whatever the test runner does with them.
            var (exit, stdout, stderr) = ChildProgram.Shell(
                $"{user}env --default-signal=HUP,INT,TERM {ChildProgram.Quoted(ChildProgram.Game)} --headless --frames 1 --data-dir {ChildProgram.Quoted(data)}");

            // A plain condition with a message is used so that a failure shows what the child
            // printed.
            Assert.True(exit == c.Exit, $"exit {exit}, expected {c.Exit}\nstdout: {stdout}\nstderr: {stderr}");
            var own = ChildProgram.OwnLines(stderr);
            if (c.Says is null)
            {
                Assert.Empty(own);
                // Exit code 0 alone does not prove that the game ran; the save file does.
                Assert.True(File.Exists(Path.Combine(data, "prefs.dat")), "the game did not play");
            }
            else
            {
                string line = Assert.Single(own);
                Assert.Contains(c.Says, line);
                // Only a leftover has to be named with the advice to delete it; a lock in real use
                // is not held to that wording.
                if (live is null)
                {
                    Assert.Contains(Paths.Show(LockIn(data)), line);
                    Assert.Contains("deleting it is safe while no other copy of the game runs", line);
                }
            }
            c.After?.Invoke(data);
        }
        finally
        {
            // Disposing a Process only lets go of the handle, so without Kill the copy would go on
            // playing its two billion frames.
            if (live is { HasExited: false })
                live.Kill();
        }
    }

    // A copy of the game playing on the folder, once it is far enough in to hold the lock (its first save is written after).
    private async Task<Process> StartLiveCopy()
    {
        // Started directly because ChildProgram.Shell waits for the child to end, and this one has
        // to keep running.
        var start = new ProcessStartInfo("/usr/bin/env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--default-signal=HUP,INT,TERM", ChildProgram.Game, "--headless", "--frames", "2000000000", "--data-dir", data })
            start.ArgumentList.Add(a);
        var child = Process.Start(start)!;
        // Both pipes are drained in the background, as a child that fills an unread pipe would
        // stall.
        _ = child.StandardOutput.ReadToEndAsync();
        _ = child.StandardError.ReadToEndAsync();
        var waited = Stopwatch.StartNew();
        // The wait ends when the save appears, when the child dies or after 60 seconds; the check
        // below then tells the first from the other two.
        while (!File.Exists(Path.Combine(data, "prefs.dat")) && !child.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(20);
        Assert.True(File.Exists(Path.Combine(data, "prefs.dat")), "the first copy did not start");
        return child;
    }

    private static string LockIn(string folder) => Path.Combine(folder, DataFolderLock.FileName);

    private static void IsRegularFile(string folder)
    {
        var info = new FileInfo(LockIn(folder));
        // Exists is false for a directory and LinkTarget is set for a symbolic link, so together
        // they show that the folder or link in the way was really replaced.
        Assert.True(info.Exists && info.LinkTarget is null, "the lock is not a regular file now");
    }

    public void Dispose()
    {
        try
        {
            // A failed clean-up with an IOException is ignored, so a leftover temporary folder
            // does not turn a passed test into a failure.
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
