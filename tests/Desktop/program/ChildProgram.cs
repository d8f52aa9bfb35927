using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FlyingCar.Tests.Desktop;

/// <summary>The built programs, run as child processes through the shell, and what a child may never print.</summary>
internal static class ChildProgram
{
    public static string Game => Path.Combine(AppContext.BaseDirectory, "FlyingCar");

    public static string Diagnostics => Path.Combine(AppContext.BaseDirectory, "FlyingCar.Diagnostics");

    /// <summary>
    /// Runs <paramref name="script"/> with /bin/sh and waits for it; a child that is still running after two minutes
    /// (a hang, however loaded the machine), or after <paramref name="seconds"/> for a child known to play for long,
    /// is killed and the test fails.
    /// </summary>
    public static (int Exit, string Stdout, string Stderr) Shell(string script, int seconds = 120)
    {
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish: " + script);
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result, err.Result);
    }

    /// <summary>The program's own lines on stderr (raylib and ALSA have their say too); none of a crash.</summary>
    public static List<string> OwnLines(string stderr)
    {
        Xunit.Assert.DoesNotContain("Unhandled exception", stderr);
        Xunit.Assert.DoesNotContain("   at ", stderr);
        Xunit.Assert.DoesNotContain("Segmentation fault", stderr);
        return stderr.Split('\n').Where(l => l.StartsWith("FlyingCar:", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Permissions do not stop root. The start of a shell line that runs the rest as the unprivileged user "nobody"
    /// when the tests run as root (and <paramref name="folder"/> becomes theirs); empty otherwise.
    /// </summary>
    public static string AsPlayer(string folder)
    {
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv"))
            return "";
        Xunit.Assert.Equal(0, Shell($"chown -R 65534:65534 {Quoted(folder)}").Exit);
        return "/usr/bin/setpriv --reuid=65534 --regid=65534 --clear-groups ";
    }

    public static string Quoted(string s) => "'" + s.Replace("'", "'\\''") + "'";

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static extern int Kill(int pid, int signal);

    /// <summary>Whether this process ignores the signal, and so would every process it starts (SigIgn is a hex mask, bit n-1 for signal n).</summary>
    public static bool IgnoredHere(int signal)
    {
        string? mask = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return mask is not null && (Convert.ToUInt64(mask["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>Whether env can start a program with signals back at their default, or ignoring one (GNU coreutils 8.31 and later).</summary>
    public static bool EnvResetsSignals => EnvResets.Value;

    private static readonly Lazy<bool> EnvResets = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/env"))
            return false;
        using var p = Process.Start(new ProcessStartInfo("/usr/bin/env", ["--default-signal=HUP,INT,TERM", "--ignore-signal=HUP", "true"]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    });
}
