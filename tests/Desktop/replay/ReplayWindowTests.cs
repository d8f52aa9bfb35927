using FlyingCar.Tests.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// A run recorded in the window, with the frame lengths a window has and its canvases fitted to the screen, played
/// back headless (twice) and in the window: every frame as recorded. Opens windows: skipped unless
/// FLYINGCAR_WINDOW_TESTS=1 (tools/smoke-desktop.sh runs it under xvfb-run).
/// </summary>
[Trait("Category", "Window")]
public sealed class ReplayWindowTests : IDisposable
{
    private readonly ReplayFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void A_pilot_win_recorded_in_the_window_plays_back_headless_and_in_the_window_frame_for_frame()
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

        foreach (string how in new[] { "--headless", "--headless", "" })
        {
            (exit, stdout, stderr) = ChildProgram.Shell($"{Quoted(ChildProgram.Game)} --replay {Quoted(run)} {how}");
            ChildProgram.OwnLines(stderr);
            Assert.True(exit == 0, $"{how}: {stdout} {stderr}");
            Assert.Contains("replay of level 5: matched every frame; won in", stdout);
            Assert.Contains("(1700 frames)", stdout);
        }
    }

    private static string Quoted(string s) => ChildProgram.Quoted(s);
}
