using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// One engine's view of the player's settings. Reads are cheap enough for every frame: the choices are read
/// from the preference store again only after the store has changed, and never allocate. A stored value this
/// build cannot read (damaged, or of a choice it does not know) counts as the setting's default and is named in
/// one log line. <see cref="Set"/> stores a choice and flushes at once, so it is kept across runs, and
/// <see cref="Changed"/> tells listeners about every new choice, set here or found in the store by a read.
/// </summary>
public sealed class PlayerSettings
{
    private readonly int[] choices = new int[Settings.All.Count];
    private readonly bool[] reported = new bool[Settings.All.Count];
    private readonly int[] defaults = DefaultsOfAll();
    private GameEngine? engine;
    private bool read;
    private int readAt;

    /// <summary>Raised with each setting whose choice is new, once the change is stored or noticed.</summary>
    public event Action<ChoiceSetting>? Changed;

    /// <summary>The settings of <paramref name="engine"/>.</summary>
    public static PlayerSettings Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var settings = engine.Service<PlayerSettings>();
        settings.engine ??= engine;
        return settings;
    }

    /// <summary>The settings of the current engine.</summary>
    public static PlayerSettings Current => Of(GameEngine.Current);

    private static int[] DefaultsOfAll()
    {
        var all = Settings.All;
        var d = new int[all.Count];
        for (int i = 0; i < d.Length; i++)
            d[i] = all[i].Default;
        return d;
    }

    /// <summary>
    /// The choice <paramref name="setting"/> has in this engine while nothing is stored for it, where that depends on
    /// the machine (dynamic resolution on a software renderer); <see cref="ChoiceSetting.Default"/> until set.
    /// </summary>
    public int DefaultOf(ChoiceSetting setting) => defaults[setting.Id];

    /// <summary>Makes <paramref name="choice"/> the default of <paramref name="setting"/> in this engine (see <see cref="DefaultOf"/>).</summary>
    public void UseDefault(ChoiceSetting setting, int choice)
    {
        ArgumentNullException.ThrowIfNull(setting);
        ArgumentOutOfRangeException.ThrowIfNegative(choice);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(choice, setting.Count);
        if (defaults[setting.Id] == choice)
            return;
        Refresh(); // what was there before, so a change is told
        defaults[setting.Id] = choice;
        readAt = unchecked(readAt - 1); // read again
        Refresh();
    }

    /// <summary>The current choice of <paramref name="setting"/>.</summary>
    public int Choice(ChoiceSetting setting)
    {
        Refresh();
        return choices[setting.Id];
    }

    /// <summary>The words the dialog shows for the current choice of <paramref name="setting"/>.</summary>
    public string Words(ChoiceSetting setting) => setting.Words(Choice(setting));

    public bool IsOn(ChoiceSetting setting) => Choice(setting) == 1;

    /// <summary>Stores <paramref name="choice"/> for <paramref name="setting"/> and flushes the store.</summary>
    public void Set(ChoiceSetting setting, int choice)
    {
        ArgumentNullException.ThrowIfNull(setting);
        ArgumentOutOfRangeException.ThrowIfNegative(choice);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(choice, setting.Count);
        Refresh(); // what was there before, so the change is told
        var store = Engine.Prefs;
        if (setting.StoredAsNumber)
            store.SetInt(setting.Key, choice);
        else
            store.SetString(setting.Key, setting.Stored(choice));
        store.Flush();
        Refresh();
    }

    /// <summary>Steps <paramref name="setting"/> to its next choice (after the last, the first); -1 steps back.</summary>
    public void Step(ChoiceSetting setting, int by = 1)
    {
        int n = setting.Count;
        Set(setting, ((Choice(setting) + by) % n + n) % n);
    }

    /// <summary>Puts every choice setting back to its default.</summary>
    public void ResetAll()
    {
        foreach (var s in Settings.All)
            Set(s, DefaultOf(s));
    }

    public UiLanguage Language => (UiLanguage)Choice(Settings.Language);

    /// <summary>True when the UI and the briefings put their Chinese line first.</summary>
    public bool ChineseFirst => Language == UiLanguage.ChineseFirst;

    public CameraDistance CameraDistance => (CameraDistance)Choice(Settings.CameraDistance);

    /// <summary>How far the chase camera sits behind the car, as a share of its usual distance.</summary>
    public float CameraDistanceFactor => CameraDistance switch
    {
        CameraDistance.Near => 0.75f,
        CameraDistance.Far => 1.35f,
        _ => 1f,
    };

    public bool PauseInBackground => IsOn(Settings.PauseInBackground);

    public bool Fullscreen => IsOn(Settings.Fullscreen);

    public FrameCap FrameCap => (FrameCap)Choice(Settings.FrameCap);

    /// <summary>The frames per second the cap holds to, 0 when there is none.</summary>
    public int FrameCapFps => FrameCap switch
    {
        FrameCap.Fps30 => 30,
        FrameCap.Fps60 => 60,
        FrameCap.Fps120 => 120,
        _ => 0,
    };

    public bool Vsync => IsOn(Settings.Vsync);

    public bool FrameCounter => IsOn(Settings.FrameCounter);

    public UiScale UiScale => (UiScale)Choice(Settings.UiScale);

    /// <summary>The UI's size as a share of its usual size: 1, 1.25 or 1.5.</summary>
    public float UiScaleFactor => UiScale switch
    {
        UiScale.Percent125 => 1.25f,
        UiScale.Percent150 => 1.5f,
        _ => 1f,
    };

    public bool ColourBlindMarks => IsOn(Settings.ColourBlindMarks);

    public bool LessFlashing => IsOn(Settings.LessFlashing);

    public bool DynamicResolution => IsOn(Settings.DynamicResolution);

    private GameEngine Engine =>
        engine ?? throw new InvalidOperationException("PlayerSettings is reached through PlayerSettings.Of(engine)");

    private void Refresh()
    {
        var store = Engine.Prefs;
        if (read && store.Version == readAt)
            return;
        bool first = !read;
        read = true;
        readAt = store.Version;
        var all = Settings.All;
        for (int i = 0; i < all.Count; i++)
        {
            int choice = ReadChoice(store, all[i]);
            if (choice == choices[i] && !first)
                continue;
            int before = choices[i];
            choices[i] = choice;
            if (!first && before != choice)
                Changed?.Invoke(all[i]);
        }
    }

    private int ReadChoice(PreferenceStore store, ChoiceSetting setting)
    {
        int choice = -1;
        if (!store.HasKey(setting.Key))
            choice = DefaultOf(setting);
        else if (setting.StoredAsNumber)
        {
            int n = store.GetInt(setting.Key, int.MinValue);
            if (n >= 0 && n < setting.Count)
                choice = n;
        }
        else
        {
            const string notAText = "\0";
            string text = store.GetString(setting.Key, notAText);
            if (!ReferenceEquals(text, notAText))
                choice = setting.ChoiceStoredAs(text);
        }
        if (choice >= 0)
        {
            reported[setting.Id] = false;
            return choice;
        }
        Report(store, setting);
        return DefaultOf(setting);
    }

    /// <summary>One line for a value that cannot be read, however often it is read again (until a good one is stored).</summary>
    private void Report(PreferenceStore store, ChoiceSetting setting)
    {
        if (reported[setting.Id])
            return;
        reported[setting.Id] = true;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        string stored = store.GetString(setting.Key, "\0") is var text && text != "\0" ? text
            : store.GetInt(setting.Key, int.MinValue) is var n and not int.MinValue ? n.ToString(culture)
            : store.GetFloat(setting.Key, float.NaN).ToString(culture);
        Engine.Log.Write(LogLevel.Warning,
            $"Settings: \"{setting.Key}\" holds \"{stored}\", which this game cannot read; using {setting.Words(DefaultOf(setting))}");
    }
}
