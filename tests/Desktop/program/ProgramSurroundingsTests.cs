using System.Diagnostics;
using System.Runtime.InteropServices;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// The built program run as a child process in surroundings that go wrong: closed or full output, data
/// folders it cannot use, displays it cannot open, signals. Each case ends in a known exit code with at
/// most one line of its own on stderr, never a stack trace or a crash.
/// </summary>
public sealed class ProgramSurroundingsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "flyingcar-surroundings-" + Guid.NewGuid().ToString("N"));

    public ProgramSurroundingsTests() => Directory.CreateDirectory(root);

    private static string Program => Path.Combine(AppContext.BaseDirectory, "FlyingCar");

    private string Data => Path.Combine(root, "data");

    /// <summary>
    /// One case: the shell line after the program's name ($D is a fresh data folder, $R a scratch folder),
    /// what must be set up first, the exit code, and the text its one stderr line holds (null: no line).
    /// </summary>
    public sealed record Case(string Name, string Line, int Exit, string? Says, Action<string>? Prepare = null, bool NeedsXvfb = false)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        // Output that cannot be written.
        new Case("help into a closed stdout", "--help >&-", 0, null),
        new Case("help into a full device", "--help >/dev/full", 0, null),
        new Case("bad option with stderr closed", "--bogus 2>&-", 2, null),
        new Case("headless run into full stdout and stderr", "--headless --frames 5 --data-dir $D >/dev/full 2>/dev/full", 0, null),
        new Case("headless run with stdout and stderr closed", "--headless --frames 5 --data-dir $D >&- 2>&-", 0, null),
        // Options that cannot work.
        new Case("unknown option", "--bogus", 2, "unknown option '--bogus'"),
        new Case("data folder is /dev/null", "--headless --frames 1 --data-dir /dev/null", 2, "it is a file, not a folder"),
        new Case("data folder under /dev/null", "--headless --frames 1 --data-dir /dev/null/x", 2, "/dev/null is a file, not a folder"),
        new Case("data folder is a file", "--headless --frames 1 --data-dir $R/file", 2, "it is a file, not a folder",
            r => File.WriteAllText(Path.Combine(r, "file"), "x")),
        new Case("data folder under a file", "--headless --frames 1 --data-dir $R/file/data", 2, "is a file, not a folder",
            r => File.WriteAllText(Path.Combine(r, "file"), "x")),
        new Case("data folder cannot be written", "--headless --frames 1 --data-dir /sys", 2, "cannot be written"),
        new Case("data folder name too long", "--headless --frames 1 --data-dir $R/" + new string('a', 300), 2, "the path is too long"),
        new Case("data folder path too long", "--headless --frames 1 --data-dir $R/" + string.Concat(Enumerable.Repeat("abcdefghij/", 400)), 2, "the path is too long"),
        new Case("data folder name in a window run", "--frames 1 --data-dir /dev/null", 2, "it is a file, not a folder"),
        // The environment.
        new Case("HOME is /dev/null", "--headless --frames 1", 1, "(from HOME)", Env("HOME=/dev/null", "XDG_DATA_HOME=")),
        new Case("XDG_DATA_HOME is /dev/null", "--headless --frames 1", 1, "(from XDG_DATA_HOME)", Env("XDG_DATA_HOME=/dev/null")),
        new Case("no display", "--frames 1 --data-dir $D", 1, "no display found", Env("DISPLAY=", "WAYLAND_DISPLAY=")),
        new Case("display that cannot be reached", "--frames 1 --data-dir $D", 1, "cannot be reached", Env("DISPLAY=:93", "WAYLAND_DISPLAY=")),
        new Case("a full disk under the log", "--headless --frames 30 --data-dir $D", 0, "cannot be written, so it stops here", r =>
        {
            Directory.CreateDirectory(Path.Combine(r, "data", "logs"));
            File.CreateSymbolicLink(Path.Combine(r, "data", "logs", "flyingcar.log"), "/dev/full");
        }),
        // A real X server (skipped where Xvfb is not installed).
        new Case("an X server without GLX", "--frames 3 --data-dir $D", 1, "no OpenGL support", null, NeedsXvfb: true),
        new Case("a screenshot folder that cannot be made", "--frames 3 --data-dir $D --screenshot /dev/null/shot.png", 2,
            "--screenshot: cannot write to /dev/null/shot.png: /dev/null is a file, not a folder", null, NeedsXvfb: true),
    };

    // Environment settings go to the shell line through a file the case writes; see Run.
    private static Action<string> Env(params string[] settings) =>
        r => File.WriteAllLines(Path.Combine(r, "env"), settings);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_program_meets_its_surroundings_with_one_line_and_a_known_exit_code(Case c)
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (c.NeedsXvfb && !File.Exists("/usr/bin/xvfb-run"))
            return;
        c.Prepare?.Invoke(root);
        string line = c.Line.Replace("$D", Data).Replace("$R", root);
        string env = File.Exists(Path.Combine(root, "env"))
            ? string.Join(' ', File.ReadAllLines(Path.Combine(root, "env")).Select(s => "'" + s + "'"))
            : "";
        string program = $"env {env} '{Program}'";
        string exitFile = Path.Combine(root, "exit");
        string command = $"{program} {line}";
        if (c.NeedsXvfb)
        {
            // The program runs from a script that writes down its own exit code: xvfb-run's code is its own
            // (it fails when it cannot clean up its temporary folder, which happens under load).
            string script = Path.Combine(root, "run.sh");
            File.WriteAllText(script, $"{command}\necho $? > '{exitFile}'\n");
            string server = c.Name.Contains("GLX") ? "-screen 0 640x360x24 -extension GLX" : "-screen 0 640x360x24";
            command = $"TMPDIR='{root}' xvfb-run -a -s '{server}' /bin/sh '{script}'";
        }

        var (exit, stdout, stderr) = RunShell(command);
        if (c.NeedsXvfb && File.Exists(exitFile))
            exit = int.Parse(File.ReadAllText(exitFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);

        Assert.True(exit == c.Exit, $"exit {exit}, expected {c.Exit}\nstdout: {stdout}\nstderr: {stderr}");
        Assert.DoesNotContain("Unhandled exception", stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.DoesNotContain("Segmentation fault", stderr);
        // raylib and ALSA have their own say on a window run; the program's lines start with its name.
        var own = stderr.Split('\n').Where(l => l.StartsWith("FlyingCar:", StringComparison.Ordinal)).ToList();
        if (c.Says is { } says)
        {
            Assert.True(own.Count(l => l.Contains(says)) == 1, $"expected one line with \"{says}\":\n{stderr}");
            Assert.True(own.Count <= 2, $"too many lines:\n{stderr}"); // a window run may add "no sound device"
        }
        // Play went on to the end: the final save happened.
        if (c.Exit == 0 && line.Contains(Data))
            Assert.True(File.Exists(Path.Combine(Data, "prefs.dat")), "the final save was skipped");
    }

    [Fact]
    public void Output_into_a_file_is_the_text_alone_and_an_error_line_comes_out_on_stderr()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The console's writers are made on first use, beside the start: a file still gets no byte-order mark.
        string help = Path.Combine(root, "help.txt"), errors = Path.Combine(root, "errors.txt");
        var (exit, _, _) = RunShell($"'{Program}' --help > '{help}'");
        Assert.Equal(0, exit);
        Assert.StartsWith("Usage: FlyingCar", File.ReadAllText(help));
        Assert.Equal((byte)'U', File.ReadAllBytes(help)[0]);
        (exit, _, _) = RunShell($"'{Program}' --bogus 2> '{errors}'");
        Assert.Equal(2, exit);
        Assert.StartsWith("FlyingCar: unknown option '--bogus'", File.ReadAllText(errors));
    }

    public static TheoryData<int, string> Signals => new()
    {
        { 15, "SIGTERM" },
        { 2, "SIGINT" },
        { 1, "SIGHUP" },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public async Task A_signal_saves_what_is_pending_and_exits_cleanly(int signal, string name)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // A signal ignored when a process starts stays ignored in the programs it runs, and the runtime (rightly)
        // leaves it so: run from a background job of a script, which ignores SIGINT, the game would never see
        // the signal. The game is started through env with the three signals back at their default, as a
        // terminal would start it.
        bool resets = ChildProgram.EnvResetsSignals;
        if (!resets && ChildProgram.IgnoredHere(signal))
            return; // nothing this test can send would reach the game
        var start = new ProcessStartInfo(resets ? "/usr/bin/env" : Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (resets)
        {
            start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            start.ArgumentList.Add(Program);
        }
        foreach (string a in new[] { "--headless", "--frames", "2000000000", "--data-dir", Data })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        try
        {
            // The first run stores its set-up at once; the menu's car choice is only written by a later save.
            string prefs = Path.Combine(Data, "prefs.dat");
            var waited = Stopwatch.StartNew();
            while (!File.Exists(prefs) && waited.Elapsed < TimeSpan.FromSeconds(30))
                await Task.Delay(20);
            Assert.True(File.Exists(prefs), "the game did not start");
            await Task.Delay(300);
            Assert.Equal(0, ChildProgram.Kill(child.Id, signal));
            Assert.True(child.WaitForExit(30_000), "the game did not close after " + name);
            child.WaitForExit();

            Assert.Equal(0, child.ExitCode);
            Assert.Contains($"{name} received: saved and closed", await stderr);
            var store = new PreferenceStore(prefs);
            Assert.Equal(1, store.GetInt(PrefKeys.CarNumber, 0));
            Assert.Contains("headless frames", await stdout);
        }
        finally
        {
            if (!child.HasExited)
                child.Kill();
        }
    }

    private static (int Exit, string Stdout, string Stderr) RunShell(string script) => ChildProgram.Shell(script);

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
