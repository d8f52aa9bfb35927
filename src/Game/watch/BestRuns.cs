using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The best won run of each level and chase in a run store, found with one listing of the store's files and kept
/// up to date as runs finish, so asking for it (the level selection, every mission start) reads no folder; and each
/// best run's path for its ghost, read once.
/// </summary>
public sealed class BestRuns
{
    private readonly RunStore? store;
    private readonly Dictionary<(RunMode, int), StoredRun> best = new();
    private readonly Dictionary<string, GhostPath?> paths = new(StringComparer.Ordinal);
    private bool listed;

    public BestRuns(RunStore? store, RunRecorder? recorder)
    {
        this.store = store;
        if (recorder != null)
            recorder.RunFinished += run => Finished(run, recorder.LastPath);
    }

    /// <summary>The best won run of mission <paramref name="number"/> of <paramref name="mode"/>, or null.</summary>
    public StoredRun? Of(RunMode mode, int number)
    {
        if (!listed)
            List();
        return best.TryGetValue((mode, number), out var r) ? r : null;
    }

    /// <summary>The best run itself, read and checked from its file; null with why.</summary>
    public RunRecord? Load(RunMode mode, int number, out string problem)
    {
        problem = "no best run";
        if (store is null || Of(mode, number) is not { } stored)
            return null;
        return store.Load(stored.Path, out problem);
    }

    /// <summary>The path of the best run's car, for the ghost; null when there is no best run or it does not read.</summary>
    public GhostPath? PathOf(RunMode mode, int number)
    {
        if (store is null || Of(mode, number) is not { } stored)
            return null;
        if (!paths.TryGetValue(stored.Path, out var path))
        {
            path = store.Load(stored.Path, out _) is { } run ? GhostPath.Of(run) : null;
            paths[stored.Path] = path;
        }
        return path;
    }

    // The store's files by their headers alone (the rest checked by its checksum, not unpacked): the listing
    // comes at the first menu or mission, and a best run is read whole only when it is raced or watched. A file
    // that does not check out is left to the store, which says so when it lists.
    private void List()
    {
        listed = true;
        if (store is null)
            return;
        string[] files;
        try
        {
            files = Directory.Exists(store.Folder) ? Directory.GetFiles(store.Folder, "*" + RunFile.Extension) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string path in files)
        {
            if (RunFile.Load(path, store.Build, out _, headerOnly: true) is { } run)
                Offer(new StoredRun(path, run.Header));
        }
    }

    private void Finished(RunRecord run, string? path)
    {
        if (path != null && listed)
            Offer(new StoredRun(path, run.Header));
    }

    private void Offer(StoredRun r)
    {
        var h = r.Header;
        if (h.Outcome != RunOutcome.Won)
            return;
        if (!best.TryGetValue((h.Mode, h.Number), out var old) || h.MissionSeconds < old.Header.MissionSeconds)
            best[(h.Mode, h.Number)] = r;
    }
}

/// <summary>
/// WATCH and WATCH BEST on one engine: the run just played (still recorded while its end panel shows) or a
/// mission's best run, played on a <see cref="WatchScreen"/> over the scene.
/// </summary>
public sealed class RunViewer : IRunViewer
{
    private readonly RunRecorder recorder;
    private readonly BestRuns bests;
    private readonly Action<GameEngine, string>? install;
    private readonly GameEngine engine;

    public RunViewer(GameEngine engine, RunRecorder recorder, BestRuns bests, Action<GameEngine, string>? install)
    {
        this.engine = engine;
        this.recorder = recorder;
        this.bests = bests;
        this.install = install;
    }

    public bool WatchLatest() => Watch(recorder.SoFar() ?? recorder.Last, "the run just played");

    public bool WatchBest(RunMode kind, int number) =>
        Watch(bests.Load(kind, number, out string problem), "the best run of " + (kind == RunMode.Chase ? "chase " : "level ") + number, problem);

    public bool HasBest(RunMode kind, int number) => bests.Of(kind, number) is not null;

    private bool Watch(RunRecord? run, string what, string problem = "none was recorded")
    {
        if (WatchScreen.Of(engine) is not null)
            return false;
        if (run is null)
        {
            engine.Log.Write(LogLevel.Warning, $"watch: {what} cannot be played: {problem}");
            return false;
        }
        var watching = RunWatching.Start(run, install, engine, out problem);
        if (watching is null)
        {
            engine.Log.Write(LogLevel.Warning, $"watch: {what} cannot be played: {problem}");
            return false;
        }
        WatchScreen.Open(watching);
        return true;
    }

    /// <summary>
    /// Gives <paramref name="engine"/> everything that keeps and uses its runs' records: the check of a won run by
    /// its recording (for the best times), the ghost's best runs, and WATCH / WATCH BEST.
    /// </summary>
    public static void Install(GameEngine engine, RunRecorder recorder, RunStore? store, Action<GameEngine, string>? install)
    {
        var bests = new BestRuns(store, recorder);
        RunChecks.Of(engine).Checker = new PlaybackChecker(recorder, install, engine);
        GhostPaths.Of(engine).Source = bests.PathOf;
        RunViewing.Of(engine).Viewer = new RunViewer(engine, recorder, bests, install);
    }
}
