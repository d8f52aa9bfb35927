using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Reads of stored values that are only sensible in a range, clamped where they are used: a file can hold
/// anything its checksum covers (an old version's bug, a hand edit), and a value from it must never leave
/// the game without a startable level, with a negative balance, or rerunning its first-run set-up.
/// </summary>
public static class StoredValues
{
    /// <summary>The most levels there are to clear.</summary>
    public const int MaxLevelsCleared = 10;

    /// <summary>"levelsCleared" within 0..10.</summary>
    public static int LevelsCleared() => Math.Clamp(Prefs.GetInt(PrefKeys.LevelsCleared, 0), 0, MaxLevelsCleared);

    /// <summary>The coin balance, never below 0.</summary>
    public static int Coins() => Math.Max(0, Prefs.GetInt(PrefKeys.Coin, 0));

    /// <summary>Adds to the balance (a negative amount spends), staying within 0 and int.MaxValue instead of wrapping.</summary>
    public static void AddCoins(int amount) => Prefs.SetInt(PrefKeys.Coin, Math.Max(0, SaturatingAdd(Coins(), amount)));

    /// <summary>
    /// Whether the first-run set-up was done: "first" is a number other than 0, or it is there as something
    /// else (text, a float) beside a steering choice, which the set-up run again would overwrite. "first" in
    /// another form with no choice beside it leaves the car unable to steer: the set-up runs and saves.
    /// </summary>
    public static bool FirstRunDone() =>
        Prefs.GetInt(PrefKeys.First, 0) != 0
        || (Prefs.HasKey(PrefKeys.First) && Prefs.GetInt(PrefKeys.First, 1) != 0
            && Prefs.GetString(PrefKeys.Control) is PrefKeys.ControlTilt or PrefKeys.ControlButton);

    /// <summary>a + b, held at int.MinValue or int.MaxValue where it would wrap.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
