using Microsoft.Win32.SafeHandles;

namespace FlyingCar.Bench;

/// <summary>
/// The level-10 fight as played, headless, for many game-minutes on end, the process's resident memory, the managed
/// heap and the methods the runtime has compiled printed at the end of each game-minute. Headless frames run some
/// fifty times faster than play, so the runtime's tiered compiler is still at work for the first 20-40 game-minutes
/// (about two seconds), and each batch of methods it compiles takes code memory: those minutes are the settling,
/// reported apart. Once it has compiled nothing for <see cref="QuietMinutes"/> minutes running, the next
/// <see cref="Measured"/> minutes are the measurement: how much the resident memory grew over them, and the managed
/// bytes the frames allocated in them.
/// </summary>
public sealed class FightMemoryBenchmark : Benchmark
{
    public override string Name => "game.fight-memory";
    public override string Description => "level 10 fight as played for game-minutes on end: resident memory and managed heap each minute";
    public override int Order => 217;

    private const int FramesPerMinute = 60 * 50;
    private const int QuietMinutes = 10;
    private const int MaxSettling = 120;
    private const int Measured = 30;

    /// <summary>Resident growth allowed over the measured minutes: a few pages of the runtime's own bookkeeping.</summary>
    private const double RssMarginMiB = 0.25;

    public override void Run(BenchContext context)
    {
        using var fight = new LevelFight(heavyFire: false);
        using var rss = new ResidentMemory();
        int frames = Measure.Smoke ? Measure.SmokeCalls : FramesPerMinute;
        int gen0 = GC.CollectionCount(0);
        long startRss = rss.Read(), settledRss = startRss, lastRss = startRss, frameBytes = 0, settledMethods = 0;
        long startMethods = System.Runtime.JitInfo.GetCompiledMethodCount(), methods = startMethods;
        int minute = 0, quiet = 0, settledAt = -1;
        while (minute < MaxSettling + Measured && (settledAt < 0 || minute < settledAt + Measured))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < frames; f++)
                fight.Frame();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            minute++;
            long resident = rss.Read(), now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == methods ? quiet + 1 : 0;
            methods = now;
            if (settledAt >= 0)
                frameBytes += allocated;
            Console.WriteLine($"   minute {minute,3}: resident {resident / 1048576.0,8:0.000} MiB (anonymous {rss.Anonymous / 1048576.0:0.000}), " +
                $"managed heap {GC.GetTotalMemory(false) / 1048576.0:0.000} MiB, frames allocated {allocated} B, " +
                $"{now} methods compiled, gen0 collections {GC.CollectionCount(0) - gen0}, {fight.InFlight()} in flight");
            lastRss = resident;
            if (settledAt < 0 && (quiet >= QuietMinutes || Measure.Smoke))
            {
                settledAt = minute;
                settledRss = resident;
                settledMethods = now;
            }
        }
        if (settledAt < 0)
        {
            context.Report(Name, "settling", MaxSettling, "game-minutes", null, "the runtime kept compiling: nothing measured");
            return;
        }
        context.Report(Name, "settling: resident growth", (settledRss - startRss) / 1048576.0, "MiB", null,
            $"game-minutes 1-{settledAt}, while the runtime compiled {System.Runtime.JitInfo.GetCompiledMethodCount() - startMethods} methods");
        context.Report(Name, "resident growth, settled", (lastRss - settledRss) / 1048576.0, "MiB", RssMarginMiB,
            $"game-minutes {settledAt + 1}-{minute}: {settledRss / 1048576.0:0.000} to {lastRss / 1048576.0:0.000} MiB, " +
            $"{methods - settledMethods} methods compiled meanwhile");
        context.Report(Name, "frames allocated, settled", frameBytes, "B", 0.0,
            $"{(minute - settledAt) * frames} frames; {GC.CollectionCount(0) - gen0} gen0 collections in the whole run");
    }
}

/// <summary>
/// Reads the process's resident and anonymous resident bytes from /proc/self/status into a kept buffer, so a
/// reading allocates nothing and leaves the managed heap as the frames left it. Zero where there is no /proc.
/// </summary>
internal sealed class ResidentMemory : IDisposable
{
    private readonly SafeFileHandle? handle;
    private readonly byte[] buffer = new byte[8192];

    public ResidentMemory()
    {
        try
        {
            handle = File.OpenHandle("/proc/self/status");
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Anonymous resident bytes at the last <see cref="Read"/>: the heaps, without mapped files.</summary>
    public long Anonymous { get; private set; }

    /// <summary>Resident bytes now.</summary>
    public long Read()
    {
        if (handle is null)
            return 0;
        int n = RandomAccess.Read(handle, buffer, 0);
        var text = buffer.AsSpan(0, n);
        Anonymous = Kilobytes(text, "RssAnon:"u8) * 1024;
        return Kilobytes(text, "VmRSS:"u8) * 1024;
    }

    private static long Kilobytes(ReadOnlySpan<byte> text, ReadOnlySpan<byte> key)
    {
        int at = text.IndexOf(key);
        if (at < 0)
            return 0;
        long v = 0;
        for (int i = at + key.Length; i < text.Length && text[i] != (byte)'\n'; i++)
            if (text[i] is >= (byte)'0' and <= (byte)'9')
                v = v * 10 + (text[i] - '0');
        return v;
    }

    public void Dispose() => handle?.Dispose();
}
