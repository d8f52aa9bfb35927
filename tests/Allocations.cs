namespace FlyingCar.Tests;

/// <summary>
/// Managed allocation measured so that only a steady cost shows: a window of work runs again until one run of it
/// allocates nothing, at most <see cref="Windows"/> times, and the least any run allocated counts. Work that
/// allocates every time shows in every window; a one-off (the runtime compiling a hot method again at a higher
/// tier, a cache filled the first time, a list growing to its working size) shows in one window only. Only this
/// thread's allocation counts, never the test runner's, a finalizer's or what another test left running.
/// </summary>
internal static class Allocations
{
    /// <summary>The most windows a measurement runs.</summary>
    public const int Windows = 4;

    /// <summary>The least bytes any run of <paramref name="window"/> allocated on this thread.</summary>
    public static long Least(Action window) => Least(() =>
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    });

    /// <summary>
    /// The least bytes any run of <paramref name="measure"/> counted, for a window that measures only part of its
    /// work itself (with <see cref="GC.GetAllocatedBytesForCurrentThread"/>) and returns what it counted.
    /// </summary>
    public static long Least(Func<long> measure)
    {
        long least = long.MaxValue;
        for (int i = 0; i < Windows && least > 0; i++)
            least = Math.Min(least, measure());
        return least;
    }
}
