/*
 * Runs the program inside the test process through Program.Run, with string writers in place of
 * the console, and judges it by exit code, text and log file. xUnit builds a new instance for each
 * case, so each gets its own data folder, handed over as --data-dir and removed in Dispose.
 */
using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The program's ways out that need no window: headless runs and a missing display.</summary>
public class ProgramTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "flyingcar-program-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The first row ties frames to game time: 30 frames at 60 a second give 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "30" }, "30 headless frames (0.5 s of game time)")]
    [InlineData(new[] { "--headless", "--frames", "1", "--demo", "--android-sdk", "30" }, "1 headless frames")]
    [InlineData(new[] { "--headless", "--level", "3", "--frames", "5" }, "5 headless frames")]
    public void Headless_runs_its_frames_and_never_touches_raylib(string[] args, string expected)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run([.. args, "--data-dir", data], output, error);
        Assert.Equal(0, code);
        Assert.Contains(expected, output.ToString());
        Assert.True(File.Exists(Path.Combine(data, "logs", "flyingcar.log")), "no log file in the data folder");
    }

    [Fact]
    public void Without_a_display_it_says_so_and_offers_headless()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // These variables belong to the whole process, so the finally block must put them back or
        // later tests here would see no display.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var error = new StringWriter();
            int code = Program.Run(["--frames", "1", "--data-dir", data], new StringWriter(), error);
            Assert.Equal(Program.ExitNoDisplay, code);
            string text = error.ToString();
            // Splitting drops the empty piece after the last newline, so exactly one line of text
            // may remain; a stack trace would fail this.
            Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot open a window", text);
            Assert.Contains("--headless", text);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    public void Dispose()
    {
        try
        {
            // The folder is missing when the display test returned early on another system, hence
            // the catch.
            Directory.Delete(data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
