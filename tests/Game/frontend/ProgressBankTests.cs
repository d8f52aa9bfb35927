/*
 * Earns progress in several ways and reads it back through a second PreferenceStore opened on the
 * same prefs.dat while the first run is still alive. Each case seeds its own fixture, reaches the
 * win or the grant, and hands back the data directory with the live fixture. The fixture is
 * disposed only after the file has been read, so a save made on closing cannot hide a missing one.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// Progress that is earned or granted is on the disk the moment it is, not at the next save somebody else
/// makes: the next run reads it from the file even if this one never saves again.
/// </summary>
public class ProgressBankTests
{
    /// <summary>
    /// Earn runs inside the test, not when the rows are listed. The two numbers are the totals
    /// expected in the file, seeded progress included.
    /// </summary>
    public sealed record Case(string Name, Func<(string DataDirectory, IDisposable Fixture)> Earn, int LevelsCleared, int Coins)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        new Case("a level won", () =>
        {
            // Winning level 4 raises the count from 3 to 4, and the 1500 coins are added to the
            // stored 250, giving 1750.
            var f = LevelFixture.Start(4, seedPrefs: p =>
            {
                p.SetInt(PrefKeys.LevelsCleared, 3);
                p.SetInt(PrefKeys.Coin, 250);
            });
            f.Play();
            gameManagers.coin = 1500;
            gameManagers.menu = gameManagers.MenuOptions.levelComplete;
            f.Host.Step();
            Assert.True(f.Gm.levelCompleteDailog.ActiveSelf);
            return (f.DataDirectory, f);
        }, 4, 1750),
        new Case("the last level won", () =>
        {
            // The seeded count of 12 lies above the last level; winning level 10 leaves 10 in the
            // file.
            var f = LevelFixture.Start(10, seedPrefs: p => p.SetInt(PrefKeys.LevelsCleared, 12));
            f.Play();
            gameManagers.coin = 500;
            gameManagers.menu = gameManagers.MenuOptions.levelComplete;
            f.Host.Step();
            Assert.True(f.Gm.moreLevels.ActiveSelf);
            return (f.DataDirectory, f);
        }, 10, 500),
        new Case("a chase won", () =>
        {
            var f = ChaseFixture.Start(6, p => p.SetInt(PrefKeys.LevelsCleared, 2));
            gameManager.menu = gameManager.MenuOptions.levelComplete;
            // The win is called directly, without a step of the host, so the save has to happen
            // within this call.
            f.Gm.LevelComplete();
            Assert.True(f.Gm.levelCompleteDailog.ActiveSelf);
            return (f.DataDirectory, f);
        }, 6, 0),
        new Case("a level unlocked by an advert", () =>
        {
            var f = new MenuFixture(seedPrefs: p => p.SetInt(PrefKeys.LevelsCleared, 2)).StartAndWait();
            f.Menu.UnlockLevel(4);
            Assert.Equal("RewardUnlockLevel4", f.Android!.AdvertKey);
            // The extra tenth of a second carries the advert past its end, where the reward is
            // granted.
            f.Host.StepSeconds(f.Android.AdvertSeconds + 0.1f);
            Assert.Equal(1, f.Android.RewardsGranted);
            return (f.DataDirectory, f);
        }, 3, 0),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_is_earned_or_granted_is_on_the_disk_at_once(Case c)
    {
        var (data, fixture) = c.Earn();
        using (fixture)
        {
            var stored = new PreferenceStore(Path.Combine(data, "prefs.dat"));
            Assert.Equal(c.LevelsCleared, stored.GetInt(PrefKeys.LevelsCleared));
            Assert.Equal(c.Coins, stored.GetInt(PrefKeys.Coin));
        }
    }

    [Fact]
    public void A_refused_unlock_saves_nothing_new()
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt(PrefKeys.LevelsCleared, 2)).StartAndWait();
        // Taken after the start, so writes made while the menu came up do not count. With 2
        // cleared only level 4 could be granted, so both calls below must leave the file alone.
        int writes = f.Prefs.FileWrites;
        f.Menu.UnlockReward(3); // already open
        f.Menu.UnlockReward(6); // not the next one
        Assert.Equal(writes, f.Prefs.FileWrites);
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.LevelsCleared));
    }
}
