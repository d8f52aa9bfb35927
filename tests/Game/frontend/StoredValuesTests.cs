/*
 * Drives the game with preferences that are damaged, out of range or of the wrong type and checks
 * what it makes of them. A seeding action fills the store through the fixture, and the tests then
 * either ask StoredValues directly or start the menu, garage or a level and look at what appears.
 * Several tests also read the store back, because showing a corrected value and rewriting the
 * stored one are separate matters here.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManagers;

namespace FlyingCar.Tests.Game;

/// <summary>
/// Stored values out of their range, in a file whose checksum is fine: each is clamped where the game uses it,
/// and coin sums stop at the top instead of wrapping to a negative balance.
/// </summary>
public class StoredValuesTests
{
    /// <summary>
    /// 2147483597 is int.MaxValue minus 50, so adding 100 overshoots by 50 and must stop at the
    /// top. The MinValue row checks the same stop at the bottom, and the last row shows that an
    /// ordinary sum is left alone.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 100, int.MaxValue)]
    [InlineData(2147483597, 100, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(1000, -250, 750)]
    public void Sums_saturate_instead_of_wrapping(int a, int b, int expected) =>
        Assert.Equal(expected, StoredValues.SaturatingAdd(a, b));

    /// <summary>
    /// Each action starts from an empty store, so a row holds only what it sets. Levels are held
    /// between 0 and 10 and coins at 0 or more. As an integer, "first" counts when it is anything
    /// but 0, even beside a valid steering choice.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, int, int, bool> StoredStates => new()
    {
        // what is stored, then the levels cleared, the balance and whether the first-run set-up counts as done
        { "nothing", _ => { }, 0, 0, false },
        { "levels -5", p => p.SetInt("levelsCleared", -5), 0, 0, false },
        { "levels 1000", p => p.SetInt("levelsCleared", 1000), 10, 0, false },
        { "levels as text", p => p.SetString("levelsCleared", "7"), 0, 0, false },
        { "coins -300", p => p.SetInt("coin", -300), 0, 0, false },
        { "first 0", p => p.SetInt("first", 0), 0, 0, false },
        { "first 1", p => p.SetInt("first", 1), 0, 0, true },
        { "first -7", p => p.SetInt("first", -7), 0, 0, true },
        // "first" in another form counts only beside a steering choice: without one the car could not steer
        { "first as text", p => p.SetString("first", "1"), 0, 0, false },
        { "first as a float", p => p.SetFloat("first", 0.5f), 0, 0, false },
        { "first as text beside a choice", p => { p.SetString("first", "1"); p.SetString("control", "tilt"); }, 0, 0, true },
        { "first as a float beside a choice", p => { p.SetFloat("first", 1f); p.SetString("control", "button"); }, 0, 0, true },
        { "first 0 beside a choice", p => { p.SetInt("first", 0); p.SetString("control", "tilt"); }, 0, 0, false },
        { "first as text beside a bad choice", p => { p.SetString("first", "1"); p.SetString("control", "wheel"); }, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(StoredStates))]
    public void Out_of_range_values_read_clamped(string stored, Action<PreferenceStore> seed, int levels, int coins, bool firstRunDone)
    {
        // The fixture is built but not started: starting it would run the first-run set-up, which
        // stores its own "first" and "control" over some of these seeds.
        using var f = new MenuFixture(seedPrefs: seed);
        // The label only names the row in the test report; this check keeps the parameter in use.
        Assert.True(stored.Length > 0);
        Assert.Equal(levels, StoredValues.LevelsCleared());
        Assert.Equal(coins, StoredValues.Coins());
        Assert.Equal(firstRunDone, StoredValues.FirstRunDone());
    }

    /// <summary>
    /// Read as 0, the stored -5 leaves level 1 open, just as for a new player.
    /// </summary>
    [Fact]
    public void With_levels_cleared_at_minus_five_level_one_still_starts()
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("levelsCleared", -5)).StartAndWait();
        f.Host.Click("PlayButton");

        f.Menu.levelSelectBtn(1);

        Assert.True(f.Active("LoadingScreen"));
        Assert.Equal(1, mainmenu.levelSelected);
    }

    /// <summary>
    /// A valid steering choice stands beside "first", so the set-up must leave both entries exactly
    /// as they were, including a text that is not a number.
    /// </summary>
    [Fact]
    public void First_stored_as_text_does_not_rerun_the_first_run_set_up()
    {
        using var f = new MenuFixture(seedPrefs: p =>
        {
            p.SetString("first", "yes");
            p.SetString("control", "button");
        }).Start();

        Assert.Equal("button", f.Prefs.GetString("control"));
        Assert.Equal("yes", f.Prefs.GetString("first"));
    }

    /// <summary>
    /// In the last row "control" exists but holds an integer, which does not count as a steering
    /// choice.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>> FirstInAnotherForm => new()
    {
        { "text", p => p.SetString("first", "1") },
        { "a float", p => p.SetFloat("first", 1f) },
        { "text, with a control of another kind", p => { p.SetString("first", "yes"); p.SetInt("control", 1); } },
    };

    [Theory]
    [MemberData(nameof(FirstInAnotherForm))]
    public void First_in_another_form_with_no_steering_choice_runs_the_set_up_and_saves_it(string form, Action<PreferenceStore> seed)
    {
        using var f = new MenuFixture(seedPrefs: seed).Start();

        // Checks the saved preferences rather than the live ones, so a set-up that changed only
        // memory would fail.
        var stored = f.StoredPrefs();
        Assert.True(1 == stored.GetInt("first"), form);
        Assert.Equal(f.Engine.Input.HasAccelerometer ? "tilt" : "button", stored.GetString("control"));
    }

    [Fact]
    public void A_negative_balance_shows_as_zero_and_buys_nothing()
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("coin", -5000)).StartAndWait();

        f.Garage.purchasebutton2();
        f.Host.Step();

        Assert.Equal(" 0", f.Host.Get<Text>("CoinText").Content);
        // The clamp applies on reading only; the stored balance keeps its negative value.
        Assert.Equal(-5000, f.Prefs.GetInt("coin"));
        Assert.NotEqual(2, f.Prefs.GetInt("carnumber"));
    }

    [Fact]
    public void Banking_coins_onto_a_balance_near_the_top_stops_at_the_top()
    {
        using var f = LevelFixture.Start(3, seedPrefs: p => p.SetInt("coin", 2147483597));
        f.Play();
        // A plain int sum would wrap to -2147483599 here. The coins are banked while the
        // level-complete state is stepped, so the balance is read only after those frames.
        coin = 100;
        menu = MenuOptions.levelComplete;
        f.Host.Step(10);

        Assert.Equal(int.MaxValue, f.Prefs.GetInt("coin"));
    }
}
