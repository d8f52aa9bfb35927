/*
 * Checks how command line text becomes options, error messages and exit codes, and what the game
 * says when no window can be opened. Arguments are written as one string, cut up by Split and
 * handed to CommandLine.Parse or to the Run method of either program. Output goes to string
 * writers and the display check gets a lookup function, so neither the console nor the machine's
 * own display settings affect the result.
 */
using FlyingCar.Desktop;
using FlyingCar.Diagnostics;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Each row holds the arguments, a reader that picks what to compare, and the expected value.
    /// Tuples are compared boxed, so their types must match exactly: (true, 5) would not equal a
    /// (bool, int?) pair, hence the (int?) casts. A lone o.Level needs none, because a boxed int?
    /// with a value is a boxed int. The rows also fix that the last of two equal options wins and
    /// that only the first equals sign splits, so --data-dir=/tmp/a=b yields /tmp/a=b.
    /// </summary>
    public static TheoryData<string, Func<DesktopOptions, object?>, object?> Accepted => new()
    {
        { "", o => (o.Width, o.Height, o.Headless, o.Level, o.Frames), (1280, 720, false, (int?)null, (int?)null) },
        { "--level 3", o => o.Level, 3 },
        { "--level=10", o => o.Level, 10 },
        { "--level 12", o => o.Level, 12 },
        { "--headless", o => o.Headless, true },
        { "--frames 1", o => o.Frames, 1 },
        { "--screenshot out/a.PNG", o => o.ScreenshotPath, Path.GetFullPath("out/a.PNG") },
        { "--data-dir /tmp/fc", o => o.DataDir, "/tmp/fc" },
        { "--data-dir=/tmp/a=b", o => o.DataDir, "/tmp/a=b" },
        { "--width 1600 --height 900", o => (o.Width, o.Height), (1600, 900) },
        { "--fullscreen", o => o.Fullscreen, true },
        { "--help", o => o.Help, true },
        { "-h", o => o.Help, true },
        { "--demo --frames 5", o => (o.Demo, o.Frames), (true, (int?)5) },
        { "--android-sdk 29 --no-host", o => (o.AndroidSdk, o.NoHost), ((int?)29, true) },
        { "--level 2 --level 4", o => o.Level, 4 },
        { "--replay runs/a.fcr --headless", o => (o.ReplayPath, o.Headless), ("runs/a.fcr", true) },
        { "--headless --frames 600 --level 1", o => (o.Headless, o.Frames, o.Level), (true, (int?)600, (int?)1) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts(string args, Func<DesktopOptions, object?> read, object? expected)
    {
        var result = CommandLine.Parse(Split(args));
        // The parser's error is passed as the message, so a failing row says why its arguments
        // were refused.
        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, read(result.Options!));
    }

    /// <summary>
    /// A word starting with two dashes is not taken as a value, so "--level --headless" lacks one,
    /// while -5 is read as a number and fails the range check.
    /// </summary>
    [Theory]
    [InlineData("--levle 3", "unknown option '--levle'")]
    [InlineData("level", "unexpected argument 'level'")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level --headless", "--level needs a value")]
    [InlineData("--level x", "'x' is not a whole number")]
    [InlineData("--level 0", "0 is outside 1..")]
    [InlineData("--level 2.5", "not a whole number")]
    [InlineData("--frames 0", "0 is below 1")]
    [InlineData("--frames -5", "-5 is below 1")]
    [InlineData("--width 10", "--width: 10 is outside")]
    [InlineData("--height abc", "--height: 'abc' is not a whole number")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--data-dir=", "--data-dir: needs a non-empty value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    public void Rejects_with_a_reason(string args, string reasonPart)
    {
        var result = CommandLine.Parse(Split(args));
        Assert.False(result.Ok);
        // A refused line must hand back no half-filled options.
        Assert.Null(result.Options);
        Assert.Contains(reasonPart, result.Error);
    }

    /// <summary>
    /// Asking for help is a success, with status 0 and the usage on stdout; a bad argument gives 2
    /// and puts the reason and usage on stderr.
    /// </summary>
    [Theory]
    [InlineData(false, "--bogus", 2, "", "unknown option")]
    [InlineData(false, "--frames nope", 2, "", "Usage: FlyingCar")]
    [InlineData(false, "--help", 0, "Usage: FlyingCar", "")]
    [InlineData(true, "--help", 0, "Usage: FlyingCar.Diagnostics", "")]
    [InlineData(true, "--help", 0, "--chase-shots DIR", "")]
    [InlineData(true, "--shots", 2, "", "Usage: FlyingCar.Diagnostics")]
    [InlineData(true, "--bogus", 2, "", "unknown option")]
    public void Exit_status_and_where_the_usage_goes(bool diagnostics, string args, int status, string stdoutPart, string stderrPart)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = diagnostics
            ? DiagnosticsProgram.Run(Split(args), output, error)
            : Program.Run(Split(args), output, error);
        Assert.Equal(status, code);
        Assert.Contains(stdoutPart, output.ToString());
        Assert.Contains(stderrPart, error.ToString());
        // Contains would let extra text pass, so a successful run is also held to a silent stderr.
        if (status == 0)
            Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// Cuts at spaces only and knows no quotes, so a row cannot hold an argument with a space in
    /// it.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}

public class DisplayTests
{
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "needs X11")]
    [InlineData(":0", null, null)]
    [InlineData(":99", "wayland-0", null)]
    public void Says_why_no_window_can_open(string? display, string? wayland, string? reasonPart)
    {
        // On other systems the row returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
            return;
        string? reason = Display.MissingReason(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        // No expected part means that a window can open, so there must be no reason at all;
        // DISPLAY alone is enough for that, WAYLAND_DISPLAY alone is not.
        if (reasonPart is null)
            Assert.Null(reason);
        else
            Assert.Contains(reasonPart, reason);
    }

    [Fact]
    public void The_message_offers_the_headless_mode()
    {
        Assert.Contains("--headless", Display.Message("no display"));
    }
}
