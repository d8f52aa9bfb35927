using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end every mode of the program and of the diagnostics program the same way: after
/// the frame, saved, with the closing line, exit 0; with the data folder gone read-only the line says what was not
/// saved and the exit is 1; a signal the program was started ignoring stays ignored. The children start through
/// env with the three signals back at their default, as a terminal starts them (a test run from a background job
/// would pass SIGINT on ignored). The modes that draw open a window: <see cref="SignalWindowTests"/>.
/// </summary>
public sealed class SignalModeTests : IDisposable
{
    private readonly SignalChild.Folder folder = new();

    public static TheoryData<SignalChild.Mode, int> Modes => SignalChild.Table(
    [
        new("headless level", ["--headless", "--level", "3"], SignalChild.PrefsWritten, "headless frames"),
        new("headless chase", ["--headless", "--chase", "2"], SignalChild.PrefsWritten, "headless frames"),
        new("headless menu, diagnostics program", ["--headless"], SignalChild.PrefsWritten, "headless frames", Diagnostics: true),
    ]);

    [Theory]
    [MemberData(nameof(Modes))]
    public async Task A_signal_ends_the_mode_after_the_frame_saved_with_exit_0(SignalChild.Mode mode, int signal)
    {
        if (!SignalChild.CanSend(signal))
            return;
        await SignalChild.EndsCleanly(mode, signal, folder.Path);
    }

    public static TheoryData<int> Ignorable => new() { 1, 2 };

    /// <summary>nohup starts a program with SIGHUP ignored, a script's background job with SIGINT: it keeps running.</summary>
    [Theory]
    [MemberData(nameof(Ignorable))]
    public async Task A_signal_ignored_at_the_start_stays_ignored(int signal)
    {
        if (!OperatingSystem.IsLinux() || !SignalChild.EnvCanReset)
            return;
        string name = SignalChild.Name(signal);
        var mode = new SignalChild.Mode("headless menu", ["--headless"], SignalChild.PrefsWritten, "headless frames");
        using var child = SignalChild.Start(mode, folder.Path, ignore: name[3..]);
        await child.Ready();
        Assert.Equal(0, ChildProgram.Kill(child.Id, signal));
        // Only a run that ends too early fails here: a slow machine leaves it running all the more.
        await Task.Delay(1500);
        Assert.False(child.HasExited, $"{name} was ignored at the start and still ended the program:\n{child.Stderr}");
        Assert.Equal(0, ChildProgram.Kill(child.Id, 15));
        await child.Exited();
        Assert.Equal(0, child.ExitCode);
        Assert.Contains("SIGTERM received: saved and closed", child.Stderr);
    }

    public static TheoryData<int> Signals => new() { 15, 2, 1 };

    /// <summary>
    /// The data folder is made read-only while the game runs (as root the game runs as nobody, for whom the folder's
    /// mode counts): the signal's closing line names the file that was not saved and why, and the exit is 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Signals))]
    public async Task A_signal_after_the_data_folder_went_read_only_says_what_was_not_saved_and_exits_1(int signal)
    {
        if (!OperatingSystem.IsLinux() || !SignalChild.CanSend(signal) || !SignalChild.CanDropRoot(folder.Path))
            return;
        var mode = new SignalChild.Mode("headless menu", ["--headless"], SignalChild.PrefsWritten, "headless frames");
        using var child = SignalChild.Start(mode, folder.Path, unprivileged: true);
        await child.Ready();
        await Task.Delay(300);
        string data = Path.Combine(folder.Path, "data");
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        Assert.Equal(0, ChildProgram.Kill(child.Id, signal));
        await child.Exited();

        string stderr = child.Stderr;
        Assert.True(child.ExitCode == 1, $"exit {child.ExitCode}:\n{stderr}");
        var closing = stderr.Split('\n').Where(l => l.Contains(" received:", StringComparison.Ordinal)).ToList();
        string line = Assert.Single(closing);
        Assert.StartsWith($"FlyingCar: {SignalChild.Name(signal)} received: closed without saving", line, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(data, "prefs.dat"), line, StringComparison.Ordinal);
        Assert.Contains("denied", line, StringComparison.Ordinal);
        Assert.DoesNotContain("saved and closed", stderr, StringComparison.Ordinal);
        SignalChild.NoCrash(stderr);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose() => folder.Dispose();
}

/// <summary>
/// The modes that draw, each ended by each of the three signals. They open a window: skipped unless
/// FLYINGCAR_WINDOW_TESTS=1 (tools/smoke-desktop.sh runs them under xvfb-run).
/// </summary>
[Trait("Category", "Window")]
public sealed class SignalWindowTests : IDisposable
{
    private readonly SignalChild.Folder folder = new();

    public static TheoryData<SignalChild.Mode, int> Modes => SignalChild.Table(
    [
        new("window menu", ["--stats"], SignalChild.FirstFrame, null),
        new("window level", ["--stats", "--level", "3"], SignalChild.FirstFrame, null),
        new("window chase", ["--stats", "--chase", "2"], SignalChild.FirstFrame, null),
        new("shots", ["--shots", "$R/shots"], SignalChild.FileMade("shots/level02-start.png"), null, Diagnostics: true, NotReached: "level 10:"),
        new("chase shots", ["--chase-shots", "$R/shots"], SignalChild.FileMade("shots/data-chase"), null, Diagnostics: true, NotReached: "back in scene"),
        new("draw bench", ["--bench-draw"], SignalChild.Printed("draw bench:"), null, Diagnostics: true, NotReached: "program / bare"),
        new("level draw bench", ["--bench-draw-level"], SignalChild.Printed("level draw bench:"), null, Diagnostics: true, NotReached: "frame rate against"),
    ]);

    [WindowTheory]
    [MemberData(nameof(Modes))]
    public async Task A_signal_ends_the_drawing_mode_after_the_frame_saved_with_exit_0(SignalChild.Mode mode, int signal)
    {
        if (!SignalChild.CanSend(signal))
            return;
        await SignalChild.EndsCleanly(mode, signal, folder.Path);
    }

    public void Dispose() => folder.Dispose();
}

/// <summary>A table of cases that open a window: skipped unless FLYINGCAR_WINDOW_TESTS=1, as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(WindowFactAttribute.Variable) != "1")
            Skip = $"opens a window: run with {WindowFactAttribute.Variable}=1 under xvfb-run";
    }
}

/// <summary>The game's program or the diagnostics program as a child process, to be signalled.</summary>
public sealed class SignalChild : IDisposable
{
    /// <summary>How long a child may take to get where it is signalled, and to end after it: hangs, not speed.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>
    /// One mode: its options ($R is the test's scratch folder; the data folder and the frame budget are added),
    /// when it is ready for the signal, what its stdout says at the end, and what it says only when it ran to its end.
    /// </summary>
    public sealed record Mode(string Name, string[] Args, Func<SignalChild, bool> IsReady, string? Prints, bool Diagnostics = false,
        string? NotReached = null)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Mode, int> Table(Mode[] modes)
    {
        var data = new TheoryData<Mode, int>();
        foreach (var m in modes)
            foreach (int signal in new[] { 15, 2, 1 })
                data.Add(m, signal);
        return data;
    }

    public static bool PrefsWritten(SignalChild c) => File.Exists(System.IO.Path.Combine(c.root, "data", "prefs.dat"));

    public static bool FirstFrame(SignalChild c) => c.Stdout.Contains("first frame drawn", StringComparison.Ordinal);

    public static Func<SignalChild, bool> FileMade(string relative) => c => Path.Exists(System.IO.Path.Combine(c.root, relative));

    public static Func<SignalChild, bool> Printed(string text) => c => c.Stdout.Contains(text, StringComparison.Ordinal);

    public static string Name(int signal) => signal switch { 15 => "SIGTERM", 2 => "SIGINT", 1 => "SIGHUP", _ => signal.ToString() };

    /// <summary>
    /// Whether a child can run where a folder's mode holds for it: not root, or root able to run it as nobody in
    /// <paramref name="root"/> (handed to nobody here).
    /// </summary>
    public static bool CanDropRoot(string root)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        if (Environment.UserName != "root")
            return true;
        if (!File.Exists("/usr/bin/setpriv"))
            return false;
        using var p = Process.Start(new ProcessStartInfo("chown", ["65534:65534", root]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>Whether children start with the three signals back at their default (and can be started ignoring one).</summary>
    public static bool EnvCanReset => ChildProgram.EnvResetsSignals;

    /// <summary>Whether a signal sent from here reaches the child: env resets it, or this process does not ignore it.</summary>
    public static bool CanSend(int signal) => OperatingSystem.IsLinux() && (ChildProgram.EnvResetsSignals || !ChildProgram.IgnoredHere(signal));

    /// <summary>Starts the mode, signals it once it is ready, and checks it closed after the frame, saved, with exit 0.</summary>
    public static async Task EndsCleanly(Mode mode, int signal, string root)
    {
        using var child = Start(mode, root);
        await child.Ready();
        await Task.Delay(300); // into its frames
        Assert.Equal(0, ChildProgram.Kill(child.Id, signal));
        await child.Exited();

        string stderr = child.Stderr, stdout = child.Stdout;
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}\nstdout: {stdout}\nstderr: {stderr}");
        Assert.Contains($"FlyingCar: {Name(signal)} received: saved and closed", stderr);
        NoCrash(stderr);
        if (mode.Prints is { } prints)
            Assert.Contains(prints, stdout);
        if (mode.NotReached is { } end)
            Assert.DoesNotContain(end, stdout);
        if (!mode.Diagnostics || mode.Args[0] == "--headless")
            Assert.True(PrefsWritten(child), "the final save is missing");
    }

    public static void NoCrash(string stderr)
    {
        Assert.DoesNotContain("Unhandled exception", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    private readonly Process process;
    private readonly string root;
    private readonly System.Text.StringBuilder stdout = new(), stderr = new();

    private SignalChild(Process process, string root, Mode mode)
    {
        this.process = process;
        this.root = root;
        modeReady = () => mode.IsReady(this);
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    private static void Append(System.Text.StringBuilder to, string? line)
    {
        if (line is null)
            return;
        lock (to)
            to.Append(line).Append('\n');
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    public string Stdout
    {
        get
        {
            lock (stdout)
                return stdout.ToString();
        }
    }

    public string Stderr
    {
        get
        {
            lock (stderr)
                return stderr.ToString();
        }
    }

    /// <summary>Starts <paramref name="mode"/> with its data folder in <paramref name="root"/>, the signal named by <paramref name="ignore"/> (HUP, INT) ignored.</summary>
    public static SignalChild Start(Mode mode, string root, string? ignore = null, bool unprivileged = false)
    {
        string program = System.IO.Path.Combine(AppContext.BaseDirectory, mode.Diagnostics ? "FlyingCar.Diagnostics" : "FlyingCar");
        bool drop = unprivileged && Environment.UserName == "root";
        var start = new ProcessStartInfo(drop ? "/usr/bin/setpriv" : ChildProgram.EnvResetsSignals ? "/usr/bin/env" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (drop)
        {
            foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", ChildProgram.EnvResetsSignals ? "/usr/bin/env" : program })
                start.ArgumentList.Add(a);
        }
        if (ChildProgram.EnvResetsSignals)
        {
            start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            if (ignore is not null)
                start.ArgumentList.Add("--ignore-signal=" + ignore);
            start.ArgumentList.Add(program);
        }
        foreach (string a in mode.Args)
            start.ArgumentList.Add(a.Replace("$R", root, StringComparison.Ordinal));
        foreach (string a in new[] { "--frames", "2000000000", "--data-dir", System.IO.Path.Combine(root, "data") })
            start.ArgumentList.Add(a);
        return new SignalChild(Process.Start(start)!, root, mode);
    }

    /// <summary>Waits until the mode is where it is signalled; fails when it ends or hangs on the way.</summary>
    public async Task Ready()
    {
        var waited = Stopwatch.StartNew();
        while (!modeReady() && !process.HasExited && waited.Elapsed < Patience)
            await Task.Delay(20);
        Assert.True(modeReady(), $"the program did not get ready (exited: {process.HasExited})\nstdout: {Stdout}\nstderr: {Stderr}");
    }

    private readonly Func<bool> modeReady;

    /// <summary>Waits for the child to end; fails (and kills it) when it does not.</summary>
    public async Task Exited()
    {
        using var timeout = new CancellationTokenSource(Patience);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"the program did not end after the signal\nstdout: {Stdout}\nstderr: {Stderr}");
        }
        process.WaitForExit(); // the output's last lines
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    /// <summary>A scratch folder for one test.</summary>
    public sealed class Folder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "flyingcar-signals-" + Guid.NewGuid().ToString("N"));

        public Folder() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
