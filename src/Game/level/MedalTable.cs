namespace FlyingCar.Game;

/// <summary>What a mission time earns, from none up to gold.</summary>
public enum Medal { None, Bronze, Silver, Gold }

/// <summary>The three medal times of one mission, in seconds of play: at most <see cref="Gold"/> earns gold, and so on.</summary>
public readonly record struct MedalTimes(float Gold, float Silver, float Bronze)
{
    /// <summary>The medal a mission time of <paramref name="seconds"/> earns.</summary>
    public Medal For(float seconds) =>
        !(seconds >= 0f) ? Medal.None
        : seconds <= Gold ? Medal.Gold
        : seconds <= Silver ? Medal.Silver
        : seconds <= Bronze ? Medal.Bronze
        : Medal.None;
}

/// <summary>
/// The medal times of every level and chase, beside the level table, set from the two pilots' mission times:
/// the autopilot, which flies straight at every target, and the human-like pilot, which sees only the screen and
/// reacts as late as a person. Gold is the faster pilot's time rounded up to five seconds, so a clean, bold run
/// earns it; bronze twice the slower pilot's time, rounded up to five seconds, for anyone who wins without giving
/// up; silver halfway between, rounded up the same way. A mission only the autopilot plays takes its time for both.
/// </summary>
public static class MedalTable
{
    // Each row ends with the pilots' mission times it was set from (bench/README.md, "Medal times").
    private static readonly MedalTimes[] Levels =
    {
        new(30f, 60f, 90f), // autopilot 42.9 s, human-like 27.2 s
        new(40f, 85f, 125f), // autopilot 60.3 s, human-like 35.5 s
        new(40f, 60f, 80f), // autopilot 38.7 s, human-like 35.2 s
        new(60f, 100f, 140f), // autopilot 56.5 s, human-like 70.0 s
        new(20f, 35f, 45f), // autopilot 21.8 s, human-like 17.4 s
        new(125f, 195f, 260f), // autopilot 120.4 s, human-like 129.2 s
        new(40f, 115f, 185f), // autopilot 92.4 s, human-like 36.9 s
        new(30f, 55f, 80f), // autopilot 38.2 s, human-like 27.8 s
        new(30f, 65f, 95f), // autopilot 45.5 s, human-like 28.4 s
        new(185f, 325f, 465f), // autopilot 231.1 s, human-like 182.8 s
    };

    private static readonly MedalTimes[] Chases =
    {
        new(15f, 35f, 55f), // autopilot 27.5 s, human-like 12.0 s
        new(40f, 60f, 75f), // autopilot 35.4 s
        new(60f, 195f, 330f), // autopilot 164.8 s, human-like 59.2 s
        new(70f, 105f, 140f), // autopilot 69.9 s
        new(115f, 380f, 645f), // autopilot 320.4 s, human-like 112.9 s
        new(20f, 30f, 35f), // autopilot 16.4 s
        new(125f, 190f, 250f), // autopilot 123.1 s
        new(210f, 315f, 420f), // autopilot 208.6 s
        new(255f, 385f, 510f), // autopilot 254.9 s
        new(155f, 390f, 625f), // autopilot 311.6 s, human-like 152.2 s
    };

    /// <summary>The number of levels, and of chases.</summary>
    public const int Count = 10;

    /// <summary>The medal times of mission <paramref name="number"/> (1 to 10) of <paramref name="kind"/>, or null outside that.</summary>
    public static MedalTimes? Of(RunMode kind, int number) =>
        number is >= 1 and <= Count ? (kind == RunMode.Chase ? Chases : Levels)[number - 1] : null;

    /// <summary>The medal <paramref name="seconds"/> earns on mission <paramref name="number"/>; none outside 1 to 10.</summary>
    public static Medal MedalFor(RunMode kind, int number, float seconds) =>
        Of(kind, number) is { } times ? times.For(seconds) : Medal.None;

    /// <summary>The medal's name as the panels write it ("GOLD"), empty for none.</summary>
    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "",
    };
}
