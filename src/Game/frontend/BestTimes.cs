using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The best time of every level and chase, in the preference store under keys of our own ("records.level3",
/// "records.chase10": whole milliseconds of play), never under one of the game's. Only a won run whose
/// recording was played back to the same win is offered here, so a stored time is one the game saw earned.
/// A value that cannot be a time (zero, negative) reads as no best.
/// </summary>
public static class BestTimes
{
    /// <summary>What every key of ours starts with.</summary>
    public const string KeyPrefix = "records.";

    private static readonly string[] LevelKeys = MakeKeys("level");
    private static readonly string[] ChaseKeys = MakeKeys("chase");

    private static string[] MakeKeys(string kind)
    {
        var keys = new string[MedalTable.Count];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = KeyPrefix + kind + (i + 1).ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>The key of mission <paramref name="number"/> (1 to 10), or null outside that.</summary>
    public static string? Key(RunMode kind, int number) =>
        number is >= 1 and <= MedalTable.Count ? (kind == RunMode.Chase ? ChaseKeys : LevelKeys)[number - 1] : null;

    /// <summary>The best time in seconds, or null when the mission has none.</summary>
    public static float? Best(RunMode kind, int number)
    {
        if (Key(kind, number) is not { } key)
            return null;
        int ms = Prefs.GetInt(key, 0);
        return ms > 0 ? ms / 1000f : null;
    }

    /// <summary>The medal the best time earns, none without one.</summary>
    public static Medal BestMedal(RunMode kind, int number) =>
        Best(kind, number) is { } best ? MedalTable.MedalFor(kind, number, best) : Medal.None;

    /// <summary>A time in whole milliseconds, as it is kept; a time that rounds to none is kept as 1 ms.</summary>
    public static int ToMillis(float seconds) => (int)Math.Clamp(Math.Round(seconds * 1000.0), 1.0, int.MaxValue);

    /// <summary>
    /// A checked, won run of <paramref name="seconds"/>: kept and saved when there was no best or it beats it.
    /// True when it became the new best. A time that is not a positive number is never kept.
    /// </summary>
    public static bool Offer(RunMode kind, int number, float seconds)
    {
        if (Key(kind, number) is not { } key || !(seconds > 0f) || float.IsInfinity(seconds))
            return false;
        int ms = ToMillis(seconds);
        int old = Prefs.GetInt(key, 0);
        if (old > 0 && old <= ms)
            return false;
        Prefs.SetInt(key, ms);
        ProgressBank.Save();
        return true;
    }
}
