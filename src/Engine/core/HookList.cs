namespace FlyingCar.Engine;

/// <summary>
/// The components of one hook (early per-frame, per-frame, late, physics step or GUI pass) in the order they joined, each with a
/// flag beside it that is set while the component may run: its enable hook has run and its first-frame hook has
/// started. The hook loop reads the flags from one small array, so components that are switched off (pooled
/// shells, the cars not in use) are passed over without reaching into each of them.
/// </summary>
internal sealed class HookList
{
    private Component[] items = new Component[16];
    private bool[] live = new bool[16];
    private int count;
    private readonly int hook;

    public HookList(Hook hook) => this.hook = (int)hook;

    public int Count => count;

    public Component this[int index] => items[index];

    /// <summary>Whether the component at <paramref name="index"/> has been marked as one that may run.</summary>
    public bool IsLive(int index) => live[index];

    public void Add(Component c)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref live, count * 2);
        }
        items[count] = c;
        live[count] = false;
        c.HookSlots[hook] = ++count;
    }

    /// <summary>Sets the flag of <paramref name="c"/>, which is in this list.</summary>
    public void Mark(Component c, bool value)
    {
        int slot = c.HookSlots[hook] - 1;
        if ((uint)slot < (uint)count && ReferenceEquals(items[slot], c))
            live[slot] = value;
    }

    /// <summary>Drops the destroyed components, keeping the order of the others.</summary>
    public void RemoveDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c.IsDestroyed)
            {
                c.HookSlots[hook] = 0;
                continue;
            }
            items[kept] = c;
            live[kept] = live[i];
            c.HookSlots[hook] = ++kept;
        }
        Array.Clear(items, kept, count - kept);
        Array.Clear(live, kept, count - kept);
        count = kept;
    }
}
