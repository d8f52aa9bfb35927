/*
 * Checks how a run's time turns into a medal and how the best time of each mission is stored. The
 * medal tests cover the limits on made-up times first, then the order of the real table for levels
 * and chases. The best time tests offer runs through BestTimes and read them back from the
 * preferences of a fixture engine. Missions are numbered from 1 to MedalTable.Count, and numbers
 * outside that range must give no times, no medal and no key.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class MedalTableTests
{
    public static TheoryData<float, Medal> Times => new()
    {
        // A mission with gold at 60 s, silver at 90 s and bronze at 140 s: each time earns the medal up to it.
        { 0.01f, Medal.Gold },
        { 60f, Medal.Gold },
        { 60.01f, Medal.Silver },
        { 90f, Medal.Silver },
        { 90.5f, Medal.Bronze },
        { 140f, Medal.Bronze },
        { 140.01f, Medal.None },
        { 9999f, Medal.None },
        { -1f, Medal.None },
        { float.NaN, Medal.None },
    };

    /// <summary>
    /// The limits are inclusive: 60 is still gold and 60.01 drops to silver. Negative times and NaN
    /// earn nothing, although -1 is below the gold limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Times))]
    public void A_time_earns_the_best_medal_whose_time_it_does_not_exceed(float seconds, Medal medal) =>
        Assert.Equal(medal, new MedalTimes(60f, 90f, 140f).For(seconds));

    [Theory]
    [InlineData(RunMode.Level)]
    [InlineData(RunMode.Chase)]
    public void Every_mission_has_gold_under_silver_under_bronze_and_none_outside_one_to_ten(RunMode kind)
    {
        for (int n = 1; n <= MedalTable.Count; n++)
        {
            var t = MedalTable.Of(kind, n);
            Assert.NotNull(t);
            // The order is strict, because two equal limits would leave the lower medal impossible
            // to earn.
            Assert.True(t.Value.Gold > 0f && t.Value.Gold < t.Value.Silver && t.Value.Silver < t.Value.Bronze, $"{kind} {n}: {t}");
            Assert.Equal(Medal.Gold, MedalTable.MedalFor(kind, n, t.Value.Gold));
        }
        Assert.Null(MedalTable.Of(kind, 0));
        Assert.Null(MedalTable.Of(kind, 11));
        Assert.Equal(Medal.None, MedalTable.MedalFor(kind, 11, 1f));
    }
}

public class BestTimesTests : IDisposable
{
    private readonly FlyingCar.Tests.Engine.EngineFixture f = new();

    /// <summary>
    /// BestTimes takes no engine argument, so the fixture's engine must be current before a test
    /// calls it. xUnit builds a new instance for each test, which gives each its own fixture.
    /// </summary>
    public BestTimesTests() => f.Engine.MakeCurrent();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Only_a_faster_run_replaces_the_best_time_and_levels_and_chases_keep_their_own()
    {
        Assert.Null(BestTimes.Best(RunMode.Level, 3));
        Assert.True(BestTimes.Offer(RunMode.Level, 3, 40.25f));
        // An equal time is refused as well, so Offer returns true only when the stored best
        // changes.
        Assert.False(BestTimes.Offer(RunMode.Level, 3, 40.25f));
        Assert.False(BestTimes.Offer(RunMode.Level, 3, 55f));
        Assert.Equal(40.25f, BestTimes.Best(RunMode.Level, 3)!.Value, 3);
        Assert.True(BestTimes.Offer(RunMode.Level, 3, 39.5f));
        Assert.Equal(39.5f, BestTimes.Best(RunMode.Level, 3)!.Value, 3);

        // Chase 3 has the same number as level 3 but its own key: its slower 100 s is accepted and
        // leaves the level's 39.5 s alone.
        Assert.Null(BestTimes.Best(RunMode.Chase, 3));
        Assert.True(BestTimes.Offer(RunMode.Chase, 3, 100f));
        Assert.Equal(39.5f, BestTimes.Best(RunMode.Level, 3)!.Value, 3);
        Assert.Equal(Medal.Gold, BestTimes.BestMedal(RunMode.Level, 3));
    }

    /// <summary>
    /// Positive infinity is above zero and NaN fails ordinary comparisons, so a check for negative
    /// or zero times alone would not cover these rows.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_that_cannot_be_a_run_is_never_kept(float seconds)
    {
        Assert.False(BestTimes.Offer(RunMode.Level, 2, seconds));
        Assert.Null(BestTimes.Best(RunMode.Level, 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-500)]
    public void A_stored_value_that_is_no_time_reads_as_no_best_and_a_real_run_replaces_it(int stored)
    {
        f.Engine.Prefs.SetInt(BestTimes.Key(RunMode.Level, 4)!, stored);
        Assert.Null(BestTimes.Best(RunMode.Level, 4));
        // If the stored 0 or -500 counted as a best, 61 s would be slower and be refused.
        Assert.True(BestTimes.Offer(RunMode.Level, 4, 61f));
    }

    [Fact]
    public void The_keys_are_our_own_and_meet_none_of_the_games()
    {
        var ours = new List<string> { GhostSetting.Key };
        foreach (var kind in new[] { RunMode.Level, RunMode.Chase })
        {
            for (int n = 1; n <= MedalTable.Count; n++)
                ours.Add(BestTimes.Key(kind, n)!);
        }
        Assert.Equal(ours.Count, ours.Distinct().Count());
        Assert.All(ours, k => Assert.StartsWith(BestTimes.KeyPrefix, k));
        var games = PrefKeys.All.Concat(PrefKeys.Desktop).Select(k => k.Key);
        Assert.Empty(ours.Intersect(games));
        // This is stricter than the empty intersection above: no game key may even begin with the
        // prefix, so keys added under it later stay apart too.
        Assert.DoesNotContain(games, k => k.StartsWith(BestTimes.KeyPrefix, StringComparison.Ordinal));
        Assert.Null(BestTimes.Key(RunMode.Level, 0));
        Assert.Null(BestTimes.Key(RunMode.Chase, 11));
    }
}
