using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The stored settings that the HUD, the cameras, the cars and the level controller look at every frame
/// ("carnumber", "control", "Sound", "isParked"), read again from the preference store only when the store is another one or has changed since,
/// so a frame costs no string-keyed look-ups. What they give is exactly what reading the store would.
/// </summary>
internal static class FrameSettings
{
    private static PreferenceStore? readFrom; // the store the copies below come from; none
    private static int readAt; // that store's change version when they were read; 0
    private static int carNumber; // "carnumber", 0 when absent; 0
    private static string control = ""; // "control", "" when absent; ""
    private static int sound; // "Sound", 0 when absent; 0
    private static int parked; // "isParked", 0 when absent; 0
    private static bool parkedZeroStored; // "isParked" is stored as the number 0; false

    /// <summary>"carnumber" as stored, 0 when absent.</summary>
    public static int CarNumber
    {
        get
        {
            Refresh();
            return carNumber;
        }
    }

    /// <summary>"control" as stored, "" when absent.</summary>
    public static string Control
    {
        get
        {
            Refresh();
            return control;
        }
    }

    /// <summary>"Sound" as stored, 0 when absent.</summary>
    public static int Sound
    {
        get
        {
            Refresh();
            return sound;
        }
    }

    /// <summary>"isParked" as stored, 0 when absent.</summary>
    public static int IsParked
    {
        get
        {
            Refresh();
            return parked;
        }
    }

    /// <summary>Whether "isParked" is stored as the number 0 (so setting it to 0 would change nothing).</summary>
    public static bool IsParkedStoredAsZero
    {
        get
        {
            Refresh();
            return parkedZeroStored;
        }
    }

    /// <summary>Forgets the copies (tests and benchmarks, through the class-wide reset).</summary>
    internal static void Forget()
    {
        readFrom = null;
        readAt = 0;
        carNumber = 0;
        control = "";
        sound = 0;
        parked = 0;
        parkedZeroStored = false;
    }

    private static void Refresh()
    {
        var store = GameEngine.Current.Prefs;
        if (ReferenceEquals(store, readFrom) && store.Version == readAt)
            return;
        carNumber = store.GetInt(PrefKeys.CarNumber, 0);
        control = store.GetString(PrefKeys.Control, "");
        sound = store.GetInt(PrefKeys.Sound, 0);
        parked = store.GetInt(PrefKeys.IsParked, 0);
        // Absent or not a number reads as the default, so a default of 1 only gives 0 for a stored 0.
        parkedZeroStored = store.GetInt(PrefKeys.IsParked, 1) == 0;
        readFrom = store;
        readAt = store.Version;
    }
}
