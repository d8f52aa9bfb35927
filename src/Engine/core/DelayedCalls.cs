/*
 * Keeps method calls waiting until the scaled clock reaches their due tick. Schedule resolves the
 * name and adds an entry; RunDue invokes what is due, moves repeats on and drops the finished.
 * Cancel only marks entries, which RunDue sweeps out after its loop, so a callback can cancel
 * while the list is being walked.
 */
namespace FlyingCar.Engine;

/// <summary>Calls by method name after a delay of scaled time, optionally repeating.</summary>
public sealed class DelayedCallScheduler
{
    private sealed class Call
    {
        public Component Owner = null!;
        public string Name = "";
        public CachedMethod? Method;
        public long Due;
        public long Repeat; // ticks; 0 for a call made once
        public bool Cancelled;
    }

    private readonly GameEngine engine;
    private readonly List<Call> calls = new();

    internal DelayedCallScheduler(GameEngine engine) => this.engine = engine;

    internal void Schedule(Component owner, string name, float delay, float repeat)
    {
        var m = MethodCache.FindDelayed(owner.GetType(), name);
        if (m is null)
        {
            engine.Log.Write(LogLevel.Error, $"Delayed call '{name}' not found on {owner.GetType().Name} of '{owner.Name}'.");
            return;
        }
        // A negative delay counts as 0 and a NaN delay never comes due; a repeat of 0, less or NaN
        // means once. A repeat of 0.5 s is stored as 13,860,000 ticks.
        calls.Add(new Call { Owner = owner, Name = name, Method = m, Due = engine.Clock.ScaledAfter(Math.Max(0f, delay)), Repeat = repeat > 0f ? Math.Max(1, ClockState.WaitTicks(repeat)) : 0 });
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name)
                return true;
        return false;
    }

    internal void Cancel(Component owner, string? name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (name is null || c.Name == name))
                c.Cancelled = true;
    }

    internal void Clear() => calls.Clear();

    internal void RunDue()
    {
        if (calls.Count == 0)
            return;
        // Calls added by a callback land past this count and wait for the next run, even with no
        // delay.
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || !engine.Clock.ScaledReached(c.Due))
                continue;
            if (c.Owner.IsDestroyed)
            {
                c.Cancelled = true;
                continue;
            }
            // Settled before the invoke, so a callback can cancel its own repeat. Counting from
            // the old due tick avoids drift; a late repeat runs once per pass until it has caught
            // up.
            if (c.Repeat > 0)
                c.Due += c.Repeat;
            else
                c.Cancelled = true;
            engine.InvokeGuarded(c.Owner, c.Name, c.Method!, null);
        }
        calls.RemoveAll(static c => c.Cancelled);
    }
}
