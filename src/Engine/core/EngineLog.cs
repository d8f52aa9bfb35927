namespace FlyingCar.Engine;

/// <summary>The engine's info and error log. Tests read it; the desktop also copies it to a file.</summary>
public sealed class EngineLog
{
    private readonly List<LogEntry> entries = new();
    private const int MaxEntries = 10_000;

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Raised for every line written, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (entries.Count >= MaxEntries)
            entries.RemoveRange(0, MaxEntries / 2);
        entries.Add(entry);
        Written?.Invoke(entry);
    }

    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (var e in entries)
            if (e.Message == message && (level is null || e.Level == level))
                return true;
        return false;
    }

    public int Count(string message, LogLevel? level = null)
    {
        int n = 0;
        foreach (var e in entries)
            if (e.Message == message && (level is null || e.Level == level))
                n++;
        return n;
    }

    public void Clear() => entries.Clear();
}
