using System.Collections;

namespace FlyingCar.Engine;

/// <summary>A running timed routine of a component.</summary>
public sealed class Routine
{
    // The running enumerator, and the ones it is nested in (made only when a routine nests another).
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;

    internal void Push(IEnumerator e)
    {
        if (Top != null)
            (Outer ??= new Stack<IEnumerator>()).Push(Top);
        Top = e;
    }

    internal void Pop() => Top = Outer is { Count: > 0 } o ? o.Pop() : null;
    internal Component Owner = null!;
    internal string? Name;
    // Clock ticks (see ClockState) at which the current wait is over.
    internal long WakeScaled = long.MinValue;
    internal long WakeReal = long.MinValue;
    internal SceneLoad? WaitingFor;
    internal long LastStepFrame = -1;

    // On the scheduler's list of running routines (it leaves the list at the resume after it ends).
    internal bool Listed;

    /// <summary>Makes a finished routine ready to run again under <paramref name="name"/>.</summary>
    internal void Reset(string? name)
    {
        Top = null;
        Outer?.Clear();
        Name = name;
        WakeScaled = long.MinValue;
        WakeReal = long.MinValue;
        WaitingFor = null;
        IsRunning = true;
    }

    public bool IsRunning { get; internal set; }
    public string? MethodName => Name;

    public void Stop() => IsRunning = false;
}
