namespace FlyingCar.Game;

/// <summary>The pages of the settings dialog, in the order their tabs stand.</summary>
public enum SettingsPage
{
    Game,
    Controls,
    Display,
    Sound,
    Accessibility,
}

/// <summary>
/// One setting the player picks from a short list: the key it is stored under (one of our own, never one of the
/// game's ten), the words the dialog shows for each choice, the text stored for each choice and the choice a
/// fresh install starts with. The two older desktop switches (full screen, pause in background) keep storing
/// the numbers 0 and 1 they always stored, so a data folder of an earlier build reads the same.
/// </summary>
public sealed class ChoiceSetting
{
    private readonly string[] words;
    private readonly string[] stored;

    internal ChoiceSetting(int id, string key, string title, SettingsPage page, int defaultChoice,
        bool storedAsNumber, (string Stored, string Words)[] choices)
    {
        Id = id;
        Key = key;
        Title = title;
        Page = page;
        Default = defaultChoice;
        StoredAsNumber = storedAsNumber;
        words = new string[choices.Length];
        stored = new string[choices.Length];
        for (int i = 0; i < choices.Length; i++)
            (stored[i], words[i]) = choices[i];
    }

    /// <summary>The setting's place in <see cref="Settings.All"/>.</summary>
    public int Id { get; }

    public string Key { get; }

    /// <summary>The row's title in the dialog.</summary>
    public string Title { get; }

    public SettingsPage Page { get; }

    /// <summary>The choice of a fresh install, and of a stored value this build cannot read.</summary>
    public int Default { get; }

    /// <summary>True when the choice is stored as its number (0, 1, ...), false when as its text.</summary>
    public bool StoredAsNumber { get; }

    public int Count => words.Length;

    /// <summary>What the dialog shows for <paramref name="choice"/>.</summary>
    public string Words(int choice) => words[choice];

    /// <summary>The text stored for <paramref name="choice"/> (the number itself for a numbered setting).</summary>
    public string Stored(int choice) => stored[choice];

    /// <summary>The choice stored as <paramref name="text"/>, or -1 when no choice is.</summary>
    public int ChoiceStoredAs(string text)
    {
        for (int i = 0; i < stored.Length; i++)
            if (string.Equals(stored[i], text, StringComparison.Ordinal))
                return i;
        return -1;
    }

    public override string ToString() => Key;
}
