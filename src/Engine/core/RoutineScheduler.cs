using System.Collections;

namespace FlyingCar.Engine;

/// <summary>
/// Timed routines. A routine runs at once up to its first wait; after that it resumes once per frame
/// after the per-frame hooks, when its wait (scaled seconds) has elapsed or when it waits for the next frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameEngine engine;
    private readonly List<Routine> running = new();

    internal RoutineScheduler(GameEngine engine) => this.engine = engine;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in running)
                if (r.IsRunning)
                    n++;
            return n;
        }
    }

    public int CountNamed(Component owner, string name)
    {
        int n = 0;
        foreach (var r in running)
            if (r.IsRunning && r.Owner == owner && r.Name == name)
                n++;
        return n;
    }

    internal Routine Start(Component owner, string? name, IEnumerator body) => Start(owner, name, body, null);

    /// <summary>
    /// Starts <paramref name="body"/> as a routine of <paramref name="owner"/> called <paramref name="name"/>, as
    /// <see cref="Component.StartRoutine(IEnumerator)"/> does, but in <paramref name="reuse"/> when that is a
    /// finished (or stopped) routine of the same owner or a new one never started (<c>new Routine()</c>), so a
    /// component that runs the same routine again and again, with an enumerator it resets itself, makes
    /// nothing. Only the component should hold the routine it hands back here: whoever else kept it sees the
    /// new run.
    /// </summary>
    public Routine StartReusing(Component owner, string name, IEnumerator body, Routine? reuse) =>
        Start(owner, name, body, reuse is { IsRunning: false } && (reuse.Owner == owner || reuse.Owner is null) ? reuse : null);

    private Routine Start(Component owner, string? name, IEnumerator body, Routine? reuse)
    {
        // A routine started from its iterator carries the name of the method that made it, so stopping by
        // name finds it too.
        name ??= IteratorMethodName(body.GetType());
        Routine r;
        if (reuse != null)
        {
            r = reuse;
            r.Owner = owner;
            r.Reset(name);
        }
        else
        {
            r = new Routine { Owner = owner, Name = name, IsRunning = true };
        }
        r.Push(body);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            engine.Log.Write(LogLevel.Error, $"Routine '{name}' cannot start: '{owner.Name}' is inactive.");
            r.IsRunning = false;
            return r;
        }
        r.LastStepFrame = engine.Clock.FrameCount;
        Advance(r);
        // A reused routine stopped earlier in this frame may still be on the list until the next resume.
        if (r.IsRunning && !r.Listed)
        {
            r.Listed = true;
            running.Add(r);
        }
        return r;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in running)
            if (r.Owner == owner && r.Name == name)
                r.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner)
                r.IsRunning = false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in running)
            if (r.Owner.SceneObjectOrNull == obj)
                r.IsRunning = false;
    }

    internal void Clear()
    {
        foreach (var r in running)
            r.Listed = false;
        running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this call wait for the next frame.</summary>
    internal void Resume()
    {
        int count = running.Count;
        long frame = engine.Clock.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.LastStepFrame == frame)
                continue;
            if (!Ready(r))
                continue;
            r.LastStepFrame = frame;
            Advance(r);
        }
        // Finished routines leave the list, in place (a reused one may join it again later).
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning)
                running[kept++] = r;
            else
                r.Listed = false;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private bool Ready(Routine r)
    {
        if (r.WaitingFor != null)
            return r.WaitingFor.IsDone;
        return engine.Clock.ScaledReached(r.WakeScaled) && engine.Clock.RealReached(r.WakeReal);
    }

    private void Advance(Routine r)
    {
        r.WaitingFor = null;
        r.WakeScaled = long.MinValue;
        r.WakeReal = long.MinValue;
        while (r.IsRunning && r.Top != null)
        {
            var top = r.Top;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.ReportException(r.Owner, r.Name ?? "routine", e);
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                r.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitScaled w:
                    r.WakeScaled = engine.Clock.ScaledAfter(w.Seconds);
                    return;
                case WaitReal w:
                    r.WakeReal = engine.Clock.RealAfter(w.Seconds);
                    return;
                case SceneLoad op:
                    if (op.IsDone)
                        continue;
                    r.WaitingFor = op;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case Routine other:
                    r.Push(WaitFor(other));
                    continue;
                default:
                    return;
            }
        }
        if (r.Top == null)
            r.IsRunning = false;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string?> IteratorNames = new();

    /// <summary>"Loop" for the compiler's iterator class "&lt;Loop&gt;d__3"; null for any other enumerator.</summary>
    internal static string? IteratorMethodName(Type type) => IteratorNames.GetOrAdd(type, static t =>
    {
        var n = t.Name;
        int end = n.IndexOf(">d__", StringComparison.Ordinal);
        if (n.Length < 2 || n[0] != '<' || end < 2 || n[1] == '<')
            return null;
        return n.Substring(1, end - 1);
    });

    private static IEnumerator WaitFor(Routine other)
    {
        while (other.IsRunning)
            yield return null;
    }
}
