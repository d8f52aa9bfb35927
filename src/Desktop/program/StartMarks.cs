using System.Diagnostics;

namespace FlyingCar.Desktop;

/// <summary>
/// Milestones of the start, in milliseconds after the process started, from whichever thread reached them;
/// <c>--stats</c> prints them with the first drawn frame. A handful of entries a run, nothing after the start.
/// A mark only reads the monotonic clock: when the process started is looked up once, when the marks are
/// described (asking the system for it and reading the local clock the first time took about 17 ms of the
/// start here, on the way to the first frame, in every start whether or not anyone printed the marks).
/// </summary>
internal static class StartMarks
{
    private static readonly List<(long Ticks, string What)> Marks = new();

    public static void Mark(string what)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Marks)
            Marks.Add((now, what));
    }

    /// <summary>Milliseconds from the process's start to now.</summary>
    public static double SinceProcessStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// The process's peak resident memory so far and what the managed heap holds and has handed out since the
    /// start, as one phrase for <c>--stats</c>; the peak is left out where the system does not say it.
    /// </summary>
    public static string DescribeMemory()
    {
        string? status = null;
        try
        {
            status = File.ReadAllText("/proc/self/status");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        const double MiB = 1024.0 * 1024.0;
        string managed = $"managed heap {GC.GetTotalMemory(false) / MiB:0.0} MiB ({GC.GetTotalAllocatedBytes() / MiB:0.0} MiB allocated, {GC.CollectionCount(0)} collections)";
        string compiled = $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms";
        return PeakResidentKiB(status) is long kib ? $"peak memory {kib / 1024.0:0.0} MiB, {managed}; {compiled}" : $"{managed}; {compiled}";
    }

    /// <summary>The peak resident size (VmHWM) in a /proc status text, in KiB; null where it has none.</summary>
    internal static long? PeakResidentKiB(string? status)
    {
        if (status is null)
            return null;
        foreach (var line in status.AsSpan().EnumerateLines())
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal))
                continue;
            var value = line[6..].Trim();
            if (value.EndsWith("kB", StringComparison.Ordinal))
                value = value[..^2].TrimEnd();
            return long.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long kib) ? kib : null;
        }
        return null;
    }

    /// <summary>One line: each milestone with its time, in the order they were reached.</summary>
    public static string Describe()
    {
        long now = Stopwatch.GetTimestamp();
        double nowMs = SinceProcessStart;
        lock (Marks)
            return Describe(Marks, now, nowMs);
    }

    /// <summary>
    /// The marks as times after the process started, given that <paramref name="nowTicks"/> on the monotonic
    /// clock was <paramref name="nowMs"/> after it.
    /// </summary>
    internal static string Describe(IEnumerable<(long Ticks, string What)> reached, long nowTicks, double nowMs) =>
        string.Join(", ", reached.OrderBy(m => m.Ticks)
            .Select(m => $"{m.What} {nowMs - Stopwatch.GetElapsedTime(m.Ticks, nowTicks).TotalMilliseconds:0}"));
}
