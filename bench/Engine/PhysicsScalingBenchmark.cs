using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>
/// The city-sized physics world with N more ray-cast cars (N = 0 to 2000), and the same world again with N shots
/// of the weapon kit in flight besides: the physics step (the cars' hooks, the guns' firing and the projectiles'
/// sweeps, then the world's step) per N, the cost of each added car and of each added car and shot, whether that
/// grows linearly and where it would fill a 60 Hz frame, single-threaded as the game steps and on Jitter's worker
/// threads, the bytes a step with shots flying, and whether two multi-threaded runs end bit-identical.
/// </summary>
public sealed class PhysicsScalingBenchmark : Benchmark
{
    public override string Name => "engine.physics-scale";
    public override string Description => "the physics world plus N cars, then N cars and N shots (N = 0, 10, 50, 200, 1000, 2000): step per N, single- and multi-threaded";
    public override int Order => 25;

    private static readonly int[] Counts = { 0, 10, 50, 200, 1000, 2000 };

    /// <summary>The frame budget at 60 frames a second.</summary>
    private const double FrameMs = 1000.0 / 60.0;

    // Each gun fires every 0.1 s and its shells live 1 s at most, so a gun keeps about ten in flight; shells that
    // strike a building or the ground go back to the pool sooner. The guns stand 20 to 44 m over the cars, each
    // looking its own way 12 to 28 degrees down, so part of the fire ends on the boxes and the ground.
    private const float FireInterval = 0.1f, ShellLifetime = 1.0f;
    private const int ShotsPerGun = 10;

    private static readonly Template Shell = new("shell", () => new SceneObject("shell") { Tag = "Bullet" });

    public override void Run(BenchContext context)
    {
        double baseUs = 0;
        var withShots = new List<(int N, double Us)>();
        (double perStep, int allocating, long largest) bytes = (0, 0, 0);
        int allocationSteps = 0;
        foreach (int n in Counts)
        {
            int reps = Math.Max(1, Math.Min(context.Repetitions, n >= 1000 ? 150 : 400));
            int steps = n >= 1000 ? 300 : 2000;
            {
                using var a = new ScaleWorld(n, 0);
                using var b = new ScaleWorld(n, 0);
                b.Host.Engine.Physics.MultiThreaded = true;
                var (stUs, mtUs, stP90, _) = Measure.MicrosecondsInterleaved(() => a.Tick(), () => b.Tick(), reps, 20, chunk: 25);
                var carBytes = Measure.Allocation(() => a.Tick(), steps, 20);
                if (n == 0)
                {
                    baseUs = stUs;
                    withShots.Add((0, stUs)); // no shots without cars: the same world
                }
                string perCar = n == 0 ? "" : $"; {(stUs - baseUs) / n:0.0} us a car";
                context.Report(Name, $"step, {n} cars, 0 shots", stUs / 1000.0, "ms", n == 2000 ? FrameMs : null,
                    $"p90 {stP90 / 1000.0:0.000} ms{perCar}; multi-threaded {mtUs / 1000.0:0.000} ms ({stUs / mtUs:0.00}x); " +
                    Allocated(carBytes, steps));
            }
            if (n == 0)
                continue;
            {
                using var a = new ScaleWorld(n, n);
                using var b = new ScaleWorld(n, n);
                b.Host.Engine.Physics.MultiThreaded = true;
                // Into steady fire first: every gun's pool in use, shells striking and expiring.
                for (int i = 0; i < (Measure.Smoke ? 2 : 100); i++)
                {
                    a.Tick();
                    b.Tick();
                }
                var (stUs, mtUs, stP90, _) = Measure.MicrosecondsInterleaved(() => a.Tick(), () => b.Tick(), reps, 20, chunk: 25);
                int struckBefore = a.Strikes;
                var shotBytes = Measure.Allocation(() => a.Tick(), steps, 20);
                double struckPerSecond = (a.Strikes - struckBefore) / (steps * PhysicsWorldScene.Step);
                bytes = (Math.Max(bytes.perStep, shotBytes.bytesPerCall), bytes.allocating + shotBytes.allocatingCalls,
                    Math.Max(bytes.largest, shotBytes.largest));
                allocationSteps += steps;
                withShots.Add((n, stUs));
                context.Report(Name, $"step, {n} cars, {n} shots", stUs / 1000.0, "ms", n == 2000 ? FrameMs : null,
                    $"p90 {stP90 / 1000.0:0.000} ms; {(stUs - baseUs) / n:0.0} us a car and shot; {a.InFlight} in flight from " +
                    $"{a.Guns.Count} guns, {struckPerSecond:0} strikes a second; multi-threaded {mtUs / 1000.0:0.000} ms " +
                    $"({stUs / mtUs:0.00}x); " + Allocated(shotBytes, steps));
            }
        }
        context.ReportAllocation(Name, bytes, allocationSteps, "B/step",
            "steps with cars and shots, all counts together (the most a step of any count); " + PhysicsWorldBenchmark.JitterNote);
        ReportGrowth(context, withShots);
        context.Report(Name, "multi-threaded runs alike", SameTwice() ? 1 : 0, "of 1", null,
            "200 cars, two fresh worlds stepped 300 times on Jitter's threads: final poses compared bit for bit");
    }

    private static string Allocated((double bytesPerCall, int allocatingCalls, long largest) a, int steps) =>
        a.allocatingCalls == 0 ? $"0 B in {steps} steps" : $"{a.bytesPerCall:0.0} B/step, {a.allocatingCalls} of {steps} steps allocated (largest {a.largest} B)";

    /// <summary>
    /// What each car and shot costs at every count (the step less the empty world's, over N) and what each count
    /// adds over the one before; the growth is called linear when the cost of a car and shot stays within a third
    /// of one figure from 200 up (below that the fixed cost of the world and the timer's noise weigh in). And the N
    /// at which the step alone would fill a 60 Hz frame, carried on from the last two counts.
    /// </summary>
    private void ReportGrowth(BenchContext context, List<(int N, double Us)> rows)
    {
        var each = new List<string>();
        var added = new List<string>();
        double lo = double.MaxValue, hi = 0;
        for (int i = 1; i < rows.Count; i++)
        {
            double unit = (rows[i].Us - rows[0].Us) / rows[i].N;
            each.Add($"{rows[i].N}: {unit:0.0}");
            added.Add($"{rows[i - 1].N}-{rows[i].N}: {(rows[i].Us - rows[i - 1].Us) / (rows[i].N - rows[i - 1].N):0.0}");
            if (rows[i].N >= 200)
            {
                lo = Math.Min(lo, unit);
                hi = Math.Max(hi, unit);
            }
        }
        int last = rows.Count - 1;
        double perUnit = (rows[last].Us - rows[0].Us) / Math.Max(1, rows[last].N);
        bool linear = lo > 0 && hi / lo <= 4.0 / 3.0;
        context.Report(Name, "cost of a car and a shot", perUnit, "us", null,
            $"at {rows[last].N}; at each count (us each) {string.Join(", ", each)}; added by each count over the one before " +
            $"{string.Join(", ", added)}; " + (linear ? "linear" : "not linear") + $" from 200 up (highest / lowest {hi / lo:0.00})");
        double late = (rows[last].Us - rows[last - 1].Us) / (rows[last].N - rows[last - 1].N);
        double reach = late > 0 ? rows[last].N + (FrameMs * 1000.0 - rows[last].Us) / late : double.PositiveInfinity;
        context.Report(Name, "cars and shots at a full frame", Math.Round(reach), "each", null,
            $"N at which the step alone takes 16.7 ms, carried on linearly from {rows[last - 1].N} and {rows[last].N}; " +
            (reach >= 2000 ? "not before 2000 (met)" : "before 2000 (missed)"));
    }

    private static bool SameTwice()
    {
        var a = Poses();
        var b = Poses();
        return a.AsSpan().SequenceEqual(b);
    }

    private static Vector3[] Poses()
    {
        using var world = new ScaleWorld(200, 0);
        world.Host.Engine.Physics.MultiThreaded = true;
        for (int i = 0; i < (Measure.Smoke ? 3 : 300); i++)
            world.Tick();
        var scene = world.Scene;
        var poses = new Vector3[scene.Cars.Count + scene.Spheres.Count];
        for (int i = 0; i < scene.Cars.Count; i++)
            poses[i] = scene.Cars[i].Transform.Position;
        for (int i = 0; i < scene.Spheres.Count; i++)
            poses[scene.Cars.Count + i] = scene.Spheres[i].Transform.Position;
        return poses;
    }

    /// <summary>
    /// One world of the table: the physics world with its extra cars, and for shots one gun for every ten over the
    /// cars. A tick is one physics step as the engine runs it, without the frame around it: the scaled clock moves on
    /// by a step, the guns fire when their interval allows, every car's and projectile's step work runs, then the
    /// world steps.
    /// </summary>
    private sealed class ScaleWorld : IDisposable
    {
        private readonly List<Projectile> shells = new();

        public ScaleWorld(int cars, int shots)
        {
            Host = new BenchHost(PhysicsWorldScene.Step);
            Scene = new PhysicsWorldScene { UseHooks = false, ExtraCars = cars };
            int guns = (shots + ShotsPerGun - 1) / ShotsPerGun;
            Host.Build(e =>
            {
                Scene.Build(e);
                for (int i = 0; i < guns; i++)
                    Guns.Add(Gun(i, i + 1 < Scene.Cars.Count ? Scene.Cars[i + 1].Transform.Position : Vector3.Zero));
            });
            Host.Engine.Frame(0f); // wakes everything; the launchers fill their pools
            foreach (var o in Host.Engine.Objects)
                if (o.GetComponent<Projectile>() is { } p)
                {
                    shells.Add(p);
                    o.AddComponent<StrikeCounter>().World = this;
                }
        }

        public BenchHost Host { get; }
        public PhysicsWorldScene Scene { get; }
        public List<WeaponController> Guns { get; } = new();

        /// <summary>Shells that struck something so far.</summary>
        public int Strikes;

        public int InFlight
        {
            get
            {
                int n = 0;
                foreach (var g in Guns)
                    n += g.Launchers[0].InFlight;
                return n;
            }
        }

        private static WeaponController Gun(int i, Vector3 over)
        {
            var o = new SceneObject("gun" + i);
            o.Transform.Position = over + new Vector3(0f, 20f + i % 7 * 4f, 0f);
            o.Transform.Rotation = Angles.FromEuler(12f + i % 5 * 4f, i * 53 % 360, 0f);
            var w = o.AddComponent<WeaponController>();
            var l = new SceneObject("muzzle", o.Transform).AddComponent<Launcher>();
            l.Projectile = Shell;
            l.FireInterval = FireInterval;
            l.Speed = 90f;
            l.Lifetime = ShellLifetime;
            l.AimConeDegrees = 10f;
            l.PoolSize = ShotsPerGun + 4; // never short of a shell, so steady fire makes nothing
            return w;
        }

        public void Tick()
        {
            var engine = Host.Engine;
            engine.MakeCurrent();
            var clock = engine.Clock;
            clock.Advance(PhysicsWorldScene.Step, PhysicsWorldScene.Step);
            clock.FrameSeconds = PhysicsWorldScene.Step;
            clock.FrameCount++;
            for (int i = 0; i < Guns.Count; i++)
                Guns[i].Fire();
            Scene.TickComponents();
            for (int i = 0; i < shells.Count; i++)
            {
                var s = shells[i];
                if (s.IsActiveAndEnabled)
                    s.OnPhysicsStep();
            }
            engine.Physics.Step(PhysicsWorldScene.Step);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>On each shell: counts what it struck (the kit reports a contact to the projectile too).</summary>
    private sealed class StrikeCounter : Component
    {
        public ScaleWorld World = null!;

        protected internal override void OnContactBegan(Contact collision) => World.Strikes++;
    }
}
