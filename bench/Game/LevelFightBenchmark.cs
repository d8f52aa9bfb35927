using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;

namespace FlyingCar.Bench;

/// <summary>
/// Level 10 in the middle of a fight: the six enemies on their routes (the flyers halting and turning as they
/// do), the player's car hovering with its cannon held down, and the enemy guns firing as the game fires them.
/// Enemies and the city are made unbreakable, so the fight does not end while it is measured. Whole headless
/// frames of 1/50 s (one physics step each) against the bare physics step of the same world (its physics hooks,
/// projectiles included, then the engine's step), alternately; and the bytes a frame.
/// </summary>
public class LevelFightBenchmark : Benchmark
{
    public override string Name => "game.level-fight";
    public override string Description => "level 10 mid-fight, the guns as played: frames against the bare step, bytes per frame";
    public override int Order => 215;

    /// <summary>
    /// Every enemy gun fired every frame, faster and with longer-lived shells than in play, so 100 and more
    /// projectiles are in flight: a load test of the shells, not the fight as played.
    /// </summary>
    protected virtual bool HeavyFire => false;

    // Frames (and bare steps) before the measurement, counted rather than timed: the fight plays on while it
    // warms up, and a timed warm-up measured a different moment of it on a busier machine (41 to 102 shells in
    // flight). About a second of frames here, enough for the runtime's tiers.
    private const int FightWarmUp = 30_000;

    public override void Run(BenchContext context)
    {
        using var fight = new LevelFight(HeavyFire);
        var engine = fight.Engine;
        var parts = fight.Parts;
        var bare = new BarePhysicsStep(engine, LevelFight.Step);
        Action frame = fight.Frame;
        Action step = bare.Run;
        int before = fight.InFlight();
        var (frameUs, stepUs, frameP90, stepP90) = Measure.MicrosecondsInterleaved(fight.Drive, fight.GameFrame, step, context.Repetitions, FightWarmUp,
            exactWarmUp: true);
        int after = fight.InFlight();
        var bytes = Measure.Allocation(frame, 3000, 300);
        Measure.PrintProfile("level 10 fight", engine, frame);
        int moving = parts.Content.Enemies.Count(e => e.Root.GetComponent<RouteTween>() is { Enabled: true });

        context.Report(Name + "-step", "bare step median", stepUs / 1000.0, "ms", null,
            $"p90 {stepP90 / 1000.0:0.000} ms; {bare.Hooks} physics hooks");
        context.Report(Name, "frame median", frameUs / 1000.0, "ms", stepUs / 1000.0 * Bound,
            $"target {Bound} x the bare step; ratio {frameUs / stepUs:0.00}; p90 {frameP90 / 1000.0:0.000} ms; " +
            $"{Math.Min(before, after)}-{Math.Max(before, after)} projectiles in flight, {moving} of {parts.Content.Enemies.Count} enemies on the move, menu {gameManagers.menu}");
        context.ReportAllocation(Name, bytes, 3000, "B/frame",
            "60 s of fight: the flyers' and gun handlers' phase switches among them");
        context.Report(Name, "allocated, most in one frame", bytes.largest, "B", 0.0,
            $"over {3000} frames");
    }

    /// <summary>The frame's bound against the bare step: the fight as played is held to less than a load test.</summary>
    private double Bound => HeavyFire ? 1.2 : 1.1;
}

/// <summary><see cref="LevelFightBenchmark"/> with every enemy gun fired every frame (see its <c>HeavyFire</c>).</summary>
public sealed class LevelFightHeavyFireBenchmark : LevelFightBenchmark
{
    public override string Name => "game.level-fight-heavy-fire";
    public override string Description => "level 10 mid-fight, every enemy gun forced to fire, 100+ projectiles: frames against the bare step";
    public override int Order => 216;
    protected override bool HeavyFire => true;
}
