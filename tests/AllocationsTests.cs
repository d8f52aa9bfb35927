/*
 * Checks that Allocations.Least reports a steady cost but leaves out a one-off and another
 * thread's work, using windows whose allocations are known beforehand.
 */
using Xunit;

namespace FlyingCar.Tests;

public class AllocationsTests
{
    [Fact]
    public void Work_that_allocates_every_time_counts_and_a_one_off_does_not()
    {
        var kept = new List<object>();
        Assert.True(Allocations.Least(() => kept.Add(new byte[100])) >= 100);
        Assert.Equal(Allocations.Windows, kept.Count);

        int runs = 0;
        Assert.Equal(0, Allocations.Least(() =>
        {
            if (runs++ == 0)
                kept.Add(new byte[100]);
        }));
        // The first run allocates; the second counts 0 bytes, which ends the loop with two of the
        // four windows unused.
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Another_thread_s_allocation_does_not_count()
    {
        var kept = new List<object>();
        using var go = new SemaphoreSlim(0);
        using var done = new SemaphoreSlim(0);
        var other = new Thread(() =>
        {
            for (int i = 0; i < Allocations.Windows; i++)
            {
                go.Wait();
                kept.Add(new byte[10_000]);
                done.Release();
            }
        });
        other.Start();
        long least = Allocations.Least(() =>
        {
            go.Release();
            done.Wait();
        });
        // Measuring stops at the first window that counts 0, perhaps with the other thread still
        // waiting for three more turns; these releases let its loop finish so that Join returns.
        go.Release(Allocations.Windows);
        other.Join();
        Assert.True(least < 10_000, $"{least} B counted");
        Assert.NotEmpty(kept);
    }
}
