/*
 * Walks the open settings dialog with the Tab key and checks the order in which its controls take
 * the focus.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The desktop's rows in the menu's settings dialog, as the bindings add them to the menu scene.</summary>
public class MenuDesktopSettingsTests
{
    [Fact]
    public void Tab_reaches_the_close_button_then_the_tabs_then_the_pages_rows_and_done()
    {
        using var f = new MenuFixture().StartAndWait();
        var keys = f.Host.Get<KeyboardFocus>("Canvas");
        f.Host.Click("SettingsButton");
        f.Host.Step();

        var order = new List<string>();
        // Twelve presses cover the whole list: the close button, five tabs, the five rows of the
        // game page and the done button. The step after each press lets the focus move before it
        // is read, so a skipped or extra control shifts every later name.
        for (int i = 0; i < 12; i++)
        {
            f.Host.PressKey(Key.Tab);
            f.Host.Step();
            order.Add(keys.Focused!.SceneObject.Name);
        }

        Assert.Equal(new[]
        {
            "SettingsCloseButton", "SettingsTabGame", "SettingsTabControls", "SettingsTabDisplay", "SettingsTabSound",
            "SettingsTabAccessibility", "ControlSwitch", "SoundSwitch", "LanguageSwitch", "CameraDistanceSwitch",
            "PauseInBackgroundSwitch", "SettingsDoneButton",
        }, order);
    }
}
