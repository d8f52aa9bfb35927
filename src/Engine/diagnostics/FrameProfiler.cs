using System.Diagnostics;

namespace FlyingCar.Engine;

/// <summary>
/// Where a frame's time goes, for benchmarks: each phase of <see cref="GameEngine.Frame"/> and each hook call,
/// summed by component type. Attached through <see cref="GameEngine.Profiler"/>; while none is attached the frame
/// pays one null test per phase and per hook list.
/// </summary>
internal sealed class FrameProfiler
{
    private readonly long[] phaseTicks = new long[FramePhases.All.Length];
    private readonly Dictionary<(Type type, string hook), (long ticks, long calls)> hooks = new();
    private long phaseStart;

    /// <summary>What one timed call costs in timer reads alone, taken off each hook's figure.</summary>
    private readonly double overheadTicks = Calibrate();

    private static double Calibrate()
    {
        const int n = 20000;
        long sum = 0;
        for (int i = 0; i < n; i++)
        {
            long a = Stopwatch.GetTimestamp();
            sum += Stopwatch.GetTimestamp() - a;
        }
        return (double)sum / n;
    }

    /// <summary>Nanoseconds one pair of timer reads costs on this machine.</summary>
    public double TimerNanoseconds => overheadTicks * 1e9 / Stopwatch.Frequency;

    public int Frames { get; private set; }

    internal void BeginFrame()
    {
        Frames++;
        phaseStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes the phase that ran since the last mark.</summary>
    internal void Mark(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        phaseTicks[(int)phase] += now - phaseStart;
        phaseStart = now;
    }

    // Per hook list, a slot per list position: the component last timed there and its sums. Folded into
    // the totals by type when another component takes the slot and when the figures are read, so timing a
    // call costs two array writes rather than a look-up.
    private readonly Component?[][] slotOwner = new Component?[FlyingCar.Engine.Hooks.Listed][];
    private readonly long[][] slotTicks = new long[FlyingCar.Engine.Hooks.Listed][];
    private readonly long[][] slotCalls = new long[FlyingCar.Engine.Hooks.Listed][];

    internal void AddHook(Hook listed, int index, Component c, long ticks)
    {
        int hook = (int)listed;
        var owners = slotOwner[hook];
        if (owners == null || index >= owners.Length)
        {
            int size = Math.Max(64, (index + 1) * 2);
            Array.Resize(ref slotOwner[hook], size);
            Array.Resize(ref slotTicks[hook], size);
            Array.Resize(ref slotCalls[hook], size);
            owners = slotOwner[hook];
        }
        if (!ReferenceEquals(owners[index], c))
        {
            Fold(hook, index);
            owners[index] = c;
        }
        slotTicks[hook][index] += ticks;
        slotCalls[hook][index]++;
    }

    private void Fold(int hook, int index)
    {
        if (slotOwner[hook]?[index] is not { } owner)
            return;
        var key = (owner.GetType(), ((Hook)hook).MethodName());
        hooks.TryGetValue(key, out var v);
        hooks[key] = (v.ticks + slotTicks[hook][index], v.calls + slotCalls[hook][index]);
        slotOwner[hook][index] = null;
        slotTicks[hook][index] = 0;
        slotCalls[hook][index] = 0;
    }

    private void FoldAll()
    {
        for (int h = 0; h < slotOwner.Length; h++)
            if (slotOwner[h] is { } owners)
                for (int i = 0; i < owners.Length; i++)
                    Fold(h, i);
    }

    /// <summary>Microseconds a frame by phase, in frame order.</summary>
    public IEnumerable<(string phase, double usPerFrame)> Phases()
    {
        foreach (var phase in FramePhases.All)
            yield return (phase.Label(), PerFrame(phaseTicks[(int)phase]));
    }

    /// <summary>Microseconds a frame by component type and hook, most first.</summary>
    public List<(string type, string hook, double usPerFrame, double callsPerFrame)> Hooks()
    {
        FoldAll();
        return hooks.OrderByDescending(h => h.Value.ticks)
            .Select(h => (h.Key.type.Name, h.Key.hook, PerFrame(h.Value.ticks - h.Value.calls * overheadTicks),
                Frames == 0 ? 0 : (double)h.Value.calls / Frames))
            .ToList();
    }

    private double PerFrame(double ticks) => Frames == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / Frames;
}
