/*
 * Plays whole missions with one of two pilots and checks the recorded result. Both theories go
 * through Run, which builds a kit for the mission, ticks the pilot before each step until Over
 * reports an end, then leaves and returns the record. The first theory hands that record to the
 * playback check, and the second compares its mission time with the medal table. Run itself
 * asserts a win, so a lost or unfinished mission fails before either comparison.
 */
using FlyingCar.Game;
using FlyingCar.Pilot;
using FlyingCar.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Pilot;

/// <summary>
/// Both pilots' wins as the recorder keeps them: the human-like pilot's play back frame for frame, and the medal
/// times fit what the two pilots take (gold within reach of the faster, bronze within reach of a person).
/// </summary>
public class PilotRunTests
{
    private const int Fps = 60;
    /// <summary>
    /// Counted in steps, not by the clock: 420 * 60 = 25,200 steps at most, so a slow machine does
    /// not use up the limit sooner.
    /// </summary>
    private const int MaxSeconds = 420;
    private readonly ITestOutputHelper output;

    public PilotRunTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The missions the human-like pilot plays: every level, and the chases a newcomer meets first.</summary>
    private static readonly (RunMode Mode, int Number)[] HumanMissions =
    [
        .. Enumerable.Range(1, 10).Select(n => (RunMode.Level, n)),
        (RunMode.Chase, 1), (RunMode.Chase, 3), (RunMode.Chase, 5), (RunMode.Chase, 10),
    ];

    public static TheoryData<RunMode, int> HumanWins => Data(HumanMissions);

    public static TheoryData<RunMode, int> EveryMission => Data(
        from mode in new[] { RunMode.Level, RunMode.Chase }
        from n in Enumerable.Range(1, MedalTable.Count)
        select (mode, n));

    private static TheoryData<RunMode, int> Data(IEnumerable<(RunMode Mode, int Number)> missions)
    {
        var data = new TheoryData<RunMode, int>();
        foreach (var (mode, n) in missions)
            data.Add(mode, n);
        return data;
    }

    /// <summary>
    /// Chases and levels keep their state in different static classes, so the mode picks which one
    /// to read. A loss counts as over too, which is why Run checks the outcome separately.
    /// </summary>
    private static bool Over(RunMode mode) => mode == RunMode.Chase
        ? gameManager.menu is gameManager.MenuOptions.levelComplete or gameManager.MenuOptions.gameover
        : gameManagers.menu is gameManagers.MenuOptions.levelComplete or gameManagers.MenuOptions.gameover;

    /// <summary>The pilot's run of the mission, played to its end and left for the menu a moment after: as kept.</summary>
    internal static RunRecord Run(RunMode mode, int number, bool human)
    {
        using var kit = new RunKit(mode, number);
        // Exactly one of person and autopilot is non-null, which the null-conditional ticks and
        // the fallback to autopilot! below rely on.
        HumanPilot? person = !human ? null
            : mode == RunMode.Chase ? HumanPilot.ForChase(kit.Chase.Parts!) : HumanPilot.ForLevel(kit.Level.Parts!);
        var autopilot = human ? null : kit.Pilot();
        for (int frame = 0; frame < MaxSeconds * Fps && !Over(mode); frame++)
        {
            person?.Tick();
            autopilot?.Tick();
            kit.Step();
        }
        // Read before the extra steps, so both failure messages tell what the pilot was doing when
        // the loop ended.
        string doing = person?.Doing ?? autopilot!.Doing;
        Assert.True(Over(mode), $"{mode} {number}: unfinished after {MaxSeconds} s, the pilot was {doing}");
        person?.LetGo();
        // 90 steps are 1.5 s at 60 a second.
        kit.Step(90);
        var run = kit.Leave();
        Assert.True(run.Header.Outcome == RunOutcome.Won, $"{run.Header.MissionName}: {run.Header.Outcome}, the pilot was {doing}");
        return run;
    }

    [Theory]
    [MemberData(nameof(HumanWins))]
    public void A_win_of_the_human_like_pilot_plays_back_to_the_same_state_every_frame_twice(RunMode mode, int number)
    {
        var run = Run(mode, number, human: true);
        var h = run.Header;
        output.WriteLine($"{h.MissionName}: won in {h.MissionSeconds:0.00} s, {h.Frames} frames");
        RunPlaybackTests.PlaysBackTwice(run);
    }

    [Theory]
    [MemberData(nameof(EveryMission))]
    public void Gold_is_within_reach_of_the_faster_pilot_and_the_human_like_pilot_earns_at_least_bronze(RunMode mode, int number)
    {
        var times = MedalTable.Of(mode, number)!.Value;
        float auto = Run(mode, number, human: false).Header.MissionSeconds;
        // Null where the human-like pilot does not play; the bronze check is then skipped and the
        // autopilot's time alone counts as the faster.
        float? person = HumanMissions.Contains((mode, number)) ? Run(mode, number, human: true).Header.MissionSeconds : null;
        output.WriteLine($"{mode} {number}: autopilot {auto:0.0} s, human-like {(person is { } p ? p.ToString("0.0") + " s" : "-")}, medals {times}");
        float faster = MathF.Min(auto, person ?? auto);
        // Rounding down allows less than a second of slack: for a best run of 42.7 s, gold at 42
        // passes and gold at 41 fails.
        Assert.True(times.Gold >= MathF.Floor(faster), $"gold at {times.Gold} s is out of reach: the faster pilot took {faster:0.00} s");
        if (person is { } seconds)
            Assert.True(times.For(seconds) >= Medal.Bronze, $"the human-like pilot took {seconds:0.00} s: {times.For(seconds)} of {times}");
    }
}
