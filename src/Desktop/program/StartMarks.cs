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
