using System.Security.Cryptography;

namespace FlyingCar.Engine;

/// <summary>
/// The preference store's file on disk and its backup: loading, with the fall-back to the backup and the
/// damaged file moved aside, and the durable save that swaps a new file in and keeps the old one as the
/// backup. <see cref="PreferenceStore"/> describes what a crash at any moment leaves behind.
/// </summary>
internal sealed class PreferenceSaves
{
    private readonly Action<string> report;
    private readonly string path;
    private readonly string tempPath;
    private readonly string backupTempPath;
    private readonly string backupPath;
    private readonly SaveFailureLog failures;

    /// <summary>The file, as a full path.</summary>
    public string FilePath => path;

    /// <summary>Why the last save failed, in one line; null when it worked (or none was tried).</summary>
    public string? LastFailure { get; private set; }

    /// <summary>SHA-256 of the file as this store last loaded or saved it; null when it has neither.</summary>
    private byte[]? knownHash;

    public PreferenceSaves(string path, Action<string> report, TimeProvider time)
    {
        this.path = path;
        tempPath = this.path + ".tmp";
        backupTempPath = this.path + ".bak.tmp";
        backupPath = this.path + ".bak";
        this.report = report;
        failures = new SaveFailureLog(report, time);
    }

    /// <summary>
    /// Writes <paramref name="values"/> as the new file. Returns whether it did; on failure the error goes to the
    /// log (a failure that repeats is counted, not logged again each time) and nothing is thrown.
    /// </summary>
    public bool Save(Dictionary<string, PreferenceValue> values)
    {
        string? note = null;
        try
        {
            byte[] contents = PreferenceFile.Encode(values);

            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            WriteDurably(tempPath, contents);

            switch (OnDisk(out byte[] current))
            {
                case DiskState.Missing:
                    File.Move(tempPath, path);
                    break;
                case DiskState.Ours:
                    // The current file becomes the backup by a copy swapped in whole, so at every moment
                    // there is a file and a backup, each old or new, never neither.
                    WriteDurably(backupTempPath, current);
                    File.Move(backupTempPath, backupPath, overwrite: true);
                    File.Move(tempPath, path, overwrite: true);
                    break;
                default:
                    // Not what this store loaded or last saved: it must not become the backup, which may be
                    // the only sound copy left. Keep it aside for a look and put the new save in its place.
                    note = $"'{path}' was not the file this store loaded or last saved; {MoveAside()}; the backup is kept.";
                    File.Move(tempPath, path, overwrite: true);
                    break;
            }

            // The rename is only durable once the folder's entries are on disk too.
            if (!string.IsNullOrEmpty(folder))
                PreferenceDisk.FlushFolder(folder);
            knownHash = SHA256.HashData(contents);
        }
        catch (Exception e)
        {
            if (note != null)
                Report(note);
            LastFailure = OneLine(e);
            failures.Failed($"Preferences: could not save '{path}' ({OneLine(e)}); the changes are kept and will be saved on the next try.", path);
            TryDelete(tempPath);
            TryDelete(backupTempPath);
            return false;
        }

        if (note != null)
            Report(note);
        LastFailure = null;
        failures.Succeeded(path);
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
        if (SafeFileReader.NotARegularFile(path) is "a folder")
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
        var outcome = SafeFileReader.Read(path, PreferenceFile.FileKind, out contents, out _);
        if (outcome == SafeFileReader.Outcome.Missing)
            return DiskState.Missing;
        if (outcome == SafeFileReader.Outcome.Read && knownHash != null &&
            SHA256.HashData(contents).AsSpan().SequenceEqual(knownHash))
            return DiskState.Ours;
        return DiskState.Other;
    }

    /// <summary>
    /// Loads the file into <paramref name="values"/>, or the backup when the file is missing or damaged (the
    /// damaged one moved aside). Returns true when the backup was loaded: it must then be saved back under the
    /// file's name at once, before play goes on, since until then it would be the only copy and a crash must not
    /// cost more than the damaged file already did. Without <paramref name="mayWrite"/> nothing is moved aside
    /// and the result is always false.
    /// </summary>
    public bool Load(Dictionary<string, PreferenceValue> values, bool mayWrite = true)
    {
        string? problem = TryLoadFile(path, values, out bool exists);
        if (exists && problem == null)
            return false;

        string? movedTo = !exists ? null : mayWrite ? MoveAside() : "left it in place";
        string? backupProblem = TryLoadFile(backupPath, values, out bool backupExists);
        if (!exists && !backupExists)
            return false;

        string what = !exists ? $"'{path}' is missing"
            : problem!.StartsWith("it is ", StringComparison.Ordinal) ? $"'{path}' cannot be read as preferences ({problem}); {movedTo}"
            : $"'{path}' is damaged ({problem}); {movedTo}";
        if (!backupExists)
        {
            Report($"Preferences: {what}; there is no backup, starting with empty preferences.");
            return false;
        }

        if (backupProblem != null)
        {
            Report($"Preferences: {what}; the backup '{backupPath}' is damaged too ({backupProblem}), starting with empty preferences.");
            return false;
        }

        if (!mayWrite)
        {
            Report($"Preferences: {what}; loaded the backup '{backupPath}' instead.");
            return false;
        }

        Report($"Preferences: {what}; loaded the backup '{backupPath}' instead, saving it back under the file's name now.");
        return true;
    }

    /// <summary>
    /// Reads and checks one file into <paramref name="values"/>. Returns null if it loaded, else why
    /// not (the store is then left empty). Only a regular file is read, and at most
    /// <see cref="PreferenceFile.MaxFileBytes"/> of it.
    /// </summary>
    private string? TryLoadFile(string path, Dictionary<string, PreferenceValue> values, out bool exists)
    {
        values.Clear();
        var outcome = SafeFileReader.Read(path, PreferenceFile.FileKind, out byte[] contents, out string problem);
        exists = outcome != SafeFileReader.Outcome.Missing;
        if (outcome != SafeFileReader.Outcome.Read)
            return exists ? problem : null;

        string? decodeProblem = PreferenceFile.TryDecode(contents, values);
        if (decodeProblem == null && path == this.path)
            knownHash = SHA256.HashData(contents);
        return decodeProblem;
    }

    /// <summary>Whether <paramref name="path"/> is a sound preferences file (read into <paramref name="values"/>).</summary>
    public static bool Decodes(string path, Dictionary<string, PreferenceValue> values) =>
        SafeFileReader.Read(path, PreferenceFile.FileKind, out byte[] contents, out _) == SafeFileReader.Outcome.Read
        && PreferenceFile.TryDecode(contents, values) == null;

    /// <summary>Renames the damaged file (or whatever is there) out of the way; returns what happened, for the log.</summary>
    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (SafeFileReader.NotARegularFile(path) is "a folder")
                Directory.Move(path, target);
            else
                File.Move(path, target);
            return $"moved it to '{target}'";
        }
        catch (Exception e)
        {
            return $"could not move it aside ({OneLine(e)})";
        }
    }

    private void Report(string line) => report(line);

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
