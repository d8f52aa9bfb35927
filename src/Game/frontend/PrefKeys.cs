namespace FlyingCar.Game;

/// <summary>How a preference value is stored.</summary>
public enum PrefKind
{
    Integer,
    Text,
}

/// <summary>One preference key: its text, its kind and what a read returns while the key is absent.</summary>
public readonly record struct PrefKeyInfo(string Key, PrefKind Kind, int AbsentInt, string AbsentText);

/// <summary>
/// The ten keys the game keeps in the preference store. Components read and write them directly at the
/// moment of use; this class only gathers the texts so they are spelled once.
/// </summary>
public static class PrefKeys
{
    /// <summary>Highest level completed or unlocked (0..10). Level n is open when n &lt;= value + 1.</summary>
    public const string LevelsCleared = "levelsCleared";

    /// <summary>The player's coin balance.</summary>
    public const string Coin = "coin";

    /// <summary>The car the player owns and drives, 1..4 (the garage writes 1 when absent).</summary>
    public const string CarNumber = "carnumber";

    /// <summary>
    /// The highest car bought, 1..4, kept beside "carnumber" once the player may drive a lower car again: every
    /// car up to it is owned. Absent, "carnumber" alone says what is owned (as it did before).
    /// </summary>
    public const string CarsOwned = "garage.carsOwned";

    /// <summary>The car model shown in the garage, 1..4; written every frame, read by nobody.</summary>
    public const string CarSelected = "carselected";

    /// <summary>Steering mode text: "tilt" or "button".</summary>
    public const string Control = "control";

    /// <summary>0 = sound on, 1 = sound off.</summary>
    public const string Sound = "Sound";

    /// <summary>0 = first-run set-up not yet done, 1 = done.</summary>
    public const string First = "first";

    /// <summary>1 = the car entered the current level's parking area with the other targets met.</summary>
    public const string IsParked = "isParked";

    /// <summary>0 = the tutorial slides have not been dismissed, 1 = dismissed.</summary>
    public const string GameHelp = "GameHelp";

    /// <summary>1 = the next menu start opens directly on level selection.</summary>
    public const string LevelPanel = "levelpanel";

    /// <summary>The two steering modes stored under <see cref="Control"/>.</summary>
    public const string ControlTilt = "tilt";
    public const string ControlButton = "button";

    // ----- the desktop's own settings -----
    // Keys of ours beside the game's ten, all starting "desktop.", so they never meet one of the game's.

    /// <summary>Sound effects volume in percent, 0..100 (absent: 100).</summary>
    public const string EffectsVolume = "desktop.effectsVolume";

    /// <summary>Music volume in percent, 0..100 (absent: 100).</summary>
    public const string MusicVolume = "desktop.musicVolume";

    /// <summary>1 = the window fills the screen (absent: 0).</summary>
    public const string Fullscreen = "desktop.fullscreen";

    /// <summary>1 = the game pauses while its window is in the background (absent: 1).</summary>
    public const string PauseInBackground = "desktop.pauseInBackground";

    /// <summary>The desktop's own keys with their kind and absent-key result.</summary>
    public static readonly IReadOnlyList<PrefKeyInfo> Desktop = new PrefKeyInfo[]
    {
        new(EffectsVolume, PrefKind.Integer, 100, ""),
        new(MusicVolume, PrefKind.Integer, 100, ""),
        new(Fullscreen, PrefKind.Integer, 0, ""),
        new(PauseInBackground, PrefKind.Integer, 1, ""),
    };

    /// <summary>Every key with its kind and absent-key result.</summary>
    public static readonly IReadOnlyList<PrefKeyInfo> All = new PrefKeyInfo[]
    {
        new(LevelsCleared, PrefKind.Integer, 0, ""),
        new(Coin, PrefKind.Integer, 0, ""),
        new(CarNumber, PrefKind.Integer, 0, ""),
        new(CarSelected, PrefKind.Integer, 0, ""),
        new(Control, PrefKind.Text, 0, ""),
        new(Sound, PrefKind.Integer, 0, ""),
        new(First, PrefKind.Integer, 0, ""),
        new(IsParked, PrefKind.Integer, 0, ""),
        new(GameHelp, PrefKind.Integer, 0, ""),
        new(LevelPanel, PrefKind.Integer, 0, ""),
    };
}
