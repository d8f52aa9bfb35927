namespace FlyingCar.Engine;

/// <summary>
/// The player's saved preferences (settings and progress): ints, floats and strings under string
/// keys, held in memory and saved to one file by <see cref="Flush"/> (the file itself is
/// <see cref="PreferenceSaves"/>'s).
/// </summary>
/// <remarks>
/// <para>
/// Not thread-safe, on purpose: the game reads and writes preferences from its main thread
/// only. Also only one store may own a given file at a time; two stores (or two running copies
/// of the game) on the same file would overwrite each other's saves. The desktop program locks
/// its data folder for that reason.
/// </para>
/// <para>
/// Each key holds one value of one kind. Setting a value of another kind replaces it; reading
/// a key as a kind it does not hold gives the default, the same as reading an absent key.
/// </para>
/// <para>
/// Setters only mark the store changed when the value really differs (same kind, same value,
/// floats compared bit for bit), so the game can set the same value and call
/// <see cref="Flush"/> every frame without touching the disk.
/// </para>
/// <para>
/// Saving writes the whole store to <c>&lt;file&gt;.tmp</c> in the same folder, forces it to
/// disk, then swaps it in place of the file, keeping the previous file as
/// <c>&lt;file&gt;.bak</c> (a copy swapped in the same way), and flushes the folder so the swaps
/// themselves are on disk. A crash at any
/// moment leaves either the old or the new file in place, never a half-written one. Only a file
/// this store loaded or saved itself becomes the backup; anything else found in the file's place
/// is moved aside, so the backup always holds a state that once loaded or was saved.
/// </para>
/// <para>
/// Loading reads only a regular file (a folder, FIFO, device or symbolic link in its place is
/// refused with a line saying what it is), at most <see cref="PreferenceFile.MaxFileBytes"/>, and
/// checks its length and checksum; a file that passes both but does not decode (text that is not UTF-8 or
/// holds half of a UTF-16 pair, JSON that is not the store's shape or nests too deep) is damaged as well, and
/// nothing it holds is thrown out of the store. A damaged file is renamed to
/// <c>&lt;file&gt;.corrupt-&lt;UTC time&gt;</c>. When the file is damaged or missing and the
/// backup is sound, the backup is loaded and saved back under the file's name at once, before
/// the constructor returns; else the store starts empty. So deleting only the file brings back
/// the previous save: to start afresh on purpose, delete the file and its backup (or the whole
/// data folder), or call <see cref="DeleteAll"/> and <see cref="Flush"/>. Problems are reported
/// on the error log given to the constructor; neither loading nor <see cref="Flush"/> throws on
/// I/O failure.
/// </para>
/// <para>
/// Any text is allowed in values. A lone UTF-16 surrogate (half of a split emoji, say) cannot
/// be saved as such, so string values have lone surrogates replaced by U+FFFD when set. Keys
/// must be well-formed UTF-16.
/// </para>
/// </remarks>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly Action<string>? errorLog;
    private readonly PreferenceSaves saves;
    private bool changed;

    /// <summary>The preferences file's name in a data folder.</summary>
    public const string FileName = "prefs.dat";

    /// <summary>Opens the store saved at <paramref name="filePath"/>, or an empty one if there is no file.</summary>
    /// <param name="filePath">The preferences file. Its folder is created on the first save.</param>
    /// <param name="errorLog">Receives one line per problem (damaged file, failed save).</param>
    /// <param name="readOnly">
    /// Loads and never writes: no save, no backup saved back, nothing moved aside (a data folder that cannot be
    /// written). Changes are held in memory for the run and <see cref="Flush"/> writes nothing.
    /// </param>
    public PreferenceStore(string filePath, Action<string>? errorLog = null, bool readOnly = false)
        : this(filePath, errorLog, TimeProvider.System, readOnly)
    {
    }

    /// <summary>As the public constructor, with the clock that spaces out repeated save-failure lines.</summary>
    internal PreferenceStore(string filePath, Action<string>? errorLog, TimeProvider time, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        this.errorLog = errorLog;
        ReadOnly = readOnly;
        saves = new PreferenceSaves(Path.GetFullPath(filePath), Report, time);
        Load();
    }

    /// <summary>
    /// Whether a store opened on <paramref name="filePath"/> would load a save: the file, or else its backup, is
    /// a sound preferences file. Reads both at most, writes and moves nothing, throws nothing.
    /// </summary>
    public static bool HoldsASave(string filePath)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        return PreferenceSaves.Decodes(filePath, values) || PreferenceSaves.Decodes(filePath + ".bak", values);
    }

    /// <summary>Whether this store only reads (see the constructor): nothing it holds reaches the disk.</summary>
    public bool ReadOnly { get; }

    /// <summary>
    /// Sets up what loading a store needs the first time (the crypto library its checksum comes from, the JSON
    /// reader and writer) by writing and reading back a small file in memory: about 30 ms the first time here,
    /// almost nothing after. A program may call it on a spare thread while it starts, so the store it then
    /// opens finds them ready. Touches no file and no store.
    /// </summary>
    public static void PrepareLibraries()
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal)
        {
            ["i"] = PreferenceValue.OfInt(1),
            ["f"] = PreferenceValue.OfFloat(0.5f),
            ["s"] = PreferenceValue.OfString("s"),
        };
        PreferenceFile.TryDecode(PreferenceFile.Encode(values), values);
    }

    /// <summary>The file the store saves to, as a full path.</summary>
    public string FilePath => saves.FilePath;

    /// <summary>Whether changes are still waiting for a save that reaches the disk.</summary>
    public bool HasUnsavedChanges => changed;

    /// <summary>Why the last save failed, in one line; null when it worked or none was tried.</summary>
    public string? LastSaveFailure => saves.LastFailure;

    /// <summary>How many times this store has written its file (successful saves only).</summary>
    public int FileWrites { get; private set; }

    /// <summary>
    /// Goes up whenever a value is added, changed or removed (a set to the value already held leaves it), so
    /// code that reads a setting every frame can keep its own copy until this moves.
    /// </summary>
    public int Version { get; private set; }


    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out PreferenceValue v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out PreferenceValue v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out PreferenceValue v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out PreferenceValue old) && old.Kind == PreferenceKind.Int && old.Int == value)
            return;
        Store(key, PreferenceValue.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Bitwise so that NaN equals itself and 0 and -0 stay distinct, as they are on disk.
        if (values.TryGetValue(key, out PreferenceValue old) && old.Kind == PreferenceKind.Float &&
            BitConverter.SingleToInt32Bits(old.Float) == BitConverter.SingleToInt32Bits(value))
            return;
        Store(key, PreferenceValue.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        bool had = values.TryGetValue(key, out PreferenceValue old) && old.Kind == PreferenceKind.String;
        if (had && string.Equals(old.Text, value, StringComparison.Ordinal))
            return;
        value = PreferenceFile.ReplaceLoneSurrogates(value);
        if (had && string.Equals(old.Text, value, StringComparison.Ordinal))
            return;
        Store(key, PreferenceValue.OfString(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            changed = true;
            Version++;
        }
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        changed = true;
        Version++;
    }

    /// <summary>
    /// Saves the store if anything changed since the last successful save. Returns whether it
    /// wrote the file. On failure the error goes to the log (a failure that repeats is counted,
    /// not logged again each time), the changes stay pending for the next call, and nothing is thrown.
    /// </summary>
    public bool Flush()
    {
        if (!changed || ReadOnly)
            return false;

        if (!saves.Save(values))
            return false;
        changed = false;
        FileWrites++;
        return true;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Store(string key, PreferenceValue value)
    {
        // Only new keys need checking: every key already in the store passed this once.
        if (!values.ContainsKey(key) && !PreferenceFile.IsWellFormed(key))
            throw new ArgumentException("A preference key must be well-formed UTF-16 text (it contains a lone surrogate).", nameof(key));
        values[key] = value;
        changed = true;
        Version++;
    }

    private void Load()
    {
        bool saveBack = saves.Load(values, mayWrite: !ReadOnly);
        Version++;
        if (saveBack)
        {
            changed = true;
            Flush();
        }
    }

    private void Report(string line) => errorLog?.Invoke(line);
}
