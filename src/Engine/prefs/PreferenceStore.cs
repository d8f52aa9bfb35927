namespace FlyingCar.Engine;

/// <summary>
/// The player's saved preferences (settings, best times, unlocked cars): ints, floats and
/// strings under string keys, held in memory and saved to one file by <see cref="Flush"/>.
/// </summary>
/// <remarks>
/// <para>
/// Not thread-safe, on purpose: the game reads and writes preferences from its main thread
/// only. Also only one store may own a given file at a time; two stores (or two running copies
/// of the game) on the same file would overwrite each other's saves.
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
/// <c>&lt;file&gt;.bak</c>. A crash at any moment leaves either the old or the new file in
/// place, never a half-written one. Loading checks the file's length and checksum; a damaged
/// file is renamed to <c>&lt;file&gt;.corrupt-&lt;UTC time&gt;</c> and the store falls back to
/// the backup if that is sound, else starts empty. Problems are reported on the error log
/// given to the constructor; neither loading nor <see cref="Flush"/> throws on I/O failure.
/// </para>
/// <para>
/// Any text is allowed in values. A lone UTF-16 surrogate (half of a split emoji, say) cannot
/// be saved as such, so string values have lone surrogates replaced by U+FFFD when set. Keys
/// must be well-formed UTF-16.
/// </para>
/// </remarks>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Action<string>? _errorLog;
    private readonly string _path;
    private readonly string _tempPath;
    private readonly string _backupPath;
    private bool _changed;

    /// <summary>Opens the store saved at <paramref name="filePath"/>, or an empty one if there is no file.</summary>
    /// <param name="filePath">The preferences file. Its folder is created on the first save.</param>
    /// <param name="errorLog">Receives one line per problem (damaged file, failed save).</param>
    public PreferenceStore(string filePath, Action<string>? errorLog = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        _path = Path.GetFullPath(filePath);
        _tempPath = _path + ".tmp";
        _backupPath = _path + ".bak";
        _errorLog = errorLog;
        Load();
    }

    /// <summary>How many times this store has written its file (successful saves only).</summary>
    public int FileWrites { get; private set; }

    /// <summary>
    /// The folder where the game keeps per-user data: <c>$XDG_DATA_HOME/appName</c> or
    /// <c>~/.local/share/appName</c> on Linux, the local application data folder elsewhere.
    /// </summary>
    public static string DefaultDataDirectory(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (OperatingSystem.IsLinux())
        {
            return LinuxDataDirectory(
                appName,
                Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home
                    ? home
                    : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }

        return Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify),
            appName);
    }

    /// <summary>
    /// XDG rule: $XDG_DATA_HOME when set to an absolute path (a relative one is to be ignored),
    /// otherwise ~/.local/share.
    /// </summary>
    internal static string LinuxDataDirectory(string appName, string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, appName)
            : Path.Combine(home, ".local", "share", appName);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out PreferenceValue v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out PreferenceValue v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out PreferenceValue v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out PreferenceValue old) && old.Kind == PreferenceKind.Int && old.Int == value)
            return;
        Store(key, PreferenceValue.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Bitwise so that NaN equals itself and 0 and -0 stay distinct, as they are on disk.
        if (_values.TryGetValue(key, out PreferenceValue old) && old.Kind == PreferenceKind.Float &&
            BitConverter.SingleToInt32Bits(old.Float) == BitConverter.SingleToInt32Bits(value))
            return;
        Store(key, PreferenceValue.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        bool had = _values.TryGetValue(key, out PreferenceValue old) && old.Kind == PreferenceKind.String;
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
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
            _changed = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _changed = true;
    }

    /// <summary>
    /// Saves the store if anything changed since the last successful save. Returns whether it
    /// wrote the file. On failure the error goes to the log, the changes stay pending for the
    /// next call, and nothing is thrown.
    /// </summary>
    public bool Flush()
    {
        if (!_changed)
            return false;

        try
        {
            byte[] contents = PreferenceFile.Encode(_values);

            string? folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                // Data on the disk before the swap below, so the swapped-in file is never a hole.
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(_path))
                File.Replace(_tempPath, _path, _backupPath, ignoreMetadataErrors: true);
            else
                File.Move(_tempPath, _path);
        }
        catch (Exception e)
        {
            Report($"Preferences: could not save '{_path}' ({OneLine(e)}); the changes are kept and will be saved on the next try.");
            TryDelete(_tempPath);
            return false;
        }

        _changed = false;
        FileWrites++;
        return true;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Store(string key, PreferenceValue value)
    {
        // Only new keys need checking: every key already in the store passed this once.
        if (!_values.ContainsKey(key) && !PreferenceFile.IsWellFormed(key))
            throw new ArgumentException("A preference key must be well-formed UTF-16 text (it contains a lone surrogate).", nameof(key));
        _values[key] = value;
        _changed = true;
    }

    private void Load()
    {
        string? problem = TryLoadFile(_path, out bool exists);
        if (!exists)
            return;
        if (problem == null)
            return;

        string movedTo = MoveAside();
        string fallback;
        string? backupProblem = TryLoadFile(_backupPath, out bool backupExists);
        if (!backupExists)
        {
            fallback = $"there is no backup, starting with empty preferences";
        }
        else if (backupProblem != null)
        {
            fallback = $"the backup '{_backupPath}' is damaged too ({backupProblem}), starting with empty preferences";
        }
        else
        {
            fallback = $"loaded the backup '{_backupPath}' instead";
            // The main file is gone now; save the recovered state back under its name on the
            // next flush, or a restart without changes would come up empty.
            _changed = _values.Count > 0;
        }

        Report($"Preferences: '{_path}' is damaged ({problem}); {movedTo}; {fallback}.");
    }

    /// <summary>
    /// Reads and checks one file into <see cref="_values"/>. Returns null if it loaded, else why
    /// not (the store is then left empty).
    /// </summary>
    private string? TryLoadFile(string path, out bool exists)
    {
        _values.Clear();
        exists = false;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            exists = true;
            if (info.Length > PreferenceFile.MaxFileBytes)
                return $"the file is {info.Length} bytes, far too big to be preferences";
            return PreferenceFile.TryDecode(File.ReadAllBytes(path), _values);
        }
        catch (Exception e)
        {
            exists = true;
            _values.Clear();
            return $"could not be read: {OneLine(e)}";
        }
    }

    /// <summary>Renames the damaged file out of the way; returns what happened, for the log.</summary>
    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{_path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{_path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(_path, target);
            return $"moved it to '{target}'";
        }
        catch (Exception e)
        {
            return $"could not move it aside ({OneLine(e)})";
        }
    }

    private void Report(string line) => _errorLog?.Invoke(line);

    private static string OneLine(Exception e) =>
        $"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // Best effort: a stale temp file is overwritten by the next save anyway.
        }
    }
}
