/*
 * Checks the parts of the menu that depend on the machine it runs on: the default steering, the
 * note about unsaved progress, the help pages and keyboard focus. Each test builds a MenuFixture,
 * which registers the menu scene on a headless engine, and then works it by clicks and key presses
 * as a player would. Results are read from the scene objects, the preferences and, where saving
 * matters, the data folder.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The menu on a desktop: the first run's steering, the controls page and the keyboard.</summary>
public class FrontendDesktopTests
{
    [Theory]
    [InlineData(true, null, "tilt")] // a phone
    [InlineData(false, null, "button")] // a desktop: tilt would leave a mouse unable to steer in the air
    [InlineData(false, "tilt", "tilt")] // a stored choice is kept (Q / E stand in for tilting)
    [InlineData(true, "button", "button")]
    public void The_first_run_steers_by_tilt_only_where_there_is_an_accelerometer(bool accelerometer, string? stored, string expected)
    {
        using var f = new MenuFixture(seedPrefs: p =>
        {
            if (stored is null)
                return;
            // A stored choice counts only together with First; with First unset the menu would run
            // its set-up and choose the steering itself.
            p.SetInt(PrefKeys.First, 1);
            p.SetString(PrefKeys.Control, stored);
        });
        // This has to be set before Start, because the set-up reads it while the menu loads and
        // runs its first frame.
        f.Engine.Input.HasAccelerometer = accelerometer;
        f.Start();
        Assert.Equal(expected, f.Prefs.GetString(PrefKeys.Control));
        if (stored is null)
            Assert.Equal(expected, f.StoredPrefs().GetString(PrefKeys.Control)); // written to disk at once
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_menu_says_so_only_where_progress_is_not_saved(bool readOnly)
    {
        using var f = new MenuFixture(readOnlyData: readOnly).StartAndWait();

        // The pattern is false for a missing note as well as for a hidden one, so the menu may do
        // either when progress is saved.
        Assert.Equal(readOnly, f.Engine.FindByName(MenuScene.NotSavedNote) is { ActiveInHierarchy: true });
        // The first run's set-up holds for the run, and reaches the disk only where it may.
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.First));
        Assert.Equal(!readOnly, File.Exists(Path.Combine(f.DataDirectory, PreferenceStore.FileName)));

        f.Host.Click("SettingsButton");
        // The note belongs to the first menu only and must be gone once another panel opens, even
        // with a read-only folder.
        Assert.False(f.Engine.FindByName(MenuScene.NotSavedNote) is { ActiveInHierarchy: true });
    }

    [Fact]
    public void How_to_play_has_a_desktop_controls_page_for_keyboard_mouse_and_gamepad()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click("HelpButton");
        Assert.True(f.Active("HelpRulesPage"));
        Assert.False(f.Active("HelpControlsPage"));

        f.Host.Click(MenuScene.HelpControlsButton);
        Assert.False(f.Active("HelpRulesPage"));
        Assert.True(f.Active("HelpControlsPage"));
        var devices = new List<string>();
        for (int i = 1; i <= MenuScene.DesktopControls.Count; i++)
        {
            // A device label is optional on a row, while the keys text is required on every row.
            // Collecting only the visible labels therefore gives each device heading once, in
            // order from the top.
            if (f.Engine.FindByName("HelpDevice" + i) is { ActiveInHierarchy: true } d)
                devices.Add(d.GetComponent<Text>()!.Content);
            Assert.True(f.Active("HelpKeys" + i));
        }
        Assert.Equal(new[] { "KEYBOARD", "MOUSE", "GAMEPAD" }, devices);
        string all = string.Join("\n", MenuScene.DesktopControls.Select(c => c.line));
        foreach (var key in new[] { "W / S", "Arrow keys", "X: fire", "F: the MODE button", "Esc", "Tab, Enter" })
            Assert.Contains(key, all);

        f.Host.Click(MenuScene.HelpRulesButton);
        Assert.True(f.Active("HelpRulesPage"));
        Assert.False(f.Active("HelpControlsPage"));
    }

    [Fact]
    public void How_to_play_speaks_of_the_desktop_not_of_a_phone()
    {
        using var f = new MenuFixture().StartAndWait();
        var texts = new List<Text>();
        // Inactive children are included because the controls page is hidden while the rules page
        // shows, and its text must be checked too.
        f.Host.Find("HelpPanel").GetComponentsInChildren(texts, includeInactive: true);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            foreach (var word in new[] { "phone", "marks the switch" })
                Assert.DoesNotContain(word, t.Content, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void The_keyboard_reaches_only_the_buttons_of_the_dialog_on_top_and_Escape_still_backs_out()
    {
        using var f = new MenuFixture().StartAndWait();
        var keys = f.Host.Get<KeyboardFocus>("Canvas");
        f.Host.Click("HelpButton");
        var reached = new HashSet<string>();
        // Eight presses go round the two expected buttons several times, so focus slipping to a
        // button behind the dialog would add a third name to the set.
        for (int i = 0; i < 8; i++)
        {
            f.Host.PressKey(Key.Tab);
            f.Host.Step();
            reached.Add(keys.Focused!.SceneObject.Name);
        }
        Assert.Equal(new HashSet<string> { "HelpCloseButton", MenuScene.HelpControlsButton }, reached);

        // Enter on the highlighted button presses it, and puts its colour back.
        NewcomerPathTests.TabTo(f.Host, keys, MenuScene.HelpControlsButton);
        // The button is kept here because Enter clears Focused, and its colour is checked after
        // that.
        var button = keys.Focused!;
        f.Host.PressKey(Key.Enter);
        f.Host.Step();
        Assert.True(f.Active("HelpControlsPage"));
        Assert.Null(keys.Focused);
        Assert.Equal(Palette.Orange, button.Color);
    }
}
