/*
 * Checks that the desktop's settings agree wherever they appear: in the dialog's widgets, in
 * DesktopSettings and in the stored preferences. The tests click and drag through the dialog's
 * tabs in a fresh MenuFixture, then compare these places. Two further tests need no running menu:
 * one compares the key lists of desktop and game, the other counts pixels in the switch pictures.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The desktop's rows of the settings dialog and the switch pictures.</summary>
public class MenuSettingsTests
{
    [Fact]
    public void A_fresh_install_plays_at_full_volume_windowed_and_pauses_in_the_background()
    {
        // No preferences are seeded, so each value read below is a default.
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click("SettingsButton");
        f.Host.Click("SettingsTabSound");
        Assert.Equal(1f, f.Host.Get<Slider>("EffectsSlider").Value);
        Assert.Equal(1f, f.Host.Get<Slider>("MusicSlider").Value);
        // The captions of switches on other pages can be read while the Sound tab is chosen, so no
        // further tab clicks are needed.
        Assert.Equal("OFF", f.Host.Get<Text>("FullscreenSwitchCaption").Content);
        Assert.Equal("ON", f.Host.Get<Text>("PauseInBackgroundSwitchCaption").Content);
        Assert.Equal(1f, DesktopSettings.EffectsVolume);
        Assert.False(DesktopSettings.Fullscreen);
        Assert.True(DesktopSettings.PauseInBackground);
        // Showing the stored values stores nothing.
        Assert.All(PrefKeys.Desktop, k => Assert.False(f.Prefs.HasKey(k.Key), k.Key));
    }

    [Fact]
    public void Each_change_is_stored_at_once_and_shown_again_next_run()
    {
        using (var f = new MenuFixture().StartAndWait())
        {
            f.Host.Click("SettingsButton");
            f.Host.Click("PauseInBackgroundSwitch");
            f.Host.Click("SettingsTabSound");
            f.Host.Drag("EffectsSlider", 0.3f);
            f.Host.Drag("MusicSlider", 0f);
            f.Host.Click("SettingsTabDisplay");
            f.Host.Click("FullscreenSwitch");
            // Read while the dialog is still open, so the values were stored by the changes
            // themselves and not by the Done button.
            var stored = f.StoredPrefs();
            // Volumes are stored as whole percents: a drag to 0.3 gives about 30, with two either
            // way for where the knob lands. The fallback of -1 makes a missing key fail, which
            // matters below where the expected value is 0.
            Assert.InRange(stored.GetInt(PrefKeys.EffectsVolume, -1), 28, 32);
            Assert.Equal(0, stored.GetInt(PrefKeys.MusicVolume, -1));
            Assert.Equal(1, stored.GetInt(PrefKeys.Fullscreen, -1));
            Assert.Equal(0, stored.GetInt(PrefKeys.PauseInBackground, -1));
            Assert.Equal("ON", f.Host.Get<Text>("FullscreenSwitchCaption").Content);
            Assert.Equal("OFF", f.Host.Get<Text>("PauseInBackgroundSwitchCaption").Content);

            // Music and effects each follow their own setting.
            Assert.Equal(0f, DesktopSettings.VolumeFor(MenuArt.Music));
            Assert.InRange(DesktopSettings.VolumeFor(MenuArt.Click), 0.28f, 0.32f);

            // Closed and opened again, the dialog shows what is stored.
            f.Host.Click("SettingsDoneButton");
            f.Host.Click("SettingsButton");
            f.Host.Click("SettingsTabSound");
            // Read from a dialog opened anew, so the slider was filled from the stored percent: 30
            // comes back as 0.3.
            Assert.InRange(f.Host.Get<Slider>("EffectsSlider").Value, 0.28f, 0.32f);
            Assert.Equal(0f, f.Host.Get<Slider>("MusicSlider").Value);
        }
    }

    [Fact]
    public void The_desktop_keys_are_apart_from_the_games_own()
    {
        var games = PrefKeys.All.Select(k => k.Key).ToHashSet();
        // The set folds equal keys into one, so this count also fails if two of the game's keys
        // are the same.
        Assert.Equal(10, games.Count);
        Assert.All(PrefKeys.Desktop, k =>
        {
            Assert.StartsWith("desktop.", k.Key);
            Assert.DoesNotContain(k.Key, games);
        });
    }

    /// <summary>
    /// The rows carry names, which the test maps to sprites itself; "Button" is taken by the
    /// default arm of its switch.
    /// </summary>
    public static TheoryData<string> SwitchPictures => new() { "soundon", "soundoff", "Tilt", "Button" };

    [Theory]
    [MemberData(nameof(SwitchPictures))]
    public void Every_switch_picture_shows_its_symbol_beside_the_knob(string name)
    {
        var sprite = name switch
        {
            "soundon" => MenuArt.SoundOn,
            "soundoff" => MenuArt.SoundOff,
            "Tilt" => MenuArt.Tilt,
            _ => MenuArt.Buttons,
        };
        var t = sprite.Texture!;
        // The knob (white) sits at one end; the symbol (white too) at the other half's middle.
        int knobX = t.GetPixel(t.Width - 32, t.Height / 2) is { R: > 0.95f, G: > 0.95f, B: > 0.95f } ? t.Width - 32 : 32;
        // The symbol is looked for on the side away from the knob: 52 pixels from the left edge if
        // the knob is on the right, else 52 from the right edge.
        int iconX = knobX > t.Width / 2 ? 52 : t.Width - 52;
        int white = 0;
        // The window is 40 by 36 pixels round the symbol's middle, 1440 in all. Only opaque,
        // nearly white ones count, so clear pixels that hold white are left out.
        for (int y = t.Height / 2 - 18; y < t.Height / 2 + 18; y++)
            for (int x = iconX - 20; x < iconX + 20; x++)
                if (t.GetPixel(x, y) is { R: > 0.9f, G: > 0.9f, B: > 0.9f, A: > 0.9f })
                    white++;
        Assert.True(white > 60, $"{name}: {white} white pixels where its symbol belongs");
    }
}
