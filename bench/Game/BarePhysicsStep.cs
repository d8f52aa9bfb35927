using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>
/// The floor a scene's frame is measured against: every physics-step hook of the scene as it stands (those of
/// active, enabled components, checked each step), then the world's own step. It leaves out everything else a
/// frame does.
/// </summary>
internal sealed class BarePhysicsStep
{
    private readonly GameEngine engine;
    private readonly List<Component> hooks = new();
    private readonly float seconds;

    public BarePhysicsStep(GameEngine engine, float seconds)
    {
        this.engine = engine;
        this.seconds = seconds;
        Collect();
    }

    // The engine's own count of physics-step hooks when they were collected: a pool that grows later (a gun firing
    // more shells at once than ever before) adds hooks to the scene, and so to this floor.
    private int collectedAt;

    private void Collect()
    {
        hooks.Clear();
        foreach (var o in engine.Objects)
            foreach (var c in o.Components)
                if ((MethodCache.HooksOf(c.GetType()) & HookFlags.PhysicsStep) != 0)
                    hooks.Add(c);
        collectedAt = engine.HookListSizes.physics;
    }

    /// <summary>How many physics-step hooks the scene holds.</summary>
    public int Hooks => hooks.Count;

    public void Run()
    {
        engine.MakeCurrent();
        if (engine.HookListSizes.physics != collectedAt)
            Collect();
        for (int i = 0; i < hooks.Count; i++)
        {
            var c = hooks[i];
            if (c.IsActiveAndEnabled)
                c.OnPhysicsStep();
        }
        engine.Physics.Step(seconds);
    }
}
