using System.Security.Cryptography;

namespace FlyingCar.Engine;

/// <summary>
/// The player's saved preferences (settings, best times, unlocked cars): ints, floats and
/// strings under string keys, held in memory and saved to one file by <see cref="Flush"/>.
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
/// checks its length and checksum. A damaged file is renamed to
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
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Action<string>? _errorLog;
    private readonly string _path;
    private readonly string _tempPath;
    private readonly string _backupTempPath;
    private readonly string _backupPath;
    private readonly SaveFailureLog _failures;
    private bool _changed;

    /// <summary>SHA-256 of the file as this store last loaded or saved it; null when it has neither.</summary>
    private byte[]? _knownHash;

    /// <summary>Opens the store saved at <paramref name="filePath"/>, or an empty one if there is no file.</summary>
    /// <param name="filePath">The preferences file. Its folder is created on the first save.</param>
    /// <param name="errorLog">Receives one line per problem (damaged file, failed save).</param>
    public PreferenceStore(string filePath, Action<string>? errorLog = null)
        : this(filePath, errorLog, TimeProvider.System)
    {
    }

    /// <summary>As the public constructor, with the clock that spaces out repeated save-failure lines.</summary>
    internal PreferenceStore(string filePath, Action<string>? errorLog, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        _path = Path.GetFullPath(filePath);
        _tempPath = _path + ".tmp";
        _backupTempPath = _path + ".bak.tmp";
        _backupPath = _path + ".bak";
        _errorLog = errorLog;
        _failures = new SaveFailureLog(Report, time);
        Load();
    }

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

    /// <summary>How many times this store has written its file (successful saves only).</summary>
    public int FileWrites { get; private set; }

    /// <summary>
    /// Goes up whenever a value is added, changed or removed (a set to the value already held leaves it), so
    /// code that reads a setting every frame can keep its own copy until this moves.
    /// </summary>
    public int Version { get; private set; }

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
        {
            _changed = true;
            Version++;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _changed = true;
        Version++;
    }

    /// <summary>
    /// Saves the store if anything changed since the last successful save. Returns whether it
    /// wrote the file. On failure the error goes to the log (a failure that repeats is counted,
    /// not logged again each time), the changes stay pending for the next call, and nothing is thrown.
    /// </summary>
    public bool Flush()
    {
        if (!_changed)
            return false;

        string? note = null;
        try
        {
            byte[] contents = PreferenceFile.Encode(_values);

            string? folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            WriteDurably(_tempPath, contents);

            switch (OnDisk(out byte[] current))
            {
                case DiskState.Missing:
                    File.Move(_tempPath, _path);
                    break;
                case DiskState.Ours:
                    // The current file becomes the backup by a copy swapped in whole, so at every moment
                    // there is a file and a backup, each old or new, never neither.
                    WriteDurably(_backupTempPath, current);
                    File.Move(_backupTempPath, _backupPath, overwrite: true);
                    File.Move(_tempPath, _path, overwrite: true);
                    break;
                default:
                    // Not what this store loaded or last saved: it must not become the backup, which may be
                    // the only sound copy left. Keep it aside for a look and put the new save in its place.
                    note = $"'{_path}' was not the file this store loaded or last saved; {MoveAside()}; the backup is kept.";
                    File.Move(_tempPath, _path, overwrite: true);
                    break;
            }

            // The rename is only durable once the folder's entries are on disk too.
            if (!string.IsNullOrEmpty(folder))
                PreferenceDisk.FlushFolder(folder);
            _knownHash = SHA256.HashData(contents);
        }
        catch (Exception e)
        {
            if (note != null)
                Report(note);
            _failures.Failed($"Preferences: could not save '{_path}' ({OneLine(e)}); the changes are kept and will be saved on the next try.", _path);
            TryDelete(_tempPath);
            TryDelete(_backupTempPath);
            return false;
        }

        if (note != null)
            Report(note);
        _failures.Succeeded(_path);
        _changed = false;
        FileWrites++;
        return true;
    }

    private enum DiskState
    {
        Missing,
        Ours,
        Other,
    }

    /// <summary>
    /// Writes a file under a temporary name and forces it to disk. Whatever a failed save or someone else
    /// left under that name goes first: the exclusive create must never open an existing FIFO (which would
    /// block) or write through a link.
    /// </summary>
    private static void WriteDurably(string path, byte[] contents)
    {
        if (PreferenceDisk.NotARegularFile(path) is "a folder")
            throw new IOException($"'{path}' is a folder");
        File.Delete(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(contents);
        // Data on the disk before the swap, so the swapped-in file is never a hole.
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Whether the file on disk is the one this store loaded or last saved, byte for byte.</summary>
    private DiskState OnDisk(out byte[] contents)
    {
        var outcome = PreferenceDisk.ReadRegularFile(_path, PreferenceFile.MaxFileBytes, out contents, out _);
        if (outcome == PreferenceDisk.ReadOutcome.Missing)
            return DiskState.Missing;
        if (outcome == PreferenceDisk.ReadOutcome.Read && _knownHash != null &&
            SHA256.HashData(contents).AsSpan().SequenceEqual(_knownHash))
            return DiskState.Ours;
        return DiskState.Other;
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
        Version++;
    }

    private void Load()
    {
        string? problem = TryLoadFile(_path, out bool exists);
        if (exists && problem == null)
            return;

        string? movedTo = exists ? MoveAside() : null;
        string? backupProblem = TryLoadFile(_backupPath, out bool backupExists);
        if (!exists && !backupExists)
            return;

        string what = !exists ? $"'{_path}' is missing"
            : problem!.StartsWith("it is ", StringComparison.Ordinal) ? $"'{_path}' cannot be read as preferences ({problem}); {movedTo}"
            : $"'{_path}' is damaged ({problem}); {movedTo}";
        if (!backupExists)
        {
            Report($"Preferences: {what}; there is no backup, starting with empty preferences.");
            return;
        }

        if (backupProblem != null)
        {
            Report($"Preferences: {what}; the backup '{_backupPath}' is damaged too ({backupProblem}), starting with empty preferences.");
            return;
        }

        Report($"Preferences: {what}; loaded the backup '{_backupPath}' instead, saving it back under the file's name now.");
        // Saved back at once, before play goes on: until then the backup would be the only copy, and a
        // crash now must not cost more than the damaged file already did.
        _changed = true;
        Flush();
    }

    /// <summary>
    /// Reads and checks one file into <see cref="_values"/>. Returns null if it loaded, else why
    /// not (the store is then left empty). Only a regular file is read, and at most
    /// <see cref="PreferenceFile.MaxFileBytes"/> of it.
    /// </summary>
    private string? TryLoadFile(string path, out bool exists)
    {
        _values.Clear();
        Version++;
        var outcome = PreferenceDisk.ReadRegularFile(path, PreferenceFile.MaxFileBytes, out byte[] contents, out string problem);
        exists = outcome != PreferenceDisk.ReadOutcome.Missing;
        if (outcome != PreferenceDisk.ReadOutcome.Read)
            return exists ? problem : null;

        string? decodeProblem = PreferenceFile.TryDecode(contents, _values);
        if (decodeProblem == null && path == _path)
            _knownHash = SHA256.HashData(contents);
        return decodeProblem;
    }

    /// <summary>Renames the damaged file (or whatever is there) out of the way; returns what happened, for the log.</summary>
    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{_path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{_path}.corrupt-{stamp}-{n}";
        try
        {
            if (PreferenceDisk.NotARegularFile(_path) is "a folder")
                Directory.Move(_path, target);
            else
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
