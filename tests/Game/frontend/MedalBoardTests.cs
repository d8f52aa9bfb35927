using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The level selection's medals and best times, for levels and for chases as it was opened.</summary>
public class MedalBoardTests
{
    public static TheoryData<string, int, string, Medal> Entries => new()
    {
        // the button that opens the selection, the level, its best time shown, its medal
        { MenuScene.PlayButtonName, 3, "0:55.00", Medal.Silver },
        { MenuScene.PlayButtonName, 4, "0:50.00", Medal.Gold },
        { MenuScene.PlayButtonName, 2, "4:0.00", Medal.None }, // the clock's own way of writing it
        { MenuScene.PlayButtonName, 5, MedalBoard.NoTime, Medal.None },
        { MenuScene.ChaseButton, 3, "0:20.00", Medal.Gold },
        { MenuScene.ChaseButton, 4, MedalBoard.NoTime, Medal.None },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_entry_shows_the_medal_its_best_time_earns_and_the_time(string opener, int level, string time, Medal medal)
    {
        using var f = new MenuFixture(seedPrefs: p =>
        {
            p.SetInt(PrefKeys.LevelsCleared, 9);
            p.SetInt(BestTimes.Key(RunMode.Level, 3)!, 55_000);
            p.SetInt(BestTimes.Key(RunMode.Level, 4)!, 50_000);
            p.SetInt(BestTimes.Key(RunMode.Level, 2)!, 240_000);
            p.SetInt(BestTimes.Key(RunMode.Chase, 3)!, 20_000);
        }).StartAndWait();
        f.Host.Click(opener);
        f.Host.Step();
        Assert.True(f.Active("LevelSelection"));
        Assert.Equal(time, f.Host.Get<Text>(MenuScene.BestTimeName(level)).Content);
        var disc = f.Engine.FindByNameIncludingInactive(MenuScene.MedalName(level))!;
        Assert.Equal(medal != Medal.None, disc.ActiveSelf);
        if (medal != Medal.None)
            Assert.Equal(RecordText.ColorOf(medal), disc.GetComponent<Panel>()!.Color);
        // Without a window to play runs in, no entry offers WATCH BEST.
        Assert.False(f.Engine.FindByNameIncludingInactive(MenuScene.WatchBestButtonName(level))!.ActiveSelf);
    }

    [Fact]
    public void A_best_time_stored_while_the_selection_shows_appears_at_once()
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt(PrefKeys.LevelsCleared, 9)).StartAndWait();
        f.Host.Click(MenuScene.PlayButtonName);
        f.Host.Step();
        Assert.Equal(MedalBoard.NoTime, f.Host.Get<Text>(MenuScene.BestTimeName(6)).Content);
        Assert.True(BestTimes.Offer(RunMode.Level, 6, 200f));
        f.Host.Step();
        Assert.Equal("3:20.00", f.Host.Get<Text>(MenuScene.BestTimeName(6)).Content);
    }
}
