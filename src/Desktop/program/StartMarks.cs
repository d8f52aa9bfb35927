using System.Diagnostics;

namespace FlyingCar.Desktop;

/// <summary>
/// Milestones of the start, in milliseconds after the process started, from whichever thread reached them;
/// <c>--stats</c> prints them with the first drawn frame. A handful of entries a run, nothing after the start.
/// </summary>
internal static class StartMarks
{
    private static readonly DateTime processStart = Process.GetCurrentProcess().StartTime;
    private static readonly List<(double Ms, string What)> marks = new();

    public static double SinceProcessStart => (DateTime.Now - processStart).TotalMilliseconds;

    public static void Mark(string what)
    {
        double ms = SinceProcessStart;
        lock (marks)
            marks.Add((ms, what));
    }

    /// <summary>One line: each milestone with its time, in the order they were reached.</summary>
    public static string Describe()
    {
        lock (marks)
            return string.Join(", ", marks.OrderBy(m => m.Ms).Select(m => $"{m.What} {m.Ms:0}"));
    }
}
