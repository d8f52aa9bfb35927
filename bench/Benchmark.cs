using System.Diagnostics;
using System.Reflection;

namespace FlyingCar.Bench;

/// <summary>
/// One named benchmark. Add a class in its own file that derives from this and has a constructor without
/// arguments: the program finds it, lists it and runs it when its name matches the command line.
/// </summary>
public abstract class Benchmark
{
    /// <summary>Short name used on the command line, e.g. "engine.idle".</summary>
    public abstract string Name { get; }

    /// <summary>One line: what is measured.</summary>
    public abstract string Description { get; }

    /// <summary>Where it appears in the table: lower first; ties by name.</summary>
    public virtual int Order => 100;

    /// <summary>Runs the benchmark and reports one or more rows.</summary>
    public abstract void Run(BenchContext context);
}

/// <summary>What a benchmark reports: one row of the table.</summary>
public sealed record BenchRow(string Name, string Measure, double Value, string Unit, double? Target, string TargetText, string Note = "")
{
    /// <summary>Met when no target is set, or the value is at most the target.</summary>
    public bool? Met => Target is { } t ? Value <= t : null;
}

/// <summary>Settings from the command line and the rows collected so far.</summary>
public sealed class BenchContext
{
    public BenchContext(int repetitions) => Repetitions = repetitions;

    /// <summary>Timed repetitions per measurement (after warm-up).</summary>
    public int Repetitions { get; }

    public List<BenchRow> Rows { get; } = new();

    /// <summary>A row that is met when the value is at most the target.</summary>
    public void Report(string name, string measure, double value, string unit, double? target = null, string note = "") =>
        Rows.Add(new BenchRow(name, measure, value, unit, target, target is { } t ? "<= " + Format(t, unit) : "", note));

    /// <summary>An allocation row (target 0) with how many calls allocated, from <see cref="Measure.Allocation"/>.</summary>
    public void ReportAllocation(string name, (double bytesPerCall, int allocatingCalls, long largest) a, int calls, string unit, string note = "") =>
        Report(name, "allocated", a.bytesPerCall, unit, 0.0,
            (a.allocatingCalls == 0 ? $"none in {calls}" : $"{a.allocatingCalls} of {calls} allocated, largest {a.largest} B") +
            (note.Length > 0 ? "; " + note : ""));

    /// <summary>The value of an earlier row, for targets relative to another measurement.</summary>
    public double? ValueOf(string name, string measure)
    {
        foreach (var r in Rows)
            if (r.Name == name && r.Measure == measure)
                return r.Value;
        return null;
    }

    public static string Format(double value, string unit) => unit switch
    {
        "us" => value.ToString(value < 10 ? "0.00" : "0.0") + " us",
        "ms" => value.ToString("0.000") + " ms",
        "B/frame" or "B/step" or "B/call" => value.ToString(value > 0 && value < 0.1 ? "0.000" : "0.0") + " " + unit,
        _ => value.ToString("0.###") + " " + unit,
    };
}

/// <summary>Timing and allocation helpers.</summary>
public static class Measure
{
    /// <summary>
    /// Times <paramref name="action"/> one call at a time after <paramref name="warmup"/> untimed calls,
    /// and returns the median and the 90th percentile in microseconds.
    /// </summary>
    public static (double median, double p90) Microseconds(Action action, int repetitions, int warmup)
    {
        WarmUp(action, warmup);
        repetitions = Capped(repetitions);
        var samples = new double[repetitions];
        double tickUs = 1_000_000.0 / Stopwatch.Frequency;
        for (int i = 0; i < repetitions; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            samples[i] = (Stopwatch.GetTimestamp() - t0) * tickUs;
        }
        Array.Sort(samples);
        return (samples[samples.Length / 2], samples[(int)(samples.Length * 0.9)]);
    }

    /// <summary>
    /// Times two actions in alternating runs of <paramref name="chunk"/> calls, so that whatever else the machine
    /// does falls on both alike; returns both medians in microseconds.
    /// </summary>
    public static (double medianA, double medianB, double p90A, double p90B) MicrosecondsInterleaved(
        Action a, Action b, int repetitions, int warmup, int chunk = 50) =>
        MicrosecondsInterleaved(null, a, b, repetitions, warmup, chunk);

    /// <summary>
    /// As <see cref="MicrosecondsInterleaved(Action, Action, int, int, int)"/>, with <paramref name="beforeA"/> run
    /// untimed before each call of <paramref name="a"/>: what drives the measured work (a stand-in player setting
    /// the frame's input) without being part of it.
    /// </summary>
    /// <remarks>
    /// <paramref name="exactWarmUp"/>: warm up with exactly <paramref name="warmup"/> calls of each, not for at least
    /// <see cref="WarmUpSeconds"/>. For a scene that plays on while it warms up (a fight), so every run measures the
    /// same moment of it whatever the machine's speed; the count must then be long enough for the runtime's tiers.
    /// </remarks>
    public static (double medianA, double medianB, double p90A, double p90B) MicrosecondsInterleaved(
        Action? beforeA, Action a, Action b, int repetitions, int warmup, int chunk = 50, bool exactWarmUp = false)
    {
        WarmUp(beforeA == null ? a : () => { beforeA(); a(); }, warmup, exactWarmUp);
        WarmUp(b, warmup, exactWarmUp);
        repetitions = Capped(repetitions);
        var sa = new double[repetitions];
        var sb = new double[repetitions];
        double tickUs = 1_000_000.0 / Stopwatch.Frequency;
        for (int done = 0; done < repetitions; done += chunk)
        {
            int end = Math.Min(repetitions, done + chunk);
            for (int i = done; i < end; i++)
            {
                beforeA?.Invoke();
                long t0 = Stopwatch.GetTimestamp();
                a();
                sa[i] = (Stopwatch.GetTimestamp() - t0) * tickUs;
            }
            for (int i = done; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                b();
                sb[i] = (Stopwatch.GetTimestamp() - t0) * tickUs;
            }
        }
        Array.Sort(sa);
        Array.Sort(sb);
        return (sa[repetitions / 2], sb[repetitions / 2], sa[(int)(repetitions * 0.9)], sb[(int)(repetitions * 0.9)]);
    }

    /// <summary>Managed bytes this thread allocates per call, over <paramref name="calls"/> calls after warm-up.</summary>
    public static double BytesPerCall(Action action, int calls, int warmup)
    {
        WarmUp(action, warmup);
        calls = Capped(calls);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++)
            action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }

    /// <summary>
    /// At least <paramref name="calls"/> calls and at least <see cref="WarmUpSeconds"/> of them, so the JIT has
    /// moved the hot code to its optimised tier before anything is timed.
    /// </summary>
    public static void WarmUp(Action action, int calls, bool exact = false)
    {
        calls = Capped(calls);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls || (!Smoke && !exact && sw.Elapsed.TotalSeconds < WarmUpSeconds); i++)
            action();
    }

    public static double WarmUpSeconds { get; set; } = 1.0;

    /// <summary>
    /// A smoke run: every benchmark once through with a few calls per measurement and no timed warm-up, so
    /// CI sees each one run to the end without an exception. Its numbers mean nothing.
    /// </summary>
    public static bool Smoke { get; set; }

    /// <summary>Scene benchmarks also run their frames this long on their own, for a sampling profiler to watch.</summary>
    public static double SoakSeconds { get; set; }

    /// <summary>Scene benchmarks also print their frame's phases and hooks (see <see cref="PrintProfile"/>).</summary>
    public static bool Profile { get; set; }

    /// <summary>
    /// When <see cref="Profile"/> is set: runs <paramref name="frame"/> <paramref name="frames"/> times with the
    /// engine's frame profiler attached and prints microseconds a frame by phase and by component type.
    /// </summary>
    internal static void PrintProfile(string title, FlyingCar.Engine.GameEngine engine, Action frame, int frames = 3000)
    {
        if (SoakSeconds > 0 && !Smoke)
        {
            Console.WriteLine($"-- {title}: {SoakSeconds} s of frames for an outside profiler");
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < SoakSeconds)
                frame();
        }
        if (!Profile || Smoke)
            return;
        var p = new FlyingCar.Engine.FrameProfiler();
        engine.Profiler = p;
        try
        {
            for (int i = 0; i < frames; i++)
                frame();
        }
        finally
        {
            engine.Profiler = null;
        }
        Console.WriteLine($"-- {title}: {p.Frames} frames, microseconds a frame (a timer read pair costs {p.TimerNanoseconds:0} ns: the phases include it, the hooks not)");
        Console.WriteLine($"   hook lists (frame, late, physics, gui): {engine.HookListSizes}");
        foreach (var (phase, us) in p.Phases())
            Console.WriteLine($"   {us,8:0.00}  {phase}");
        foreach (var (type, hook, us, calls) in p.Hooks().Take(40))
            Console.WriteLine($"   {us,8:0.00}  {type}.{hook} x{calls:0.#}");
    }

    /// <summary>Calls per measurement or warm-up in a smoke run.</summary>
    public const int SmokeCalls = 3;

    private static int Capped(int calls) => Smoke ? Math.Min(calls, SmokeCalls) : calls;

    /// <summary>
    /// Bytes per call over <paramref name="calls"/> calls after warm-up, how many of the calls allocated at all,
    /// and the most one call allocated: a steady cost shows in every call, a pool growing to a new high-water
    /// mark in a few.
    /// </summary>
    public static (double bytesPerCall, int allocatingCalls, long largest) Allocation(Action action, int calls, int warmup)
    {
        WarmUp(action, warmup);
        calls = Capped(calls);
        long total = 0, largest = 0;
        int allocating = 0;
        for (int i = 0; i < calls; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0)
            {
                allocating++;
                total += d;
                largest = Math.Max(largest, d);
            }
        }
        return (total / (double)calls, allocating, largest);
    }

    /// <summary>Every benchmark class in the loaded assemblies, in table order.</summary>
    public static List<Benchmark> Discover()
    {
        var list = new List<Benchmark>();
        foreach (var t in Assembly.GetExecutingAssembly().GetTypes())
        {
            if (t.IsAbstract || !typeof(Benchmark).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
                continue;
            list.Add((Benchmark)Activator.CreateInstance(t)!);
        }
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Name, b.Name));
        return list;
    }
}
