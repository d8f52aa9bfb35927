namespace FlyingCar.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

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

/// <summary>The log the game writes to: the current engine's.</summary>
public static class Log
{
    public static void Info(string message) => GameEngine.Current.Log.Write(LogLevel.Info, message);
    public static void Warning(string message) => GameEngine.Current.Log.Write(LogLevel.Warning, message);
    public static void Error(string message) => GameEngine.Current.Log.Write(LogLevel.Error, message);
}
