/*
 * Checks that the static FrameSettings properties follow whichever engine is current. Two hosts
 * with separate stores are made current in turn, and all the settings are read as one tuple after
 * each switch or write, so a value cached from the other engine or from before a write fails the
 * comparison.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The settings the frame reads without string look-ups: always what the current engine's store says.</summary>
public class FrameSettingsTests
{
    private static HeadlessHost Host(Action<PreferenceStore> seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flyingcar-framesettings-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        seed(host.Engine.Prefs);
        return host;
    }

    /// <summary>
    /// IsParked is 0 both for a stored 0 and for a missing key; IsParkedStoredAsZero tells the two
    /// apart, true only for the stored one.
    /// </summary>
    private static (int car, string control, int sound, int parked, bool parkedZero) Read() =>
        (FrameSettings.CarNumber, FrameSettings.Control, FrameSettings.Sound, FrameSettings.IsParked,
            FrameSettings.IsParkedStoredAsZero);

    [Fact]
    public void Each_engine_reads_its_own_store_and_sees_a_change_at_once()
    {
        using var a = Host(p =>
        {
            p.SetInt("carnumber", 2);
            p.SetString("control", "tilt");
            p.SetInt("Sound", 1);
            p.SetInt("isParked", 0);
        });
        a.Engine.MakeCurrent();
        Assert.Equal((2, "tilt", 1, 0, true), Read());

        using var b = Host(_ => { });
        // No MakeCurrent is needed before this read: creating the second host has already switched
        // to its empty store.
        Assert.Equal((0, "", 0, 0, false), Read());

        a.Engine.MakeCurrent();
        Assert.Equal((2, "tilt", 1, 0, true), Read());
        // These writes happen with no engine switch in between, so refreshing the values only on a
        // switch would not be enough.
        a.Engine.Prefs.SetInt("isParked", 1);
        a.Engine.Prefs.SetString("control", "button");
        Assert.Equal((2, "button", 1, 1, false), Read());

        b.Engine.MakeCurrent();
        Assert.Equal((0, "", 0, 0, false), Read());
    }
}
