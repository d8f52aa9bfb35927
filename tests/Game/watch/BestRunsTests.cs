using FlyingCar.Desktop;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The best won run of each mission, from the store's files, for the ghost and WATCH BEST.</summary>
public sealed class BestRunsTests : IDisposable
{
    private readonly ReplayFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The short recorded run as a run of another mission, outcome and time.</summary>
    private static RunRecord As(RunMode mode, int number, RunOutcome outcome, float seconds)
    {
        var s = ReplayFolder.Short.Value;
        var h = s.Header;
        return new RunRecord
        {
            Header = new RunHeader
            {
                Build = h.Build, BuildVersion = h.BuildVersion, Mode = mode, Number = number, Car = h.Car, Settings = h.Settings,
                Seed = h.Seed, FitsCanvases = h.FitsCanvases, RecordedUtc = h.RecordedUtc, Outcome = outcome, MissionSeconds = seconds,
                Frames = h.Frames,
            },
            ClassWide = s.ClassWide, Clocks = s.Clocks, Inputs = s.Inputs, FrameHashes = s.FrameHashes, FullHashes = s.FullHashes,
            Poses = s.Poses, Moments = s.Moments,
        };
    }

    [Fact]
    public void The_fastest_won_run_of_each_mission_is_its_best_and_a_bad_file_or_a_loss_never_is()
    {
        var store = folder.Store();
        store.Save(As(RunMode.Level, 3, RunOutcome.Won, 30f));
        string fastest = store.Save(As(RunMode.Level, 3, RunOutcome.Won, 20f))!;
        store.Save(As(RunMode.Level, 3, RunOutcome.Lost, 10f));
        store.Save(As(RunMode.Level, 3, RunOutcome.Left, 5f));
        string chase = store.Save(As(RunMode.Chase, 3, RunOutcome.Won, 40f))!;
        folder.PutBad("a byte flipped");

        var bests = new BestRuns(store, recorder: null);
        Assert.Equal(fastest, bests.Of(RunMode.Level, 3)!.Path);
        Assert.Equal(chase, bests.Of(RunMode.Chase, 3)!.Path);
        Assert.Null(bests.Of(RunMode.Level, 4));
        Assert.Null(bests.Of(RunMode.Chase, 5));

        var path = bests.PathOf(RunMode.Level, 3);
        Assert.NotNull(path);
        Assert.Equal(ReplayFolder.Short.Value.Poses.Length, path!.Count);
        Assert.Same(path, bests.PathOf(RunMode.Level, 3));
        Assert.Equal(20f, bests.Load(RunMode.Level, 3, out _)!.Header.MissionSeconds);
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
