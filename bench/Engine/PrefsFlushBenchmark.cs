/*
 * Saves two preferences once, then times repeated flushes of the unchanged store and compares its
 * write counter and the file's timestamp from before and after.
 */
using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>A preference flush with nothing changed: should touch no file and cost next to nothing.</summary>
public sealed class PrefsFlushBenchmark : Benchmark
{
    public override string Name => "engine.prefs-flush";
    public override string Description => "Prefs.Flush with nothing changed since the last save (file writes and time)";
    public override int Order => 30;

    public override void Run(BenchContext context)
    {
        using var b = new BenchHost(1f / 60f);
        b.Build(_ => { });
        var prefs = b.Engine.Prefs;
        prefs.SetInt("coin", 100);
        prefs.SetString("control", "tilt");
        // Puts both values on disk, so the measured flushes start with nothing pending and the
        // folder holds a file to look up below.
        prefs.Flush();
        // Writing the same values again is no change either.
        prefs.SetInt("coin", 100);
        // Read after the setup save, so that write is left out of the difference taken at the end,
        // which spans both the timing and the allocation runs.
        int writes = prefs.FileWrites;
        var file = Directory.GetFiles(b.DataDirectory)[0];
        var stamp = File.GetLastWriteTimeUtc(file);
        Action flush = () => Prefs.Flush();
        var (median, _) = Measure.Microseconds(flush, context.Repetitions, 100);
        var bytes = Measure.Allocation(flush, 1000, 10);
        int extra = prefs.FileWrites - writes;
        bool touched = File.GetLastWriteTimeUtc(file) != stamp;
        context.Report(Name, "file writes", extra, "writes", 0, touched ? "file changed on disk" : "file untouched");
        context.Report(Name, "flush median", median, "us", 1.0);
        context.ReportAllocation(Name, bytes, 1000, "B/call");
    }
}
