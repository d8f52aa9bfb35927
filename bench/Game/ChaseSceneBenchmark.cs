using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Bench;

/// <summary>
/// The chase scene in a fight: chase level 10 (five enemy cars, three helicopters, three tanks, five rings)
/// with the pilot closing in on a flyer and firing, as whole headless frames of 1/50 s, against the bare
/// physics step (the physics hooks, then the world's step) of an identical second scene brought to the same
/// moment. The enemies are made too tough to die, so the fight stays the same while it is measured.
/// </summary>
public sealed class ChaseSceneBenchmark : Benchmark
{
    public override string Name => "game.chase-scene";
    public override string Description => "chase scene: a frame of chase level 10 in a fight vs its physics step, bytes per frame";
    public override int Order => 220;

    private const float Step = 1f / 50f;

    public override void Run(BenchContext context)
    {
        ClassWideState.ResetAll();
        using var framed = Open();
        var framedParts = ChaseScene.Last!;
        var framedPilot = Fight(framed);
        using var bare = Open();
        Fight(bare);
        var bareEngine = bare.Engine;
        var physics = bareEngine.Physics;
        var stepWork = new List<Component>();
        foreach (var o in bareEngine.Objects)
            foreach (var c in o.Components)
                if (c.IsActiveAndEnabled && (MethodCache.HooksOf(c.GetType()) & HookFlags.PhysicsStep) != 0)
                    stepWork.Add(c);
        var framedEngine = framed.Engine;
        var framedHost = framed.Host;
        Action frame = () =>
        {
            framedEngine.MakeCurrent();
            framedPilot.Tick();
            framedHost.Step();
        };
        Action step = () =>
        {
            bareEngine.MakeCurrent();
            for (int i = 0; i < stepWork.Count; i++)
                stepWork[i].OnPhysicsStep();
            physics.Step(Step);
        };
        var (frameUs, stepUs, frameP90, stepP90) = Measure.MicrosecondsInterleaved(frame, step, context.Repetitions, 300);
        var allocation = Measure.Allocation(frame, 2000, 10);
        int inFlight = 0;
        foreach (var g in framedParts.Guns)
            if (g.weapon is { } w)
                foreach (var l in w.Launchers)
                    inFlight += l.InFlight;
        context.Report("game.chase-frame", "frame median", frameUs / 1000.0, "ms", stepUs / 1000.0 * 1.2,
            $"target 1.2 x step; ratio {frameUs / stepUs:0.00}; p90 {frameP90 / 1000.0:0.000} ms; pilot {framedPilot.Doing}");
        context.Report("game.chase-step", "step median", stepUs / 1000.0, "ms", null,
            $"p90 {stepP90 / 1000.0:0.000} ms; {stepWork.Count} physics hooks");
        context.ReportAllocation("game.chase-frame", allocation, 2000, "B/frame",
            $"menu {gameManager.menu}; the player's shells in flight {inFlight}");
    }

    private static BenchHost Open()
    {
        var b = new BenchHost(Step);
        b.Engine.MakeCurrent();
        b.Engine.Prefs.SetString("control", "button");
        ChaseScene.Register(b.Engine);
        mainmenu.levelSelected = 10;
        b.Host.Load(ChaseScene.BuildIndex);
        return b;
    }

    /// <summary>Plays the chase until the pilot is in a steady fight with the first flyer it hunts.</summary>
    private static ChasePilot Fight(BenchHost b)
    {
        var parts = ChaseScene.Last!;
        foreach (var e in parts.Enemies)
            e.GetComponent<DamageManager>()!.HP = int.MaxValue / 2;
        // The rings are left for later: the pilot goes for the enemies at once.
        foreach (var r in parts.Rings)
            r.SetActive(false);
        parts.Rings.Clear();
        var pilot = new ChasePilot(parts);
        int frames = 0;
        b.Engine.MakeCurrent();
        while (frames < 50 * 120 && !pilot.Doing.StartsWith("closing in", StringComparison.Ordinal))
        {
            pilot.Tick();
            b.Host.Step();
            frames++;
        }
        for (int i = 0; i < 50 * 8; i++)
        {
            pilot.Tick();
            b.Host.Step();
        }
        return pilot;
    }
}
