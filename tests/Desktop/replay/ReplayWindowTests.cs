using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// A run recorded in the window, with the frame lengths a window has and its canvases fitted to the screen, played
/// back headless and in the window, twice each: every frame as recorded. Opens windows: skipped unless
/// FLYINGCAR_WINDOW_TESTS=1 (tools/smoke-desktop.sh runs it under xvfb-run).
/// </summary>
[Trait("Category", "Window")]
public sealed class ReplayWindowTests : IDisposable
{
    private readonly ReplayFolder folder = new();
    private readonly ITestOutputHelper output;

    public ReplayWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void A_pilot_win_recorded_in_the_window_plays_back_headless_and_in_the_window_twice_frame_for_frame()
    {
        // Level 5 is won after about 1450 frames; the window closes a while after, on the win panel.
        string data = Quoted(folder.Dir);
        var (exit, stdout, stderr) = ChildProgram.Shell(
            $"FLYINGCAR_PILOT=win {Quoted(ChildProgram.Diagnostics)} --level 5 --frames 1700 --data-dir {data}");
        ChildProgram.OwnLines(stderr);
        Assert.True(exit == 0, stderr);
        Assert.Contains("FlyingCar: pilot: level 5 won", stdout);
        string run = Assert.Single(Directory.GetFiles(Path.Combine(folder.Dir, "replays"), "*.fcr"));
        Assert.Contains("-level05-won-", run);

        foreach (string how in new[] { "--headless", "--headless", "", "" })
        {
            (exit, stdout, stderr) = ChildProgram.Shell($"{Quoted(ChildProgram.Game)} --replay {Quoted(run)} {how}");
            ChildProgram.OwnLines(stderr);
            Assert.True(exit == 0, $"{how}: {stdout} {stderr}");
            Assert.Contains("replay of level 5: matched every frame; won in", stdout);
            Assert.Contains("(1700 frames)", stdout);
        }
    }

    public static TheoryData<string, int, int> LongWins => new()
    {
        // kind, number, how many times fast the pilot's clock runs: a window frame of 1/60 s is a frame of this
        // many sixtieths (never more than 0.1 s), and the playback draws one recorded frame a window frame
        { "level", 1, 4 },
        { "level", 10, 8 },
        { "chase", 10, 8 },
    };

    /// <summary>
    /// The longer missions the same way, in the smallest window the game opens, with no frame-rate cap or vertical
    /// sync and the pilot's clock running several times fast, so that a fight of minutes is drawn in about one: the
    /// frames are as uneven as the window makes them, each some times as long.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(LongWins))]
    public void A_long_pilot_win_recorded_in_a_small_uncapped_window_plays_back_headless_and_in_the_window_frame_for_frame(string kind, int number, int clock)
    {
        var prefs = new PreferenceStore(Path.Combine(folder.Dir, "prefs.dat"));
        prefs.SetString(Settings.FrameCap.Key, "off");
        prefs.SetString(Settings.Vsync.Key, "off");
        Assert.True(prefs.Flush());
        string data = Quoted(folder.Dir), size = $"--width {ScreenFit.MinWidth} --height {ScreenFit.MinHeight}";
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (exit, stdout, stderr) = ChildProgram.Shell(
            $"FLYINGCAR_PILOT=win-and-quit FLYINGCAR_PILOT_CLOCK={clock} {Quoted(ChildProgram.Diagnostics)} --{kind} {number} {size} --data-dir {data}",
            seconds: LongRunSeconds);
        ChildProgram.OwnLines(stderr);
        Assert.True(exit == 0, stderr);
        Assert.Contains($"FlyingCar: pilot: {kind} {number} won", stdout);
        string run = Assert.Single(Directory.GetFiles(Path.Combine(folder.Dir, "replays"), "*.fcr"));
        Assert.Contains($"-{kind}{number:00}-won-", run);
        output.WriteLine($"recorded in {watch.Elapsed.TotalSeconds:0.0} s: {Path.GetFileName(run)}");

        foreach (string how in new[] { "--headless", "--headless", size, size })
        {
            watch.Restart();
            // The data folder's uncapped frame rate lets the window play as fast as it draws; a loaded machine
            // draws slower, so the long runs get more than the usual two minutes.
            (exit, stdout, stderr) = ChildProgram.Shell(
                $"{Quoted(ChildProgram.Game)} --replay {Quoted(run)} --data-dir {data} {how}", seconds: LongRunSeconds);
            ChildProgram.OwnLines(stderr);
            Assert.True(exit == 0, $"{how}: {stdout} {stderr}");
            Assert.Contains($"replay of {kind} {number}: matched every frame; won in", stdout);
            output.WriteLine($"{how}: {stdout.Trim()} in {watch.Elapsed.TotalSeconds:0.0} s");
        }
    }

    /// <summary>How long one recording or playback of a long run may take before it counts as hung.</summary>
    private const int LongRunSeconds = 420;

    private static string Quoted(string s) => ChildProgram.Quoted(s);
}
