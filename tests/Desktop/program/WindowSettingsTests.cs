using FlyingCar.Desktop;
using Xunit;
using Step = FlyingCar.Desktop.WindowSettings.FullscreenStep;

namespace FlyingCar.Tests.Desktop;

/// <summary>Full screen between the stored setting, F11 and --fullscreen.</summary>
public class WindowSettingsTests
{
    public static TheoryData<bool, bool, bool, bool, bool, string> Cases => new()
    {
        // started, stored now, stored last frame, full now, full last frame, what to do
        { false, true, false, false, false, "Toggle" },   // stored "on": the first frame fills the screen
        { false, false, false, true, false, "None" },     // --fullscreen wins for this run, stores nothing
        { false, false, false, false, false, "None" },
        { true, true, false, false, false, "Toggle" },    // the settings switch turned it on
        { true, false, true, true, true, "Toggle" },      // ... and off again
        { true, true, true, false, true, "Store" },       // F11 left full screen: the setting follows
        { true, false, false, true, false, "Store" },     // F11 into full screen
        { true, true, true, true, true, "None" },
        { true, true, false, true, true, "None" },        // switched on while --fullscreen already fills it
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Full_screen_follows_the_latest_change(bool started, bool stored, bool storedBefore, bool full, bool fullBefore, string expected) =>
        Assert.Equal(Enum.Parse<Step>(expected), WindowSettings.Decide(started, stored, storedBefore, full, fullBefore));
}
