using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The stored settings that the HUD, the cameras, the cars and the level controller look at every frame
/// ("carnumber", "control", "Sound", "isParked"), read again from the preference store only when it has changed
/// since, so a frame costs no string-keyed look-ups. What they give is exactly what reading the store would.
/// The copies belong to the current engine, as its store does.
/// </summary>
internal static class FrameSettings
{
    /// <summary>"carnumber" as stored, 0 when absent.</summary>
    public static int CarNumber => Now.CarNumber;

    /// <summary>"control" as stored, "" when absent.</summary>
    public static string Control => Now.Control;

    /// <summary>"Sound" as stored, 0 when absent.</summary>
    public static int Sound => Now.Sound;

    /// <summary>"isParked" as stored, 0 when absent.</summary>
    public static int IsParked => Now.IsParked;

    /// <summary>Whether "isParked" is stored as the number 0 (so setting it to 0 would change nothing).</summary>
    public static bool IsParkedStoredAsZero => Now.IsParkedStoredAsZero;

    private static Copies Now
    {
        get
        {
            var engine = GameEngine.Current;
            var copies = engine.Service<Copies>();
            copies.Refresh(engine.Prefs);
            return copies;
        }
    }

    /// <summary>One engine's copies of the settings, and the store version they were read at.</summary>
    private sealed class Copies
    {
        private bool read;
        private int readAt;

        public int CarNumber { get; private set; }
        public string Control { get; private set; } = "";
        public int Sound { get; private set; }
        public int IsParked { get; private set; }
        public bool IsParkedStoredAsZero { get; private set; }

        public void Refresh(PreferenceStore store)
        {
            if (read && store.Version == readAt)
                return;
            CarNumber = store.GetInt(PrefKeys.CarNumber, 0);
            Control = store.GetString(PrefKeys.Control, "");
            Sound = store.GetInt(PrefKeys.Sound, 0);
            IsParked = store.GetInt(PrefKeys.IsParked, 0);
            // Absent or not a number reads as the default, so a default of 1 only gives 0 for a stored 0.
            IsParkedStoredAsZero = store.GetInt(PrefKeys.IsParked, 1) == 0;
            read = true;
            readAt = store.Version;
        }
    }
}
