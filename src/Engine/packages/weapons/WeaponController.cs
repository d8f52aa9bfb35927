namespace FlyingCar.Engine;

/// <summary>
/// Holds a list of launchers and fires the current one. <see cref="Fire"/> is safe to call every frame: the
/// launcher itself decides whether its fire interval and ammunition allow a shot. Without launchers set by
/// the content, the controller takes the launchers on its object and below it when it wakes.
/// </summary>
public sealed class WeaponController : Component
{
    private readonly List<Launcher> launchers = new();
    private readonly List<string> targetTags = new() { "Enemy" };
    private SceneObject? owner;

    public List<Launcher> Launchers => launchers;

    /// <summary>What the launchers' projectiles damage unless a launcher names its own tags.</summary>
    public List<string> TargetTags => targetTags;

    public int CurrentIndex { get; private set; }

    /// <summary>The target the launchers lean towards first, when it lies inside their cone; null leaves them to their own search.</summary>
    public IAimTarget? AimTarget { get; set; }

    /// <summary>Shots of this controller's launchers that have damaged a target so far.</summary>
    public int Hits
    {
        get
        {
            int n = 0;
            for (int i = 0; i < launchers.Count; i++)
                n += launchers[i].Hits;
            return n;
        }
    }

    public Launcher? Current => launchers.Count == 0 ? null : launchers[CurrentIndex];

    /// <summary>
    /// The shooter: projectiles pass through it and everything under it. By default the nearest object at or
    /// above the controller that carries a physics body, else the top of the controller's hierarchy.
    /// </summary>
    public SceneObject Owner
    {
        get => owner ??= GetComponentInParent<PhysicsBody>()?.SceneObject ?? Top();
        set => owner = value;
    }

    private SceneObject Top()
    {
        var t = Transform;
        while (t.Parent != null)
            t = t.Parent;
        return t.SceneObject;
    }

    protected internal override void OnWake()
    {
        if (launchers.Count == 0)
            SceneObject.GetComponentsInChildren(launchers, true);
    }

    /// <summary>Fires the current launcher once if it may fire now; returns whether it did.</summary>
    public bool Fire()
    {
        var l = Current;
        return l is { IsDestroyed: false } && l.TryFire(this);
    }

    /// <summary>Makes the next launcher current, wrapping to the first after the last.</summary>
    public void SelectNext()
    {
        if (launchers.Count > 0)
            CurrentIndex = (CurrentIndex + 1) % launchers.Count;
    }
}
