/*
 * Runs FramePacing against a fake window that writes down each setter call as text, so a test can
 * compare which calls were made and in what order. The settings come from the engine of a
 * HeadlessHost with a data folder of its own. A test calls Follow once for each pretend frame,
 * then reads the fake's Calls.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The frame-rate cap and vertical sync reach the window the frame after they change, and only then.</summary>
public sealed class FramePacingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each one its own folder
    /// and no case starts from settings another one stored.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "flyingcar-pacing-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public FramePacingTests() => host = new(new EngineOptions { DataDirectory = dir });

    /// <summary>
    /// The host closes before the folder it was given is deleted. Directory.Delete throws on a
    /// missing folder, hence the check.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    private sealed class FakeWindow : FramePacing.IWindow
    {
        public List<string> Calls { get; } = [];

        public void SetTargetFps(int fps) => Calls.Add($"fps {fps}");

        public void SetVsync(bool on) => Calls.Add($"vsync {(on ? "on" : "off")}");
    }

    [Fact]
    public void The_first_frame_sets_the_defaults_and_unchanged_frames_set_nothing()
    {
        var window = new FakeWindow();
        var pacing = new FramePacing(window);
        var settings = PlayerSettings.Of(host.Engine);

        pacing.Follow(settings);
        pacing.Follow(settings);
        pacing.Follow(settings);

        Assert.Equal(["fps 60", "vsync on"], window.Calls);
    }

    /// <summary>
    /// The defaults are choice 1 for both settings, so { 0, 1 } changes only the cap and expects
    /// one call. { 3, 0 } changes both and fixes the order: cap first, then vsync.
    /// </summary>
    public static TheoryData<int, int, string[]> Changes => new()
    {
        // cap choice (30, 60, 120, off), vsync choice (off, on), what the window is told after the defaults
        { 0, 1, ["fps 30"] },
        { 2, 1, ["fps 120"] },
        { 3, 1, ["fps 0"] },
        { 1, 0, ["vsync off"] },
        { 3, 0, ["fps 0", "vsync off"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_cap_or_vsync_reaches_the_window_on_the_next_frame(int cap, int vsync, string[] told)
    {
        var window = new FakeWindow();
        var pacing = new FramePacing(window);
        var settings = PlayerSettings.Of(host.Engine);
        pacing.Follow(settings);
        // Drops the two default calls, so the list compared below holds only what the change
        // caused.
        window.Calls.Clear();

        settings.Set(Settings.FrameCap, cap);
        settings.Set(Settings.Vsync, vsync);
        pacing.Follow(settings);
        // A second frame without a change: a repeated call would make the list longer than told.
        pacing.Follow(settings);

        Assert.Equal(told, window.Calls);
    }
}
