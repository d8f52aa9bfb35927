using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A run kept in the store: its file and its header (checked whole when it was listed).</summary>
public sealed record StoredRun(string Path, RunHeader Header);

/// <summary>
/// The data folder's <c>replays/</c>: one file per finished run, the last <see cref="KeepLast"/> runs and the
/// best won run of each level and chase level kept, older ones deleted as a new one is saved. A file that does not
/// check out (cut short, damaged, too big, of another build or another kind) is said in one line, once, and is
/// never listed, played, counted or deleted: nothing of the folder changes for it.
/// </summary>
public sealed class RunStore
{
    public const string FolderName = "replays";
    public const int KeepLast = 50;

    private readonly Action<string> report;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private int saved;

    /// <param name="report">Where the one line about a bad file or a failed save goes.</param>
    public RunStore(string dataFolder, Guid build, Action<string>? report = null)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        Build = build;
        this.report = report ?? (_ => { });
    }

    public string Folder { get; }
    public Guid Build { get; }

    /// <summary>Every good run of this build, newest first.</summary>
    public IReadOnlyList<StoredRun> List()
    {
        var runs = new List<StoredRun>();
        string[] files;
        try
        {
            files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + RunFile.Extension) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"{FolderName}: cannot be listed ({EngineLog.OneLine(e.Message)})");
            return runs;
        }
        foreach (var path in files)
        {
            if (RunFile.Load(path, Build, out string problem) is { } run)
                runs.Add(new StoredRun(path, run.Header));
            else if (reported.Add(path))
                Say($"{Path.Combine(FolderName, Path.GetFileName(path))}: {problem}; not played or counted");
        }
        runs.Sort((a, b) => b.Header.RecordedUtc.CompareTo(a.Header.RecordedUtc) is int c and not 0 ? c : string.CompareOrdinal(b.Path, a.Path));
        return runs;
    }

    /// <summary>The run a file holds, checked whole; null with why.</summary>
    public RunRecord? Load(string path, out string problem) => RunFile.Load(path, Build, out problem);

    /// <summary>The fastest won run of a mission, or null.</summary>
    public StoredRun? Best(RunMode mode, int number) => BestOf(List(), mode, number);

    private static StoredRun? BestOf(IEnumerable<StoredRun> runs, RunMode mode, int number)
    {
        StoredRun? best = null;
        foreach (var r in runs)
            if (r.Header.Mode == mode && r.Header.Number == number && r.Header.Outcome == RunOutcome.Won &&
                (best is null || r.Header.MissionSeconds < best.Header.MissionSeconds))
                best = r;
        return best;
    }

    /// <summary>Keeps a finished run as a new file and lets the oldest go; the file's path, or null (said why).</summary>
    public string? Save(RunRecord run)
    {
        var h = run.Header;
        string name = string.Create(CultureInfo.InvariantCulture,
            $"{h.RecordedUtc:yyyyMMdd'T'HHmmssfff'Z'}-{(h.Mode == RunMode.Chase ? "chase" : "level")}{h.Number:00}-{h.Outcome.ToString().ToLowerInvariant()}-{saved++}{RunFile.Extension}");
        string path = Path.Combine(Folder, name);
        if (DurableFile.TryCreate(path, RunFile.Write(run)) is { } why)
        {
            Say($"{FolderName}/{name}: {why}; the run is not kept");
            return null;
        }
        Prune();
        return path;
    }

    /// <summary>Deletes the good runs that are neither among the last <see cref="KeepLast"/> nor a mission's best won run.</summary>
    public void Prune()
    {
        var runs = List();
        var keep = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < runs.Count && i < KeepLast; i++)
            keep.Add(runs[i].Path);
        foreach (var r in runs)
            if (r.Header.Outcome == RunOutcome.Won && BestOf(runs, r.Header.Mode, r.Header.Number) is { } best)
                keep.Add(best.Path);
        foreach (var r in runs)
        {
            if (keep.Contains(r.Path))
                continue;
            try
            {
                File.Delete(r.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Say($"{FolderName}/{Path.GetFileName(r.Path)}: cannot be deleted ({EngineLog.OneLine(e.Message)})");
            }
        }
    }

    private void Say(string line)
    {
        try
        {
            report(line);
        }
        catch (Exception)
        {
            // Saying it must never stop a run being kept.
        }
    }
}
