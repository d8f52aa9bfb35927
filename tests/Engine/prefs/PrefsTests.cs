/*
 * Drives the static Prefs calls against a fixture engine, counts file writes around each flush,
 * then opens a second host on the same data folder to show that the values reached the disk.
 */
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>The preference facade: reads and writes in memory, flushes only when something changed.</summary>
public class PrefsTests
{
    [Fact]
    public void Preferences_read_and_write_in_memory_and_save_writes_only_when_something_changed()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        Assert.False(Prefs.HasKey("coin"));
        Assert.Equal(7, Prefs.GetInt("coin", 7));
        Prefs.SetInt("coin", 500);
        Prefs.SetString("control", "tilt");
        Assert.True(Prefs.HasKey("coin"));
        Assert.Equal(500, Prefs.GetInt("coin"));
        Assert.Equal("tilt", Prefs.GetString("control"));

        int writes = fx.Engine.Prefs.FileWrites;
        Prefs.Flush();
        Assert.Equal(writes + 1, fx.Engine.Prefs.FileWrites);
        Prefs.Flush();
        // Setting the value already stored leaves nothing to write, so this flush, like the empty
        // one before it, must not raise the count.
        Prefs.SetInt("coin", 500);
        Prefs.Flush();
        Assert.Equal(writes + 1, fx.Engine.Prefs.FileWrites);

        // A second engine on the same folder reads what was saved.
        using var again = new HeadlessHost(new EngineOptions { DataDirectory = fx.DataDirectory });
        Assert.Equal(500, again.Engine.Prefs.GetInt("coin"));
        Assert.Equal("tilt", again.Engine.Prefs.GetString("control"));
        // Runs before the usings dispose the two hosts, `again` first and then fx.
        fx.Engine.MakeCurrent();
    }
}
