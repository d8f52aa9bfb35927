namespace FlyingCar.Engine;

/// <summary>Named bool parameters that drive procedural motion (rotor spin, hover).</summary>
public sealed class Animator : Component
{
    // An animator has a handful of parameters, read every frame by name: a short list walked with the same
    // name object first (names are usually the same literal) beats hashing the name on every read.
    private readonly List<(string Name, bool Value)> bools = new();

    public void SetBool(string name, bool value)
    {
        int i = IndexOf(name);
        if (i >= 0)
            bools[i] = (bools[i].Name, value);
        else
            bools.Add((name, value));
    }

    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && bools[i].Value;
    }

    private int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < bools.Count; i++)
            if (ReferenceEquals(bools[i].Name, name))
                return i;
        for (int i = 0; i < bools.Count; i++)
            if (string.Equals(bools[i].Name, name, StringComparison.Ordinal))
                return i;
        return -1;
    }
}
