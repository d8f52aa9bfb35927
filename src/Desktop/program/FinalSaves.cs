using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>
/// Whether the last saves of a run reached the disk, and the line the program closes with: "saved and closed"
/// after a signal only when they did; otherwise one line that names the file that was not saved and why, and
/// the exit code says so.
/// </summary>
internal sealed class FinalSaves
{
    /// <summary>The exit code of a run whose last save did not reach the disk.</summary>
    public const int ExitNotSaved = 1;

    /// <summary>The first store left with unsaved changes, and why its last save failed.</summary>
    public string? Problem { get; private set; }

    /// <summary>The run played from a data folder it could not write, as it said when it started.</summary>
    public bool ReadOnlyRun { get; private set; }

    /// <summary>Saves <paramref name="store"/> for the last time and notes whether that reached the disk.</summary>
    public void Flush(PreferenceStore store)
    {
        store.Flush();
        Check(store);
    }

    /// <summary>
    /// Notes whether <paramref name="store"/>, already saved for the last time, still holds changes. A store on
    /// a data folder that could not be written from the start is not a failure: the player was told at the start
    /// that this run saves nothing.
    /// </summary>
    public void Check(PreferenceStore store)
    {
        if (store.ReadOnly)
        {
            ReadOnlyRun = true;
            return;
        }
        if (Problem is null && store.HasUnsavedChanges)
            Problem = $"{Paths.Show(store.FilePath)} ({EngineLog.OneLine(store.LastSaveFailure ?? "the save did not happen")})";
    }

    /// <summary>
    /// Writes the closing line (after a signal, or where something was not saved) and returns the exit code:
    /// <paramref name="code"/> when everything reached the disk, otherwise <see cref="ExitNotSaved"/>.
    /// </summary>
    public int Close(int code, string? signal, TextWriter error)
    {
        string said = signal is null ? "" : $"{signal} received: ";
        if (Problem is { } problem)
        {
            error.WriteLine($"FlyingCar: {said}closed without saving the latest progress and settings: could not write {problem}");
            return ExitNotSaved;
        }
        if (ReadOnlyRun)
        {
            if (signal is not null)
                error.WriteLine($"FlyingCar: {said}closed; nothing was saved, the data folder cannot be written");
            return code;
        }
        if (signal is not null)
            error.WriteLine($"FlyingCar: {said}saved and closed");
        return code;
    }
}
