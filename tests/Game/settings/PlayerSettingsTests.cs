/*
 * Checks the choice settings by starting the game several times on one data folder. A test changes
 * a setting through PlayerSettings or writes straight to the preference store, then reads it from
 * the same engine or from a further Run, which stands for the next start. Changed events are
 * collected in a list to see what listeners are told. The log shows whether a bad stored value was
 * reported.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The player's choice settings: defaults, a change seen at once, kept by the next run, bad values.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// Owns the folder and the hosts started on it. Earlier hosts stay open while later ones run,
    /// and they are disposed together at the end of the test.
    /// </summary>
    private readonly SameDataFolder folder = new("settings");

    private HeadlessHost Run(Action<PreferenceStore>? seed = null) => folder.Run(seed);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_fresh_install_reads_every_default_and_logs_nothing()
    {
        var host = Run();
        var s = PlayerSettings.Of(host.Engine);
        Assert.All(Settings.All, setting => Assert.Equal(setting.Default, s.Choice(setting)));
        Assert.Equal((UiLanguage.EnglishFirst, 1f, 1f, 60, true, false), (s.Language, s.UiScaleFactor,
            s.CameraDistanceFactor, s.FrameCapFps, s.Vsync, s.FrameCounter));
        // Anything logged above or below Info counts as noise on a first start, not just errors.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Hands over keys instead of setting objects, and the test looks the setting up again with
    /// Single, which also fails if two settings share a key.
    /// </summary>
    public static TheoryData<string> Every => [.. Settings.All.Select(s => s.Key)];

    [Theory]
    [MemberData(nameof(Every))]
    public void Each_choice_is_seen_at_once_told_to_listeners_and_kept_by_the_next_run(string key)
    {
        var setting = Settings.All.Single(s => s.Key == key);
        var s = PlayerSettings.Of(Run().Engine);
        var told = new List<ChoiceSetting>();
        s.Changed += told.Add;
        // Starts at 1 to skip the default and wraps round to reach the other choices. With 3
        // choices and default 1 it sets 2, then 0.
        for (int step = 1; step < setting.Count; step++)
        {
            int choice = (setting.Default + step) % setting.Count;
            s.Set(setting, choice);
            Assert.Equal(choice, s.Choice(setting));
            // Assert.Single returns the one element, so this demands exactly one event, for this
            // setting. The list is cleared afterwards to keep the next turn's count at one.
            Assert.Equal(setting, Assert.Single(told));
            told.Clear();

            // A fresh engine on the same data folder: the next run of the game.
            var next = PlayerSettings.Of(Run().Engine);
            // The first host is still open at this point, so the choice has to be readable from
            // the folder without waiting for a shutdown.
            Assert.Equal(choice, next.Choice(setting));
            Assert.Equal(setting.Words(choice), next.Words(setting));
            // The other settings must still read their defaults, which catches two settings
            // writing over each other.
            Assert.All(Settings.All.Where(o => o != setting), o => Assert.Equal(o.Default, next.Choice(o)));
        }
    }

    [Fact]
    public void A_change_made_in_the_store_by_someone_else_is_seen_and_told()
    {
        var host = Run();
        var s = PlayerSettings.Of(host.Engine);
        Assert.False(s.Fullscreen);
        var told = new List<ChoiceSetting>();
        s.Changed += told.Add;
        // Writes past PlayerSettings.Set. The list is checked after Fullscreen has been read, so
        // the test leaves open whether the write or the read raises the event.
        host.Engine.Prefs.SetInt(PrefKeys.Fullscreen, 1); // F11, stored by the window
        Assert.True(s.Fullscreen);
        Assert.Equal([Settings.Fullscreen], told);
    }

    [Fact]
    public void A_default_set_for_the_machine_holds_until_a_choice_is_stored_and_for_resetting()
    {
        var s = PlayerSettings.Of(Run().Engine);
        var told = new List<ChoiceSetting>();
        s.Changed += told.Add;
        Assert.False(s.DynamicResolution);
        s.UseDefault(Settings.DynamicResolution, 1); // a software renderer
        Assert.True(s.DynamicResolution);
        Assert.Equal([Settings.DynamicResolution], told);

        // 0 reads the same as the value before UseDefault, yet it must count as a stored choice.
        // If it were taken for "nothing chosen", the next run's UseDefault would turn the setting
        // on.
        s.Set(Settings.DynamicResolution, 0);
        var next = PlayerSettings.Of(Run().Engine);
        next.UseDefault(Settings.DynamicResolution, 1);
        Assert.False(next.DynamicResolution); // the player's own choice, kept
        // Resetting goes back to the default given for this machine, here 1, and not to the one
        // the setting was declared with.
        next.ResetAll();
        Assert.True(next.DynamicResolution);
        Assert.All(Settings.All.Where(o => o != Settings.DynamicResolution), o => Assert.Equal(o.Default, next.Choice(o)));
    }

    /// <summary>
    /// The last argument chooses how the value is stored: as an integer, to try numbers outside the
    /// choices, or as a string, to try text that names no choice.
    /// </summary>
    [Theory]
    [InlineData("desktop.uiScale", "175", false)]
    [InlineData("desktop.uiScale", "", false)]
    [InlineData("desktop.frameCap", "7", true)]
    [InlineData("desktop.language", "fr", false)]
    [InlineData("desktop.fullscreen", "2", true)]
    [InlineData("desktop.fullscreen", "on", false)]
    [InlineData("desktop.pauseInBackground", "-1", true)]
    public void A_value_it_cannot_read_counts_as_the_default_and_is_named_in_one_line(string key, string stored,
        bool asNumber)
    {
        var host = Run();
        if (asNumber)
            host.Engine.Prefs.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        else
            host.Engine.Prefs.SetString(key, stored);
        var setting = Settings.All.Single(s => s.Key == key);
        var s = PlayerSettings.Of(host.Engine);
        // Three reads with a store change between them must still leave a single warning, so the
        // value is read again without being reported again.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(setting.Default, s.Choice(setting));
            host.Engine.Prefs.SetInt("coin", i); // the store moves on: the value is read again
        }
        var line = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(key, line.Message);
        Assert.Contains(setting.Words(setting.Default), line.Message);

        // A bad value must not block a later valid one. The modulo wraps to choice 0 when the
        // default is the last choice.
        s.Set(setting, (setting.Default + 1) % setting.Count);
        Assert.Equal((setting.Default + 1) % setting.Count, PlayerSettings.Of(Run().Engine).Choice(setting));
    }

    [Fact]
    public void Reset_puts_every_choice_back_and_keeps_that()
    {
        var s = PlayerSettings.Of(Run().Engine);
        foreach (var setting in Settings.All)
            s.Step(setting);
        // Proves that Step moved each setting off its default. Without this, the check after the
        // reset could pass with nothing having been reset.
        Assert.All(Settings.All, setting => Assert.NotEqual(setting.Default, s.Choice(setting)));
        s.ResetAll();
        var next = PlayerSettings.Of(Run().Engine);
        Assert.All(Settings.All, setting => Assert.Equal(setting.Default, next.Choice(setting)));
    }

    [Fact]
    public void Language_order_follows_the_setting()
    {
        var host = Run();
        // LanguageOrder is given no engine. Run made this host's engine current, and the setting
        // changed below on that engine is the one that must show.
        Assert.Equal(("Level", "关卡"), (LanguageOrder.First("Level", "关卡"), LanguageOrder.Second("Level", "关卡")));
        PlayerSettings.Of(host.Engine).Set(Settings.Language, (int)UiLanguage.ChineseFirst);
        Assert.Equal(("关卡", "Level"), (LanguageOrder.First("Level", "关卡"), LanguageOrder.Second("Level", "关卡")));
    }
}
