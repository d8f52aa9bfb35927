using System.Diagnostics;
using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class StartMarksTests
{
    private static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void Marks_are_told_in_the_order_reached_as_times_after_the_process_started()
    {
        // Reached from several threads, so listed out of order; the clock read "now" 500 ms after the start.
        long now = Ticks(10_000);
        var marks = new List<(long, string)>
        {
            (now - Ticks(200), "window"),
            (now - Ticks(470), "main"),
            (now, "first draw"),
            (now - Ticks(300), "engine"),
        };
        Assert.Equal("main 30, engine 200, window 300, first draw 500", StartMarks.Describe(marks, now, 500));
    }

    [Fact]
    public void The_merge_warm_up_needs_no_engine()
    {
        // It runs on a pool thread beside the start, where no engine is current.
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                StaticMerger.WarmUp();
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failed);
    }
}
