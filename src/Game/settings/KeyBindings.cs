using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// One engine's key and gamepad bindings: up to <see cref="KeySlots"/> keys and one gamepad button for each
/// <see cref="PlayerAction"/>. A key or button belongs to one action at most: a binding that would give it a
/// second is refused with a message naming the first. Esc and the gamepad's B stay with pause and back, so every
/// screen can always be left. Stored under keys of our own ("desktop.keys.*", "desktop.pad.*") and flushed at
/// once; read from the store once, at first use. A stored binding this build cannot read, or one that takes a
/// key another action holds, falls back to its default with one log line.
/// </summary>
public sealed class KeyBindings
{
    public const int KeySlots = 3;

    private const string KeyPrefix = "desktop.keys.";
    private const string PadPrefix = "desktop.pad.";
    private const string NoneText = "none";

    private static readonly string[] KeyStoreKeys = [.. PlayerActions.All.Select(a => KeyPrefix + StoreName(a))];
    private static readonly string[] PadStoreKeys = [.. PlayerActions.All.Select(a => PadPrefix + StoreName(a))];

    private readonly Key[,] keys = new Key[PlayerActions.Count, KeySlots];
    private readonly PadButton[] pads = new PadButton[PlayerActions.Count];
    private GameEngine? engine;
    private bool loaded;
    private PadKind padKind;

    /// <summary>Raised after every change of a binding or of the gamepad's kind.</summary>
    public event Action? Changed;

    /// <summary>Goes up with every change, so a reader can keep what it built from the bindings until it moves.</summary>
    public int Version { get; private set; }

    public static KeyBindings Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var bindings = engine.Service<KeyBindings>();
        bindings.engine ??= engine;
        return bindings;
    }

    public static KeyBindings Current => Of(GameEngine.Current);

    /// <summary>The kind of the gamepad in use, which names its buttons (set by the desktop when a pad appears).</summary>
    public PadKind PadKind
    {
        get => padKind;
        set
        {
            if (padKind == value)
                return;
            padKind = value;
            Bump();
        }
    }

    /// <summary>The default keys of <paramref name="action"/>, slot by slot.</summary>
    public static Key[] DefaultKeys(PlayerAction action) => action switch
    {
        PlayerAction.Forward => [Key.UpArrow],
        PlayerAction.Back => [Key.DownArrow],
        PlayerAction.SteerLeft => [Key.LeftArrow],
        PlayerAction.SteerRight => [Key.RightArrow],
        PlayerAction.Handbrake => [Key.LeftShift, Key.RightShift],
        PlayerAction.FlyUp => [Key.W, Key.PageUp, Key.Space],
        PlayerAction.FlyDown => [Key.S, Key.PageDown, Key.Enter],
        PlayerAction.TiltLeft => [Key.Q, Key.Comma],
        PlayerAction.TiltRight => [Key.E, Key.Period],
        PlayerAction.Fire => [Key.X],
        PlayerAction.NextWeapon => [Key.R],
        PlayerAction.Mode => [Key.F],
        PlayerAction.Pause => [Key.Escape],
        PlayerAction.FullScreen => [Key.F11],
        PlayerAction.Screenshot => [Key.F12],
        _ => [],
    };

    public static PadButton DefaultPad(PlayerAction action) => action switch
    {
        PlayerAction.Forward => PadButton.DpadUp,
        PlayerAction.Back => PadButton.DpadDown,
        PlayerAction.SteerLeft => PadButton.DpadLeft,
        PlayerAction.SteerRight => PadButton.DpadRight,
        PlayerAction.Handbrake => PadButton.FaceLeft,
        PlayerAction.FlyUp => PadButton.FaceDown,
        PlayerAction.FlyDown => PadButton.FaceUp,
        PlayerAction.Fire => PadButton.RightBumper,
        PlayerAction.NextWeapon => PadButton.LeftBumper,
        PlayerAction.Pause => PadButton.FaceRight,
        _ => PadButton.None,
    };

    /// <summary>Whether a slot keeps its key whatever the player does (Esc for pause and back).</summary>
    public static bool IsFixed(PlayerAction action, int slot) => action == PlayerAction.Pause && slot == 0;

    /// <summary>Whether the action's gamepad button is kept (B for pause and back).</summary>
    public static bool IsPadFixed(PlayerAction action) => action == PlayerAction.Pause;

    public Key KeyAt(PlayerAction action, int slot)
    {
        Load();
        return keys[(int)action, slot];
    }

    public PadButton Pad(PlayerAction action)
    {
        Load();
        return pads[(int)action];
    }

    /// <summary>Whether the action has its default keys, slot by slot, and its default button.</summary>
    public bool IsDefault(PlayerAction action)
    {
        Load();
        var d = DefaultKeys(action);
        for (int s = 0; s < KeySlots; s++)
            if (keys[(int)action, s] != (s < d.Length ? d[s] : Key.None))
                return false;
        return pads[(int)action] == DefaultPad(action);
    }

    /// <summary>The action <paramref name="key"/> is bound to, or null.</summary>
    public PlayerAction? ActionOf(Key key)
    {
        Load();
        if (key == Key.None)
            return null;
        for (int a = 0; a < PlayerActions.Count; a++)
            for (int s = 0; s < KeySlots; s++)
                if (keys[a, s] == key)
                    return (PlayerAction)a;
        return null;
    }

    /// <summary>The action <paramref name="button"/> is bound to, or null.</summary>
    public PlayerAction? ActionOf(PadButton button)
    {
        Load();
        if (button == PadButton.None)
            return null;
        for (int a = 0; a < PlayerActions.Count; a++)
            if (pads[a] == button)
                return (PlayerAction)a;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> in <paramref name="slot"/> and stores it.
    /// Returns null when done, or the message that says why not (the key is another action's, or kept).
    /// </summary>
    public string? Bind(PlayerAction action, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, KeySlots);
        Load();
        if (IsFixed(action, slot))
            return $"{KeyNames.Of(keys[(int)action, slot])} always pauses and goes back";
        if (Refusal(key) is { } kept)
            return kept;
        var holder = ActionOf(key);
        if (holder is { } other && other != action)
            return $"{KeyNames.Of(key)} is already bound to {PlayerActions.Words(other)}";
        for (int s = 0; s < KeySlots; s++)
            if (keys[(int)action, s] == key)
                keys[(int)action, s] = Key.None; // moved from another slot of the same action
        keys[(int)action, slot] = key;
        StoreKeys(action);
        return null;
    }

    /// <summary>Binds <paramref name="button"/> to <paramref name="action"/> and stores it; as <see cref="Bind"/>.</summary>
    public string? BindPad(PlayerAction action, PadButton button)
    {
        Load();
        if (IsPadFixed(action))
            return $"{KeyNames.Of(pads[(int)action], padKind)} always pauses and goes back";
        if (button == PadButton.None)
            return "Press a gamepad button";
        if (button == DefaultPad(PlayerAction.Pause))
            return $"{KeyNames.Of(button, padKind)} always pauses and goes back";
        var holder = ActionOf(button);
        if (holder is { } other && other != action)
            return $"{KeyNames.Of(button, padKind)} is already bound to {PlayerActions.Words(other)}";
        pads[(int)action] = button;
        StorePad(action);
        return null;
    }

    /// <summary>Empties a slot (a kept slot stays as it is).</summary>
    public void Clear(PlayerAction action, int slot)
    {
        Load();
        if (IsFixed(action, slot) || keys[(int)action, slot] == Key.None)
            return;
        keys[(int)action, slot] = Key.None;
        StoreKeys(action);
    }

    public void ClearPad(PlayerAction action)
    {
        Load();
        if (IsPadFixed(action) || pads[(int)action] == PadButton.None)
            return;
        pads[(int)action] = PadButton.None;
        StorePad(action);
    }

    /// <summary>Every action back to its default keys and button; the stored bindings are removed.</summary>
    public void ResetToDefaults()
    {
        Load();
        var store = Engine.Prefs;
        foreach (var a in PlayerActions.All)
        {
            SetDefault(a);
            store.DeleteKey(KeyStoreKeys[(int)a]);
            store.DeleteKey(PadStoreKeys[(int)a]);
        }
        store.Flush();
        Bump();
    }

    /// <summary>The action's keys as words, slot by slot, skipping empty slots: "W, Page Up, Space".</summary>
    public string KeyWords(PlayerAction action)
    {
        Load();
        var parts = new List<string>(KeySlots);
        for (int s = 0; s < KeySlots; s++)
            if (keys[(int)action, s] != Key.None)
                parts.Add(KeyNames.Of(keys[(int)action, s]));
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    /// <summary>The first key bound to the action, as words ("none" when it has no key).</summary>
    public string FirstKey(PlayerAction action)
    {
        Load();
        for (int s = 0; s < KeySlots; s++)
            if (keys[(int)action, s] != Key.None)
                return KeyNames.Of(keys[(int)action, s]);
        return "none";
    }

    /// <summary>The action's gamepad button, named as the gamepad in use names it.</summary>
    public string PadWords(PlayerAction action) => KeyNames.Of(Pad(action), padKind);

    /// <summary>Keys the dialog keeps for itself: Tab moves between rows, Backspace empties a slot.</summary>
    private static string? Refusal(Key key) => key switch
    {
        Key.None => "Press a key",
        Key.Escape => "Esc always pauses and goes back",
        Key.Tab => "Tab moves between the settings",
        Key.Backspace => "Backspace empties the slot",
        _ => null,
    };

    private GameEngine Engine =>
        engine ?? throw new InvalidOperationException("KeyBindings is reached through KeyBindings.Of(engine)");

    private static string StoreName(PlayerAction action)
    {
        var name = action.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    private void SetDefault(PlayerAction action)
    {
        SetDefaultKeys(action);
        pads[(int)action] = DefaultPad(action);
    }

    private void SetDefaultKeys(PlayerAction action)
    {
        var d = DefaultKeys(action);
        for (int s = 0; s < KeySlots; s++)
            keys[(int)action, s] = s < d.Length ? d[s] : Key.None;
    }

    private void StoreKeys(PlayerAction action)
    {
        int last = KeySlots - 1;
        while (last >= 0 && keys[(int)action, last] == Key.None)
            last--;
        var names = new string[last + 1];
        for (int s = 0; s <= last; s++)
            names[s] = keys[(int)action, s] == Key.None ? NoneText : keys[(int)action, s].ToString();
        Engine.Prefs.SetString(KeyStoreKeys[(int)action], string.Join(",", names));
        Engine.Prefs.Flush();
        Bump();
    }

    private void StorePad(PlayerAction action)
    {
        var b = pads[(int)action];
        Engine.Prefs.SetString(PadStoreKeys[(int)action], b == PadButton.None ? NoneText : b.ToString());
        Engine.Prefs.Flush();
        Bump();
    }

    private void Bump()
    {
        Version++;
        Changed?.Invoke();
    }

    private void Load()
    {
        if (loaded)
            return;
        loaded = true;
        var store = Engine.Prefs;
        var storedKeys = new bool[PlayerActions.Count];
        var storedPad = new bool[PlayerActions.Count];
        foreach (var a in PlayerActions.All)
        {
            SetDefault(a);
            int i = (int)a;
            if (store.HasKey(KeyStoreKeys[i]))
            {
                string text = store.GetString(KeyStoreKeys[i], "\0");
                if (ParseKeys(a, text))
                    storedKeys[i] = true;
                else
                    Report(KeyStoreKeys[i], text, KeyWords(a));
            }
            if (store.HasKey(PadStoreKeys[i]))
            {
                string text = store.GetString(PadStoreKeys[i], "\0");
                if (ParsePad(a, text))
                    storedPad[i] = true;
                else
                    Report(PadStoreKeys[i], text, PadWords(a));
            }
        }
        // A stored binding that takes another action's key or button gives way: back to its default, which
        // may in turn push another stored one back; the defaults never meet, so this ends.
        for (bool clash = true; clash;)
        {
            clash = false;
            foreach (var a in PlayerActions.All)
            {
                int i = (int)a;
                if (storedKeys[i] && KeysClash(i))
                {
                    string was = KeyWords(a);
                    SetDefaultKeys(a);
                    storedKeys[i] = false;
                    clash = true;
                    Report(KeyStoreKeys[i], was, KeyWords(a), "takes a key of another action");
                }
                if (storedPad[i] && PadClashes(i))
                {
                    string was = PadWords(a);
                    pads[i] = DefaultPad(a);
                    storedPad[i] = false;
                    clash = true;
                    Report(PadStoreKeys[i], was, PadWords(a), "takes a button of another action");
                }
            }
        }
    }

    private bool KeysClash(int i)
    {
        for (int a = 0; a < PlayerActions.Count; a++)
            for (int s = 0; s < KeySlots; s++)
                for (int t = 0; t < KeySlots; t++)
                    if (a != i && keys[i, s] != Key.None && keys[a, t] == keys[i, s])
                        return true;
        return false;
    }

    private bool PadClashes(int i)
    {
        for (int a = 0; a < PlayerActions.Count; a++)
            if (a != i && pads[i] != PadButton.None && pads[a] == pads[i])
                return true;
        return false;
    }

    private bool ParseKeys(PlayerAction action, string text)
    {
        var parts = text.Split(',');
        if (parts.Length == 0 || parts.Length > KeySlots)
            return false;
        var parsed = new Key[KeySlots];
        for (int s = 0; s < parts.Length; s++)
        {
            string p = parts[s].Trim();
            if (p == NoneText)
                continue;
            if (!Enum.TryParse(p, ignoreCase: false, out Key k) || !Enum.IsDefined(k) || k == Key.None ||
                int.TryParse(p, out _))
                return false;
            bool fixedSlot = IsFixed(action, s);
            if (fixedSlot != (k == Key.Escape) || !fixedSlot && Refusal(k) is not null)
                return false;
            if (Array.IndexOf(parsed, k) >= 0)
                return false;
            parsed[s] = k;
        }
        if (IsFixed(action, 0) && parsed[0] != Key.Escape)
            return false;
        for (int s = 0; s < KeySlots; s++)
            keys[(int)action, s] = parsed[s];
        return true;
    }

    private bool ParsePad(PlayerAction action, string text)
    {
        PadButton b;
        if (text == NoneText)
            b = PadButton.None;
        else if (!Enum.TryParse(text, ignoreCase: false, out b) || !Enum.IsDefined(b) || b == PadButton.None ||
            int.TryParse(text, out _))
            return false;
        if (IsPadFixed(action) ? b != DefaultPad(action) : b == DefaultPad(PlayerAction.Pause))
            return false;
        pads[(int)action] = b;
        return true;
    }

    private void Report(string key, string stored, string nowWords, string why = "cannot be read")
    {
        string shown = stored == "\0" ? "a value that is not text" : $"\"{stored}\"";
        Engine.Log.Write(LogLevel.Warning, $"Key bindings: \"{key}\" holds {shown}, which {why}; using {nowWords}");
    }
}
