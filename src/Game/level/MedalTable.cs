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
/// The medal times of every level and chase, beside the level table. Gold is the autopilot's time rounded up
/// to five seconds: it flies straight at every target and never misses a turn, so gold asks for a clean, bold
/// run. Silver is 1.4 times that (room for a mistake or two) and bronze 2.2 times (anyone who wins without
/// wandering about), each rounded up to five seconds.
/// </summary>
public static class MedalTable
{
    // Each row ends with the pilots' time on that mission (level 1: the scripted ring run of the tests).
    private static readonly MedalTimes[] Levels =
    {
        new(25f, 35f, 55f), // 24.5 s
        new(65f, 90f, 140f), // 61.9 s
        new(85f, 120f, 190f), // 84.6 s
        new(60f, 80f, 130f), // 57.0 s
        new(25f, 35f, 50f), // 21.6 s
        new(170f, 235f, 370f), // 167.5 s
        new(140f, 195f, 305f), // 137.7 s
        new(40f, 55f, 85f), // 38.0 s
        new(45f, 65f, 100f), // 44.5 s
        new(230f, 320f, 505f), // 228.3 s
    };

    private static readonly MedalTimes[] Chases =
    {
        new(30f, 40f, 60f), // 26.8 s
        new(35f, 50f, 80f), // 35.0 s
        new(65f, 90f, 140f), // 62.6 s
        new(75f, 105f, 165f), // 74.5 s
        new(170f, 235f, 370f), // 167.7 s
        new(20f, 25f, 40f), // 16.6 s
        new(65f, 90f, 140f), // 62.9 s
        new(270f, 380f, 595f), // 268.6 s
        new(315f, 440f, 685f), // 311.0 s
        new(270f, 375f, 590f), // 267.6 s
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
