using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;

namespace FlyingCar.Bench;

/// <summary>
/// Chase level 10 in the middle of a fight: five enemy cars, three helicopters and three tanks on their
/// routes, the player's car hovering at the flyers' height with the cannon held down, and the tanks' guns firing as
/// the game fires them. The enemies are made unbreakable, so the fight does not end while it is measured. Whole
/// headless frames of 1/50 s (one physics step each) against the bare physics step of the same world (its
/// physics hooks, projectiles included, then the engine's step), alternately; and the bytes a frame.
/// </summary>
public class ChaseSceneBenchmark : Benchmark
{
    public override string Name => "game.chase-scene";
    public override string Description => "chase level 10 mid-fight, the guns as played: frames against the bare step, bytes per frame";
    public override int Order => 220;

    /// <summary>
    /// The tanks' guns fired every frame rather than only when their turrets bear, with longer-lived shells, so
    /// the sky stays full of projectiles: a load test of the shells, not the chase as played.
    /// </summary>
    protected virtual bool HeavyFire => false;

    private const float Step = 1f / 50f;

    // Frames (and bare steps) before the measurement, counted rather than timed: the fight plays on while it
    // warms up, and a timed warm-up measured a different moment of it on a busier machine (41 to 102 shells in
    // flight). About a second of frames here, enough for the runtime's tiers.
    private const int FightWarmUp = 30_000;

    /// <summary>Where the car hovers: about the flyers' height.</summary>
    private const float HoverHeight = 90f;

    public override void Run(BenchContext context)
    {
        using var b = new BenchHost(Step);
        var engine = b.Engine;
        engine.MakeCurrent();
        ClassWideState.ResetAll();
        engine.Prefs.SetString("control", "button");
        DesktopBindings.Install(engine);
        var chase = ChaseScene.Register(engine);
        mainmenu.levelSelected = 10;
        var host = b.Host;
        host.Load(ChaseScene.BuildIndex);
        var parts = chase.Parts!;
        var guns = new List<WeaponController>();
        foreach (var e in parts.Enemies)
        {
            e.GetComponent<DamageManager>()!.HP = int.MaxValue / 2;
            if (HeavyFire && e.GetComponent<ChaseTurret>()?.gun is { } w)
            {
                guns.Add(w);
                foreach (var l in w.Launchers)
                {
                    l.FireInterval = 0.15f;
                    l.Lifetime = 10f;
                }
            }
        }
        // The rings are left for later: the pilot goes for the enemies at once.
        foreach (var r in parts.Rings)
            r.SetActive(false);
        parts.Rings.Clear();
        // The car hovers over its start deck, facing the enemies' blocks, with the cannon held down; an
        // unbreakable flyer chased for minutes would sooner or later be rammed.
        var pilot = new Autopilot(new ChaseMissionView(parts)) { HoverAt = HoverHeight };
        // The stand-in player sets the frame's input (untimed: a player at the keys costs the game nothing);
        // the frame is the guns' trigger and the engine's frame.
        void Drive()
        {
            engine.MakeCurrent();
            pilot.Tick();
        }
        // Heavy fire pulls every trigger in the timed frame; as played the guns are the enemies' own.
        void GameFrame()
        {
            for (int i = 0; i < guns.Count; i++)
                guns[i].Fire();
            host.Step();
        }
        void Frame()
        {
            Drive();
            GameFrame();
        }
        // Into the fight: the take-off, the first shots.
        for (int i = 0; i < 50 * 60 && pilot.Doing != "hovering"; i++)
            Frame();
        var playerGun = parts.Cars.Active.GetComponent<GunHanddle>()!;
        playerGun.repeatfire(true);
        for (int i = 0; i < 50 * 8; i++)
            Frame();

        var bare = new BarePhysicsStep(engine, Step);
        Action frame = Frame;
        Action step = bare.Run;
        int before = InFlight(parts);
        var (frameUs, stepUs, frameP90, stepP90) = Measure.MicrosecondsInterleaved(Drive, GameFrame, step, context.Repetitions, FightWarmUp,
            exactWarmUp: true);
        int after = InFlight(parts);
        var bytes = Measure.Allocation(frame, 3000, 300);
        Measure.PrintProfile("chase level 10 fight", engine, frame);

        string row = HeavyFire ? "game.chase-heavy-fire" : "game.chase";
        double bound = HeavyFire ? 1.2 : 1.1;
        context.Report(row + "-step", "bare step median", stepUs / 1000.0, "ms", null,
            $"p90 {stepP90 / 1000.0:0.000} ms; {bare.Hooks} physics hooks");
        context.Report(row + "-frame", "frame median", frameUs / 1000.0, "ms", stepUs / 1000.0 * bound,
            $"target {bound} x the bare step; ratio {frameUs / stepUs:0.00}; p90 {frameP90 / 1000.0:0.000} ms; " +
            $"{Math.Min(before, after)}-{Math.Max(before, after)} projectiles in flight, pilot {pilot.Doing}, menu {gameManager.menu}");
        context.ReportAllocation(row + "-frame", bytes, 3000, "B/frame");
    }

    private static int InFlight(ChaseScene.Parts parts)
    {
        int n = 0;
        foreach (var e in parts.Enemies)
            if (e.GetComponent<ChaseTurret>()?.gun is { } g)
                foreach (var l in g.Launchers)
                    n += l.InFlight;
        foreach (var g in parts.Guns)
            if (g.weapon is { } w)
                foreach (var l in w.Launchers)
                    n += l.InFlight;
        return n;
    }
}

/// <summary><see cref="ChaseSceneBenchmark"/> with the tanks' guns forced to fire every frame (see its <c>HeavyFire</c>).</summary>
public sealed class ChaseHeavyFireBenchmark : ChaseSceneBenchmark
{
    public override string Name => "game.chase-scene-heavy-fire";
    public override string Description => "chase level 10 mid-fight, the tanks' guns forced to fire, 40-100 projectiles: frames against the bare step";
    public override int Order => 221;
    protected override bool HeavyFire => true;
}
