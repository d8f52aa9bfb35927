namespace FlyingCar.Engine;

/// <summary>Named bool parameters that drive procedural motion (rotor spin, hover).</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new();

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
}
