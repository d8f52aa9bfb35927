using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The one place that decides when saved progress reaches the disk. Progress the player earns or is granted
/// (a won level's "levelsCleared" and coins, a chase won, a level unlocked by an advert) is written and saved
/// at once, so a crash or a power cut on the win panel or right after an advert loses none of it. The game's
/// other save points (the first-run set-up, the steering switch, the parking flag, the home button) save
/// through <see cref="Save"/>. Everything else written waits for the next save, or for the one the program
/// makes when its window closes or goes to the background. A save with nothing changed writes nothing.
/// </summary>
public static class ProgressBank
{
    /// <summary>
    /// A level won: "levelsCleared" becomes the larger of <paramref name="level"/> and the stored value capped
    /// at 10, the level's <paramref name="coins"/> go onto the balance, and both are saved.
    /// </summary>
    public static void LevelWon(int level, int coins)
    {
        if (Prefs.GetInt(PrefKeys.LevelsCleared, 0) >= StoredValues.MaxLevelsCleared)
            Prefs.SetInt(PrefKeys.LevelsCleared, StoredValues.MaxLevelsCleared);
        if (StoredValues.LevelsCleared() < level)
            Prefs.SetInt(PrefKeys.LevelsCleared, level);
        StoredValues.AddCoins(coins);
        Save();
    }

    /// <summary>A chase won: "levelsCleared" rises to <paramref name="level"/> when it is below it (no cap), and is saved.</summary>
    public static void ChaseWon(int level)
    {
        if (Prefs.GetInt(PrefKeys.LevelsCleared, 0) < level)
            Prefs.SetInt(PrefKeys.LevelsCleared, level);
        Save();
    }

    /// <summary>A level unlocked by an advert watched to the end: "levelsCleared" becomes <paramref name="levelsCleared"/>, saved.</summary>
    public static void Unlocked(int levelsCleared)
    {
        Prefs.SetInt(PrefKeys.LevelsCleared, levelsCleared);
        Save();
    }

    /// <summary>Writes every pending change to the disk now (nothing when nothing changed).</summary>
    public static void Save() => Prefs.Flush();
}
