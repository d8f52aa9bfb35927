using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;

namespace FlyingCar.Bench;

/// <summary>
/// Level 10 in the middle of a fight: the six enemies on their routes (the flyers halting and turning as they
/// do), the player's car hovering with its cannon held down, and every enemy gun firing all the time rather
/// than in its bursts, faster and with longer-lived shells than in play, so 50 and more projectiles are in flight. Enemies and the city are made unbreakable,
/// so the fight does not end while it is measured. Whole headless frames of 1/50 s (one physics step each)
/// against the bare physics step of the same world (its physics hooks, projectiles included, then the
/// engine's step), alternately; and the bytes a frame.
/// </summary>
public sealed class LevelFightBenchmark : Benchmark
{
    public override string Name => "game.level-fight";
    public override string Description => "level 10 mid-fight, 50+ projectiles in flight: frames against the bare step, bytes per frame";
    public override int Order => 215;

    private const float Step = 1f / 50f;

    // Frames (and bare steps) before the measurement, counted rather than timed: the fight plays on while it
    // warms up, and a timed warm-up measured a different moment of it on a busier machine (41 to 102 shells in
    // flight). About a second of frames here, enough for the runtime's tiers.
    private const int FightWarmUp = 30_000;

    public override void Run(BenchContext context)
    {
        using var b = new BenchHost(Step);
        var engine = b.Engine;
        engine.MakeCurrent();
        ClassWideState.ResetAll();
        engine.Prefs.SetInt("GameHelp", 1);
        DesktopBindings.Install(engine);
        var scene = LevelScene.Register(engine);
        mainmenu.levelSelected = 10;
        var host = b.Host;
        host.Load(LevelScene.BuildIndex);
        var parts = scene.Parts!;
        var pilot = new Autopilot(new LevelMissionView(parts)) { HoverAt = 75f };

        var guns = Arm(parts);
        // The stand-in player sets the frame's input (untimed: a player at the keys costs the game nothing);
        // the frame is the guns' trigger and the engine's frame.
        void Drive()
        {
            engine.MakeCurrent();
            DamageManagercity.HP = int.MaxValue / 2;
            pilot.Tick();
        }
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
        // Into the fight: the briefing, the take-off, the first bursts.
        for (int i = 0; i < 50 * 20; i++)
            Frame();
        var playerGun = parts.Cars.Active.GetComponent<GunHanddle>()!;
        playerGun.repeatfire(true);
        for (int i = 0; i < 50 * 5; i++)
            Frame();

        var bare = new BarePhysicsStep(engine, Step);
        Action frame = Frame;
        Action step = bare.Run;
        int before = InFlight(parts, guns);
        var (frameUs, stepUs, frameP90, stepP90) = Measure.MicrosecondsInterleaved(Drive, GameFrame, step, context.Repetitions, FightWarmUp,
            exactWarmUp: true);
        int inFlight = Math.Min(before, InFlight(parts, guns));
        var bytes = Measure.Allocation(frame, 3000, 300);
        Measure.PrintProfile("level 10 fight", engine, frame);
        int moving = parts.Content.Enemies.Count(e => e.Root.GetComponent<RouteTween>() is { Enabled: true });

        context.Report("game.level-fight-step", "bare step median", stepUs / 1000.0, "ms", null,
            $"p90 {stepP90 / 1000.0:0.000} ms; {bare.Hooks} physics hooks");
        context.Report("game.level-fight", "frame median", frameUs / 1000.0, "ms", stepUs / 1000.0 * 1.2,
            $"target 1.2 x the bare step; ratio {frameUs / stepUs:0.00}; p90 {frameP90 / 1000.0:0.000} ms; " +
            $"{inFlight}+ projectiles in flight, {moving} of {parts.Content.Enemies.Count} enemies on the move, menu {gameManagers.menu}");
        context.ReportAllocation("game.level-fight", bytes, 3000, "B/frame",
            "60 s of fight: the flyers' and gun handlers' phase switches among them");
        context.Report("game.level-fight", "allocated, most in one frame", bytes.largest, "B", 0.0,
            $"over {3000} frames");
    }

    /// <summary>
    /// Makes the enemies unbreakable and their guns faster and longer-lived than in play, so the sky stays full of
    /// shells while the fight is measured; the enemies' guns, for the frame to fire.
    /// </summary>
    internal static List<WeaponController> Arm(LevelScene.Parts parts)
    {
        var guns = new List<WeaponController>();
        foreach (var e in parts.Content.Enemies)
        {
            if (e.Root.GetComponent<DamageManager>() is { } dm)
                dm.HP = int.MaxValue / 2;
            if (e.Root.GetComponentInChildren<WeaponController>(includeInactive: true) is { } w)
            {
                guns.Add(w);
                foreach (var l in w.Launchers)
                {
                    l.FireInterval = 0.15f;
                    l.Lifetime = 10f;
                }
            }
        }
        return guns;
    }

    private static int InFlight(LevelScene.Parts parts, List<WeaponController> guns)
    {
        int n = 0;
        foreach (var g in guns)
            foreach (var l in g.Launchers)
                n += l.InFlight;
        var player = parts.Cars.Active.GetComponentInChildren<WeaponController>();
        if (player != null)
            foreach (var l in player.Launchers)
                n += l.InFlight;
        return n;
    }
}
