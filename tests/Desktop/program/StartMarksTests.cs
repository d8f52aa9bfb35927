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

    [Theory]
    [InlineData("Name:\tFlyingCar\nVmPeak:\t 2000000 kB\nVmHWM:\t  183420 kB\nVmRSS:\t  170000 kB\n", 183420L)]
    [InlineData("VmRSS:\t1 kB\r\nVmHWM:\t42 kB\r\n", 42L)]
    [InlineData("VmHWM:\t 77", 77L)]
    [InlineData("VmHWMx: 5 kB\nVmHWM: lots kB\n", null)]
    [InlineData("VmPeak:\t 2000000 kB\nVmRSS:\t 170000 kB\n", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_peak_resident_size_is_read_from_its_own_line_only(string? status, long? kib)
    {
        // VmPeak (the address space) and VmRSS (now) sit beside it and are not the peak.
        Assert.Equal(kib, StartMarks.PeakResidentKiB(status));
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
