namespace FlyingCar.Engine;

/// <summary>
/// Keeps a save that fails over and over (every frame, say) from flooding the log: the first failure is
/// logged in full; the same failure again only adds to a count, logged at most once every
/// <see cref="RepeatSeconds"/>; a different failure is logged in full; the first save that works again says
/// how many tries failed before it (when more than one did).
/// </summary>
internal sealed class SaveFailureLog
{
    public const double RepeatSeconds = 5;

    private readonly Action<string> _log;
    private readonly TimeProvider _time;
    private string? _lastFailure;
    private long _lastLoggedAt;
    private int _unlogged;
    private int _streak;

    public SaveFailureLog(Action<string> log, TimeProvider time)
    {
        _log = log;
        _time = time;
    }

    /// <summary>One failed save; <paramref name="line"/> is the full message, without line breaks.</summary>
    public void Failed(string line, string file)
    {
        _streak++;
        long now = _time.GetTimestamp();
        if (!string.Equals(line, _lastFailure, StringComparison.Ordinal))
        {
            LogUnlogged(file);
            _lastFailure = line;
            _lastLoggedAt = now;
            _log(line);
            return;
        }

        _unlogged++;
        if (_time.GetElapsedTime(_lastLoggedAt, now).TotalSeconds >= RepeatSeconds)
        {
            LogUnlogged(file);
            _lastLoggedAt = now;
        }
    }

    /// <summary>A save that worked: closes a run of failures with one line.</summary>
    public void Succeeded(string file)
    {
        if (_streak == 0)
            return;
        // After a single failure its own line says enough; after more, this line counts them all.
        _unlogged = 0;
        if (_streak > 1)
            _log($"Preferences: saved '{file}' again after {_streak} failed tries.");
        _streak = 0;
        _lastFailure = null;
    }

    private void LogUnlogged(string file)
    {
        if (_unlogged == 0)
            return;
        _log($"Preferences: saving '{file}' failed {_unlogged} more {(_unlogged == 1 ? "time" : "times")} the same way.");
        _unlogged = 0;
    }
}
