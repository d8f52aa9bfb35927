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

    private readonly Action<string> log;
    private readonly TimeProvider time;
    private string? lastFailure;
    private long lastLoggedAt;
    private int unlogged;
    private int streak;

    public SaveFailureLog(Action<string> log, TimeProvider time)
    {
        this.log = log;
        this.time = time;
    }

    /// <summary>One failed save; <paramref name="line"/> is the full message, without line breaks.</summary>
    public void Failed(string line, string file)
    {
        streak++;
        long now = time.GetTimestamp();
        if (!string.Equals(line, lastFailure, StringComparison.Ordinal))
        {
            LogUnlogged(file);
            lastFailure = line;
            lastLoggedAt = now;
            log(line);
            return;
        }

        unlogged++;
        if (time.GetElapsedTime(lastLoggedAt, now).TotalSeconds >= RepeatSeconds)
        {
            LogUnlogged(file);
            lastLoggedAt = now;
        }
    }

    /// <summary>A save that worked: closes a run of failures with one line.</summary>
    public void Succeeded(string file)
    {
        if (streak == 0)
            return;
        // After a single failure its own line says enough; after more, this line counts them all.
        unlogged = 0;
        if (streak > 1)
            log($"Preferences: saved '{file}' again after {streak} failed tries.");
        streak = 0;
        lastFailure = null;
    }

    private void LogUnlogged(string file)
    {
        if (unlogged == 0)
            return;
        log($"Preferences: saving '{file}' failed {unlogged} more {(unlogged == 1 ? "time" : "times")} the same way.");
        unlogged = 0;
    }
}
