/*
 * Wins level 5 with a scripted check in place of a real playback and follows what the record strip
 * shows and stores. WinLevel5 puts the checker on the engine, plays, then forces the win through
 * the static menu state; the next step brings up the strip and begins the check. FakeCheck then
 * moves one slice per Advance until it reaches its outcome. The tests read the result in three
 * places: the MissionRecord, the text on the strip and the stored preferences.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManagers;

namespace FlyingCar.Tests.Game;

/// <summary>The won level's record strip: the medal at once, the best time only from a run whose playback matched.</summary>
public class MissionRecordTests
{
    /// <summary>A check that stands at <see cref="Outcome"/> after <see cref="Frames"/> slices, reporting <see cref="PlayedSeconds"/>.</summary>
    private sealed class FakeCheck : IRunCheck
    {
        public RunCheckState Outcome = RunCheckState.Matched;
        public int Frames;
        public float? PlayedSeconds;
        public float LiveSeconds;
        public int Advances;
        public bool Cancelled;

        /// <summary>
        /// With Frames left at 0 the check has its outcome from the start; with 3 it reports
        /// Checking until the third Advance.
        /// </summary>
        public RunCheckState State => Advances >= Frames ? Outcome : RunCheckState.Checking;
        public float Progress => Frames > 0 ? Advances / (float)Frames : 1f;
        /// <summary>
        /// Without a scripted time the check reports the live one, so the two agree and only
        /// Outcome decides.
        /// </summary>
        public float Seconds => PlayedSeconds ?? LiveSeconds;
        public void Advance() => Advances++;
        public void Cancel() => Cancelled = true;
    }

    private sealed class FakeChecker : IRunChecker
    {
        public FakeCheck Check = new();
        public (RunMode, int)? Asked;

        public IRunCheck Begin(RunMode kind, int number)
        {
            Asked = (kind, number);
            // The mission clock is read when the check begins, which gives the live time of the
            // win the playback is compared with.
            Check.LiveSeconds = MissionClock.Of(GameEngine.Current).Seconds;
            return Check;
        }
    }

    /// <summary>Level 5 played for <paramref name="seconds"/> and then won; the frame the strip shows.</summary>
    private static LevelSceneKit WinLevel5(float seconds, FakeChecker? checker, int storedBestMs = 0)
    {
        // The callback fills the preferences while the kit is being built, so a stored best is in
        // place before the level is played.
        var kit = new LevelSceneKit(5, p =>
        {
            p.SetInt(PrefKeys.GameHelp, 1);
            if (storedBestMs > 0)
                p.SetInt(BestTimes.Key(RunMode.Level, 5)!, storedBestMs);
        });
        if (checker != null)
            RunChecks.Of(kit.Host.Engine).Checker = checker;
        kit.Play();
        kit.Host.StepSeconds(seconds);
        // The win is set directly, so no cars need to be destroyed; the step after it lets the
        // game react to the new state.
        menu = MenuOptions.levelComplete;
        kit.Host.Step();
        return kit;
    }

    private static MissionRecord Record(LevelSceneKit kit) => kit.Parts.Panels.Record;

    private static string Best(LevelSceneKit kit) => kit.Host.Get<Text>(RecordStrip.BestLineName).Content;

    public static TheoryData<RunCheckState, float?, bool> Checks => new()
    {
        // how the check ends, the time the playback reached (null: the live time), whether the run is kept
        { RunCheckState.Matched, null, true },
        { RunCheckState.Matched, 3.5f, false },
        { RunCheckState.Differed, null, false },
        { RunCheckState.Unavailable, null, false },
    };

    /// <summary>
    /// The medal shows at once whatever the check says, while the best time waits for it. A match
    /// is not enough by itself: a playback that ends at 3.5 s against a live run of about 2 s is
    /// not kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Checks))]
    public void A_won_run_becomes_the_best_only_when_its_recording_played_back_to_the_same_win(RunCheckState outcome, float? played, bool kept)
    {
        var checker = new FakeChecker();
        checker.Check.Outcome = outcome;
        checker.Check.PlayedSeconds = played;
        checker.Check.Frames = 3;
        using var kit = WinLevel5(2f, checker);
        var record = Record(kit);

        Assert.Equal((RunMode.Level, 5), checker.Asked);
        Assert.True(kit.Host.Find(RecordStrip.StripName).ActiveInHierarchy);
        Assert.StartsWith("TIME  0:2.", kit.Host.Get<Text>(RecordStrip.TimeLineName).Content);
        Assert.Equal("GOLD", kit.Host.Get<Text>(RecordStrip.MedalName + "Text").Content);
        Assert.Equal(Medal.Gold, record.Earned);
        Assert.Equal(RunCheckState.Checking, record.CheckState);
        Assert.Contains(RecordText.Checking, Best(kit));
        Assert.Null(BestTimes.Best(RunMode.Level, 5));

        kit.Host.Step();
        // One slice of three is done, and 1/3 shows as 33%; the two steps that follow finish the
        // check.
        Assert.EndsWith(" 33%", Best(kit));
        kit.Host.Step(2);
        Assert.Equal(kept, record.NewBest);
        Assert.DoesNotContain(RecordText.Checking, Best(kit));
        Assert.Equal(kept, BestTimes.Best(RunMode.Level, 5) is not null);
        Assert.Equal(kept, Best(kit).StartsWith(RecordText.NewBestText, StringComparison.Ordinal));
        // A new store reads the preference file again, so this proves that the best reached the
        // disk and not just memory.
        Assert.Equal(kept, new PreferenceStore(kit.Prefs.FilePath).HasKey(BestTimes.Key(RunMode.Level, 5)!));
        // A matched outcome with another time is reported as Differed; only Unavailable keeps its
        // own state among the runs not kept.
        Assert.Equal(kept ? RunCheckState.Matched : outcome == RunCheckState.Unavailable ? outcome : RunCheckState.Differed, record.CheckState);
    }

    [Fact]
    public void Without_a_checker_the_run_keeps_no_best_and_says_so()
    {
        using var kit = WinLevel5(2f, null);
        Assert.Equal(RunCheckState.Unavailable, Record(kit).CheckState);
        Assert.Contains("not kept", Best(kit));
        Assert.Null(BestTimes.Best(RunMode.Level, 5));
    }

    public static TheoryData<int, bool, string> Bests => new()
    {
        // the best stored before, in ms; whether a run of about 2 s beats it; how the line begins
        { 1000, false, "BEST  0:1.00" },
        { 60000, true, RecordText.NewBestText + "  0:2." },
    };

    [Theory]
    [MemberData(nameof(Bests))]
    public void A_checked_run_slower_than_the_best_keeps_the_old_one_and_a_faster_one_says_new_best(int before, bool better, string line)
    {
        var checker = new FakeChecker();
        using var kit = WinLevel5(2f, checker, before);
        kit.Host.Step();
        Assert.Equal(better, Record(kit).NewBest);
        Assert.StartsWith(line, Best(kit));
        float best = BestTimes.Best(RunMode.Level, 5)!.Value;
        // The stored best is in milliseconds, so 1000 reads back as 1 s when the run of about 2 s
        // fails to beat it.
        Assert.Equal(better ? Record(kit).Seconds : before / 1000f, best, 3);
    }

    [Fact]
    public void Leaving_the_panel_before_the_check_ends_cancels_it_and_keeps_nothing()
    {
        var checker = new FakeChecker();
        // A thousand slices cannot finish in the few steps taken here, so the panel is left while
        // the check is still running.
        checker.Check.Frames = 1000;
        using var kit = WinLevel5(2f, checker);
        kit.Host.Click(LevelPanels.LevelCompleteRestartButton);
        kit.Host.Step(2);
        Assert.True(checker.Check.Cancelled);
        Assert.False(kit.Prefs.HasKey(BestTimes.Key(RunMode.Level, 5)!));
    }
}
