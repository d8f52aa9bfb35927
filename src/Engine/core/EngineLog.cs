using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace FlyingCar.Engine;

/// <summary>
/// The engine's info and error log. Tests read it; the desktop also copies it to a file.
/// Three things keep a bad day from getting worse here:
/// <list type="bullet">
/// <item>A sink (a <see cref="Written"/> handler) that throws is switched off, with one line to stderr; the
/// game goes on and so do the other sinks.</item>
/// <item>A warning or an error repeated word for word (a save that keeps failing, a per-frame hook that
/// throws every frame) goes to the sinks once in full, then as a count at most every
/// <see cref="RepeatSeconds"/>. <see cref="Entries"/> keeps every line (the newest 10,000 at most), so tests
/// see each one.</item>
/// <item>Control characters are escaped, so no message can start a line of its own in a log file.</item>
/// </list>
/// </summary>
public sealed class EngineLog
{
    /// <summary>A repeated warning or error is summed up at most this often (by <see cref="Now"/>).</summary>
    public const double RepeatSeconds = 5.0;

    private const int MaxEntries = 10_000;
    private const int MaxRepeatKeys = 1_000;

    private sealed class Repeat
    {
        public double LastWritten;
        public int Suppressed;
    }

    private static readonly Stopwatch Uptime = Stopwatch.StartNew();

    // Its whole room taken at once (160 KB): a log that grew as lines came allocated in whichever frame filled it,
    // and play writes lines now and then (the steering's, say) for as long as it lasts.
    private readonly List<LogEntry> entries = new(MaxEntries);
    private readonly List<Action<LogEntry>> sinks = new();
    private readonly Dictionary<(LogLevel, string), Repeat> repeats = new();
    private int pendingRepeats;

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>The clock repeats are measured on, in seconds; the engine sets its real clock.</summary>
    public Func<double> Now { get; set; } = static () => Uptime.Elapsed.TotalSeconds;

    /// <summary>Where the line about a switched-off sink goes; stderr (as it is at that moment) when null.</summary>
    public TextWriter? FailureOutput { get; set; }

    /// <summary>Raised for every line to write out (repeats summed up), on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written
    {
        add
        {
            if (value is not null)
                sinks.Add(value);
        }
        remove
        {
            if (value is not null)
                sinks.Remove(value);
        }
    }

    public void Write(LogLevel level, string message)
    {
        message = OneLine(message ?? "");
        var entry = new LogEntry(level, message);
        if (entries.Count >= MaxEntries)
            entries.RemoveRange(0, MaxEntries / 2);
        entries.Add(entry);
        if (level >= LogLevel.Warning && !FirstOrDue(level, ref message))
            return;
        Send(message == entry.Message ? entry : new LogEntry(level, message));
    }

    /// <summary>Writes the counts of repeats that are due; the engine calls this once a frame.</summary>
    public void WriteDueRepeats()
    {
        if (pendingRepeats == 0)
            return;
        double now = Now();
        foreach (var (key, r) in repeats)
        {
            if (r.Suppressed == 0 || now - r.LastWritten < RepeatSeconds)
                continue;
            var entry = new LogEntry(key.Item1, Summary(key.Item2, r, now));
            r.Suppressed = 0;
            r.LastWritten = now;
            pendingRepeats--;
            Send(entry);
        }
    }

    // True when the line is to be written now (perhaps as a count); false when it only adds to the count.
    private bool FirstOrDue(LogLevel level, ref string message)
    {
        double now = Now();
        if (!repeats.TryGetValue((level, message), out var r))
        {
            if (repeats.Count >= MaxRepeatKeys)
                ForgetQuietRepeats(now);
            repeats[(level, message)] = new Repeat { LastWritten = now };
            return true;
        }
        if (now - r.LastWritten < RepeatSeconds)
        {
            if (r.Suppressed++ == 0)
                pendingRepeats++;
            return false;
        }
        if (r.Suppressed > 0)
        {
            // This one is counted in the summary.
            r.Suppressed++;
            message = Summary(message, r, now);
            r.Suppressed = 0;
            pendingRepeats--;
        }
        r.LastWritten = now;
        return true;
    }

    private static string Summary(string message, Repeat r, double now) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{message} (repeated {r.Suppressed} more times in {now - r.LastWritten:0} s)");

    private void ForgetQuietRepeats(double now)
    {
        var stale = new List<(LogLevel, string)>();
        foreach (var (key, r) in repeats)
            if (r.Suppressed == 0 && now - r.LastWritten >= RepeatSeconds)
                stale.Add(key);
        foreach (var key in stale)
            repeats.Remove(key);
        if (repeats.Count >= MaxRepeatKeys)
        {
            repeats.Clear();
            pendingRepeats = 0;
        }
    }

    private void Send(LogEntry entry)
    {
        for (int i = 0; i < sinks.Count; i++)
        {
            var sink = sinks[i];
            try
            {
                sink(entry);
            }
            catch (Exception e)
            {
                sinks.RemoveAt(i--);
                SayOnce($"FlyingCar: a log output failed and is switched off ({e.GetType().Name}: {OneLine(e.Message)})");
            }
        }
    }

    private void SayOnce(string line)
    {
        try
        {
            (FailureOutput ?? Console.Error).WriteLine(line);
        }
        catch (Exception)
        {
            // stderr itself is gone: nothing is left to tell.
        }
    }

    /// <summary>The message with its control characters escaped (a line break becomes \n), so it stays one line.</summary>
    public static string OneLine(string message)
    {
        int i = 0;
        while (i < message.Length && (!char.IsControl(message[i]) || message[i] == '\t'))
            i++;
        if (i == message.Length)
            return message;
        var sb = new StringBuilder(message.Length + 8).Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char ch = message[i];
            switch (ch)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append(ch); break;
                default:
                    if (char.IsControl(ch))
                        sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(ch);
                    break;
            }
        }
        return sb.ToString();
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

    public void Clear()
    {
        entries.Clear();
        repeats.Clear();
        pendingRepeats = 0;
    }
}
