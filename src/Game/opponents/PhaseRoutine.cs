using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// One phase routine of a flyer or a gun handler, made once and run again at every switch into its phase, so
/// that a switch in steady play makes nothing (neither the enumerator nor the engine's routine). Its steps are
/// a method that does the work of one stretch and returns the wait that ends it, or <see cref="End"/>, moving
/// <c>at</c> on to the stretch that comes next; the first stretch is 0. The driver starts a phase's routine
/// only while none of that phase is running, so one instance a phase is enough.
/// </summary>
internal sealed class PhaseRoutine : IEnumerator
{
    /// <summary>One stretch of the routine: its work, then the wait that ends it (or <see cref="End"/>).</summary>
    internal delegate object? Stretch(ref int at);

    /// <summary>What a stretch returns when the routine is over.</summary>
    internal static readonly object End = new();

    private readonly Component owner;
    private readonly string name;
    private readonly Stretch stretch;
    // Made with the phase, so even its first run makes nothing.
    private readonly Routine routine = new();
    private int at;
    private object? current;

    /// <param name="name">The routine's name, as the method that starts it is called, so stopping it by name works.</param>
    public PhaseRoutine(Component owner, string name, Stretch stretch)
    {
        this.owner = owner;
        this.name = name;
        this.stretch = stretch;
    }

    public bool IsRunning => routine.IsRunning;

    /// <summary>This routine from its first stretch, to be run once.</summary>
    public IEnumerator Rewound()
    {
        at = 0;
        current = null;
        return this;
    }

    /// <summary>Starts it from its first stretch; it runs at once up to its first wait.</summary>
    public void Start() => owner.SceneObject.Engine.Routines.StartReusing(owner, name, Rewound(), routine);

    /// <summary>
    /// The phase switch the flyers and gun handlers run every frame: the routine of the phase they are in
    /// (<paramref name="current"/>) starts when none of it runs, and the other phase's routines, found by name, end.
    /// </summary>
    public static void Drive(PhaseRoutine current, PhaseRoutine other)
    {
        if (!current.IsRunning)
            current.Start();
        current.owner.StopRoutine(other.name);
    }

    public object? Current => current;

    public bool MoveNext()
    {
        var next = stretch(ref at);
        if (ReferenceEquals(next, End))
        {
            current = null;
            return false;
        }
        current = next;
        return true;
    }

    public void Reset() => Rewound();
}
