/*
 * Checks how the best run of a mission is picked from saved runs and handed out as a record or a
 * path of poses. One short recording is saved several times under altered headers, so outcome and
 * time are what tell the runs apart. xUnit builds a new instance for each test, so every test gets
 * its own folder object, disposed afterwards.
 */
using FlyingCar.Desktop;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The best won run of each mission, from the store's files, for the ghost and WATCH BEST.</summary>
public sealed class BestRunsTests : IDisposable
{
    private readonly ReplayFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The short recorded run of level 5 as if it had ended otherwise, at another time.</summary>
    private static RunRecord As(RunOutcome outcome, float seconds)
    {
        var s = ReplayFolder.Short.Value;
        // The outcome and time are set on a copy, because the short recording is shared by all the
        // records made here.
        var h = s.Header.Copy();
        h.Outcome = outcome;
        h.MissionSeconds = seconds;
        return new RunRecord
        {
            Header = h,
            ClassWide = s.ClassWide,
            Clocks = s.Clocks,
            Inputs = s.Inputs,
            FrameHashes = s.FrameHashes,
            FullHashes = s.FullHashes,
            Poses = s.Poses,
            Moments = s.Moments,
        };
    }

    [Fact]
    public void The_fastest_won_run_of_a_mission_is_its_best_and_a_bad_file_or_a_loss_never_is()
    {
        var store = folder.Store();
        store.Save(As(RunOutcome.Won, 30f));
        string fastest = store.Save(As(RunOutcome.Won, 20f))!;
        // The loss and the abandoned run are quicker than both wins, so choosing by time alone
        // would return 5 s instead of 20 s.
        store.Save(As(RunOutcome.Lost, 10f));
        store.Save(As(RunOutcome.Left, 5f));
        folder.PutBad("a byte flipped");

        var bests = new BestRuns(store, recorder: null);
        Assert.Equal(fastest, bests.Of(RunMode.Level, 5)!.Path);
        Assert.Null(bests.Of(RunMode.Level, 4));
        Assert.Null(bests.Of(RunMode.Chase, 5));

        var path = bests.PathOf(RunMode.Level, 5);
        Assert.NotNull(path);
        Assert.Equal(ReplayFolder.Short.Value.Poses.Length, path!.Count);
        // A second request must give the very same object, so the path is kept and not rebuilt.
        Assert.Same(path, bests.PathOf(RunMode.Level, 5));
        Assert.Equal(20f, bests.Load(RunMode.Level, 5, out _)!.Header.MissionSeconds);
        Assert.Null(bests.Load(RunMode.Level, 4, out string why));
        Assert.Equal("no best run", why);
    }

    [Fact]
    public void Without_a_store_there_is_no_best_run()
    {
        var bests = new BestRuns(null, null);
        Assert.Null(bests.Of(RunMode.Level, 1));
        Assert.Null(bests.PathOf(RunMode.Level, 1));
    }
}
