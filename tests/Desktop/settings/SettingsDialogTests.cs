/*
 * Drives the settings dialog in a menu fixture by clicks, keys and gamepad buttons, and checks
 * what it shows against what is stored. Each test starts with Open, which hands back the fixture
 * and a keyboard on the same host, and then steps the host so that input and changed values reach
 * the dialog. Captions are read through Words. Stored results are read from StoredPrefs,
 * PlayerSettings or KeyBindings, so a caption that changes without its value fails the test.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The settings dialog's pages: tabs, values in words that follow the store, Esc, and key binding.</summary>
public sealed class SettingsDialogTests
{
    /// <summary>
    /// The caller owns the fixture and must dispose it. The step after the click lets the dialog
    /// open before a test looks at it.
    /// </summary>
    private static (MenuFixture F, RoutedKeyboard Keys) Open()
    {
        var f = new MenuFixture().StartAndWait();
        var keys = new RoutedKeyboard(f.Host);
        f.Host.Click("SettingsButton");
        keys.Step();
        return (f, keys);
    }

    /// <summary>
    /// A button's words sit in a separate object, named after the button with "Caption" added.
    /// </summary>
    private static string Words(MenuFixture f, string button) =>
        f.Host.Find(button + "Caption").GetComponent<Text>()!.Content;

    [Fact]
    public void Each_tab_shows_its_page_alone_and_the_keyboard_reaches_the_tabs()
    {
        var (f, keys) = Open();
        using var _ = f;
        var pages = Enum.GetValues<SettingsPage>();
        Assert.True(f.Active("SettingsPageGame"));
        foreach (var page in pages)
        {
            f.Host.Click(MenuDesktopSettings.TabName(page));
            // Looks at all the pages after each click, so a page left showing beside the new one
            // fails too.
            Assert.All(pages, p => Assert.Equal(p == page, f.Active("SettingsPage" + p)));
        }
        // Tab to the DISPLAY tab (close button, then the tabs in order) and press Enter.
        for (int i = 0; i < 1 + (int)SettingsPage.Display + 1; i++)
        {
            // One press for the close button, then one for each tab up to and including DISPLAY.
            // With Display numbered 2 that is four presses: close, game, controls, display.
            keys.Tap(Key.Tab);
            keys.Step();
        }
        keys.Tap(Key.Enter);
        keys.Step();
        Assert.True(f.Active("SettingsPageDisplay"));
        // The arrows move along the tabs too.
        keys.Tap(Key.RightArrow);
        keys.Step();
        keys.Tap(Key.Enter);
        keys.Step();
        Assert.True(f.Active("SettingsPageSound"));
    }

    /// <summary>
    /// The theory carries keys rather than the settings themselves, as xUnit can list strings as
    /// separate cases. The test finds the setting again with Single, which throws if two settings
    /// share a key.
    /// </summary>
    public static TheoryData<string> Choices => [.. Settings.All.Select(s => s.Key)];

    [Theory]
    [MemberData(nameof(Choices))]
    public void Every_value_is_shown_in_words_steps_on_a_press_and_is_there_in_the_next_run(string key)
    {
        var setting = Settings.All.Single(s => s.Key == key);
        string button = MenuDesktopSettings.SwitchName(setting);
        {
            var (f, _) = Open();
            using var __ = f;
            f.Host.Click(MenuDesktopSettings.TabName(setting.Page));
            Assert.Equal(setting.Words(setting.Default), Words(f, button));
            f.Host.Click(button);
            // A press on the last choice wraps round to the first: with three choices and a
            // default of 2, next is 0.
            int next = (setting.Default + 1) % setting.Count;
            Assert.Equal(setting.Words(next), Words(f, button));
            Assert.Equal(next, PlayerSettings.Of(f.Engine).Choice(setting));
            // On disk for the next run, as the choice's stored text (or number).
            var stored = f.StoredPrefs();
            // The fallback of -1 is no valid choice, so a value that was not written fails here
            // instead of passing as the default.
            if (setting.StoredAsNumber)
                Assert.Equal(next, stored.GetInt(setting.Key, -1));
            else
                Assert.Equal(setting.Stored(next), stored.GetString(setting.Key, "absent"));
        }
    }

    [Fact]
    public void The_volumes_step_by_a_tenth_from_their_buttons_and_say_their_percent()
    {
        var (f, _) = Open();
        using var __ = f;
        f.Host.Click(MenuDesktopSettings.TabName(SettingsPage.Sound));
        f.Host.Click("EffectsDown");
        f.Host.Click("EffectsDown");
        f.Host.Click("MusicUp"); // already full
        // Two presses down take the effects from 100 to 80. Music is read with a fallback of 100,
        // so the check holds whether the press at full volume stored 100 or stored nothing.
        Assert.Equal((80, 100), (f.StoredPrefs().GetInt(PrefKeys.EffectsVolume, -1), f.Prefs.GetInt(PrefKeys.MusicVolume, 100)));
        Assert.Equal(("80 %", "100 %"), (f.Host.Find("EffectsValue").GetComponent<Text>()!.Content,
            f.Host.Find("MusicValue").GetComponent<Text>()!.Content));
    }

    [Fact]
    public void The_full_screen_switch_follows_F11_while_the_dialog_is_open()
    {
        var (f, _) = Open();
        using var __ = f;
        f.Host.Click(MenuDesktopSettings.TabName(SettingsPage.Display));
        var button = f.Host.Get<Button>("FullscreenSwitch");
        // F11 switches the window; the window stores what it became (as WindowSettings does).
        f.Prefs.SetInt(PrefKeys.Fullscreen, 1);
        // Nothing in the dialog was pressed: the switch has to pick up the stored value by itself
        // within one step, in both its words and its colour.
        f.Host.Step();
        Assert.Equal(("ON", Palette.Green), (Words(f, "FullscreenSwitch"), button.Color));
        f.Prefs.SetInt(PrefKeys.Fullscreen, 0);
        f.Host.Step();
        Assert.Equal(("OFF", Palette.SlateDark), (Words(f, "FullscreenSwitch"), button.Color));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("gamepad")]
    public void Esc_or_B_closes_the_dialog_and_asks_nothing(string by)
    {
        var (f, keys) = Open();
        using var _ = f;
        if (by == "key")
            keys.Tap(Key.Escape);
        else
            keys.HoldPad(PadButton.FaceRight);
        keys.Step();
        Assert.False(f.Active("SettingsDialog"));
        Assert.True(f.Active("FirstMenu"));
        keys.ReleasePad(PadButton.FaceRight);
        // The further steps give the menu underneath time to react. If the press that closed the
        // dialog also reached the menu, the quit dialog would show by now.
        keys.Step(2);
        Assert.False(f.Active("QuitDialog"));
    }

    [Fact]
    public void A_key_pressed_for_a_slot_is_bound_a_taken_one_refused_by_name_and_reset_puts_all_back()
    {
        var (f, keys) = Open();
        using var _ = f;
        var bindings = KeyBindings.Of(f.Engine);
        f.Host.Click(MenuDesktopSettings.TabName(SettingsPage.Controls));
        string fire = ControlsPage.CellName(PlayerAction.Fire, 0);
        var message = f.Host.Find(ControlsPage.MessageName).GetComponent<Text>()!;

        f.Host.Click(fire);
        Assert.Equal(ControlsPage.Waiting, Words(f, fire));
        keys.Tap(Key.Z);
        keys.Step();
        // The binding is in place after one step; the caption and the message are read after a
        // second one.
        Assert.Equal(Key.Z, bindings.KeyAt(PlayerAction.Fire, 0));
        keys.Step();
        Assert.Equal("Z", Words(f, fire));
        Assert.Equal("Fire: Z", message.Content);

        f.Host.Click(fire);
        keys.Tap(Key.W);
        keys.Step(2);
        Assert.Equal("W is already bound to Fly up.", message.Content);
        Assert.Equal(Key.Z, bindings.KeyAt(PlayerAction.Fire, 0));
        // A refused key also ends the wait: the cell shows its old key again, and the next click
        // starts a new wait.
        Assert.Equal("Z", Words(f, fire));

        // Esc while a key is awaited gives up the wait, and the dialog stays.
        f.Host.Click(fire);
        keys.Tap(Key.Escape);
        keys.Step(2);
        Assert.True(f.Active("SettingsDialog"));
        Assert.Equal("Fire keeps its key.", message.Content);
        Assert.Equal("Z", Words(f, fire));

        // A gamepad button for the gamepad cell, named as this gamepad names it.
        bindings.PadKind = PadKind.PlayStation;
        // Slot -1 is the action's gamepad cell; slot 0 is its first key.
        string pad = ControlsPage.CellName(PlayerAction.Fire, -1);
        f.Host.Click(pad);
        keys.HoldPad(PadButton.FaceUp);
        keys.Step(2);
        // Let go before the next wait starts, so that the refused button is not still held when
        // RightTrigger is pressed.
        keys.ReleasePad(PadButton.FaceUp);
        Assert.Equal("Triangle is already bound to Fly down.", message.Content);
        f.Host.Click(pad);
        keys.HoldPad(PadButton.RightTrigger);
        keys.Step(2);
        Assert.Equal("R2", Words(f, pad));

        f.Host.Click(ControlsPage.ResetButtonName);
        keys.Step();
        // X and R1 are the defaults of Fire, R1 being the name on the gamepad kind set above. The
        // last check covers the other actions, which the test never rebound.
        Assert.Equal(("X", "R1"), (Words(f, fire), Words(f, pad)));
        Assert.True(PlayerActions.All.All(bindings.IsDefault));
    }

    [Fact]
    public void The_kept_keys_say_so_and_wait_for_nothing()
    {
        var (f, keys) = Open();
        using var _ = f;
        f.Host.Click(MenuDesktopSettings.TabName(SettingsPage.Controls));
        f.Host.Click(ControlsPage.CellName(PlayerAction.Pause, 0));
        // Read straight after the click, without a step: a cell with a fixed key must not start
        // capturing at all, or the next key pressed would be swallowed.
        Assert.False(keys.Router.Capturing);
        Assert.Equal("Pause / back always keeps Esc", f.Host.Find(ControlsPage.MessageName).GetComponent<Text>()!.Content);
    }
}
