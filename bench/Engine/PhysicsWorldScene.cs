using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>
/// The physics world both physics benchmarks run: 600 static boxes over 3000 x 3000 m on a ground slab,
/// a car-sized dynamic box (1.8 x 0.5 x 4.2 m, 1200 kg) held up by four downward ray casts, 12 kinematic
/// movers on circles and 20 fast spheres bouncing about a walled yard. Everything moves by a step counter,
/// so runs repeat exactly.
/// </summary>
public sealed class PhysicsWorldScene
{
    public const float Step = 1f / 50f;

    public readonly List<RayCar> Cars = new();
    public readonly List<CircleMover> Movers = new();
    public readonly List<FastSphere> Spheres = new();

    /// <summary>When set, the components do their work from their physics-step hooks (whole frames).</summary>
    public bool UseHooks { get; init; }

    /// <summary>Ray-cast cars to add to the one at the start, spread over the city's open ground (the scaling benchmark).</summary>
    public int ExtraCars { get; init; }

    /// <summary>Trigger volumes to add (rings round the car's circle, zones by the yard), 0 for the plain world.</summary>
    public int Triggers { get; init; }

    public int TriggerEntries;

    public void Build(GameEngine _)
    {
        var rng = new Random(1234);
        var buildings = new List<(Vector3 Centre, float Reach)>();

        var ground = new SceneObject("ground") { Tag = "cityterrain" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 1, 3000);

        for (int i = 0; i < 600; i++)
        {
            Vector3 p;
            do
                p = new Vector3((float)(rng.NextDouble() - 0.5) * 3000f, 0f, (float)(rng.NextDouble() - 0.5) * 3000f);
            while (p.Length() < 120f);
            var size = new Vector3(8 + (float)rng.NextDouble() * 30, 6 + (float)rng.NextDouble() * 60, 8 + (float)rng.NextDouble() * 30);
            var box = new SceneObject("building" + i) { Tag = "city" };
            box.Transform.Position = p + new Vector3(0, size.Y / 2, 0);
            box.Transform.EulerAngles = new Vector3(0, (float)rng.NextDouble() * 90f, 0);
            box.AddComponent<BoxCollider>().Size = size;
            buildings.Add((p, MathF.Max(size.X, size.Z) * 0.75f + 6f));
        }

        // A yard for the spheres, away from the car.
        var yard = new Vector3(60, 0, 60);
        for (int i = 0; i < 4; i++)
        {
            var wall = new SceneObject("yard-wall" + i);
            bool alongX = i < 2;
            float side = i % 2 == 0 ? -30f : 30f;
            wall.Transform.Position = yard + (alongX ? new Vector3(0, 3, side) : new Vector3(side, 3, 0));
            wall.AddComponent<BoxCollider>().Size = alongX ? new Vector3(62, 6, 2) : new Vector3(2, 6, 62);
        }

        for (int i = 0; i < Triggers; i++)
        {
            var t = new SceneObject("ring" + i) { Tag = "ring" };
            float a = i * MathF.Tau / Math.Max(1, Triggers);
            float r = i % 2 == 0 ? 13f : 300f;
            t.Transform.Position = new Vector3(MathF.Cos(a) * r, 1.5f, MathF.Sin(a) * r);
            var box = t.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 3, 1);
            box.IsTrigger = true;
            t.AddComponent<TriggerCounter>().Scene = this;
        }

        var car = new SceneObject("car") { Tag = "playercar" };
        car.Transform.Position = new Vector3(0, 1.0f, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.2f);
        var body = car.AddComponent<PhysicsBody>();
        body.Mass = 1200f;
        body.AllowSleep = false;
        var rayCar = car.AddComponent<RayCar>();
        rayCar.FromHook = UseHooks;
        Cars.Add(rayCar);

        AddCars(ExtraCars, buildings);

        for (int i = 0; i < 12; i++)
        {
            var m = new SceneObject("mover" + i) { Tag = "CarEnemy" };
            m.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
            var rb = m.AddComponent<PhysicsBody>();
            rb.IsKinematic = true;
            var mover = m.AddComponent<CircleMover>();
            mover.FromHook = UseHooks;
            float a = i * MathF.Tau / 12f;
            mover.Centre = new Vector3(MathF.Cos(a) * 400f, 20f + i * 3f, MathF.Sin(a) * 400f);
            mover.Radius = 30f + i * 2f;
            mover.Phase = a;
            m.Transform.Position = mover.PositionAt(0);
            Movers.Add(mover);
        }

        for (int i = 0; i < 20; i++)
        {
            var s = new SceneObject("shot" + i) { Tag = "Bullet" };
            s.AddComponent<SphereCollider>().Radius = 0.3f;
            var rb = s.AddComponent<PhysicsBody>();
            rb.Mass = 5f;
            var fs = s.AddComponent<FastSphere>();
            fs.FromHook = UseHooks;
            fs.Yard = yard;
            fs.Index = i;
            s.Transform.Position = fs.SpawnPoint();
            Spheres.Add(fs);
        }
    }

    /// <summary>
    /// <paramref name="count"/> more cars on a 9 m grid over the city, skipping ground near buildings and the yard,
    /// each driving its own circle; the same places every run.
    /// </summary>
    private void AddCars(int count, List<(Vector3 Centre, float Reach)> buildings)
    {
        const float spacing = 9f, half = 1400f;
        int perRow = (int)(half * 2 / spacing);
        // A stride through the grid spreads any number of cars over the whole city.
        int slots = perRow * perRow;
        int stride = 7919; // a prime, so the walk visits every slot once
        int made = 0;
        for (int k = 0; k < slots && made < count; k++)
        {
            int slot = (int)((long)k * stride % slots);
            var p = new Vector3(-half + slot % perRow * spacing, 1f, -half + slot / perRow * spacing);
            if (new Vector2(p.X, p.Z).Length() < 40f || Vector3.Distance(p, new Vector3(60, 1, 60)) < 50f)
                continue;
            bool clear = true;
            foreach (var (centre, reach) in buildings)
            {
                if (MathF.Abs(centre.X - p.X) < reach && MathF.Abs(centre.Z - p.Z) < reach)
                {
                    clear = false;
                    break;
                }
            }
            if (!clear)
                continue;
            var car = new SceneObject("traffic" + made) { Tag = "CarEnemy" };
            car.Transform.Position = p;
            car.Transform.EulerAngles = new Vector3(0, made * 37 % 360, 0);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.2f);
            var body = car.AddComponent<PhysicsBody>();
            body.Mass = 1200f;
            body.AllowSleep = false;
            var rayCar = car.AddComponent<RayCar>();
            rayCar.FromHook = UseHooks;
            Cars.Add(rayCar);
            made++;
        }
    }

    /// <summary>Everything the world's components do in one physics step, without a frame around it.</summary>
    public void TickComponents()
    {
        for (int i = 0; i < Cars.Count; i++)
            Cars[i].Tick();
        for (int i = 0; i < Movers.Count; i++)
            Movers[i].Tick();
        for (int i = 0; i < Spheres.Count; i++)
            Spheres[i].Tick();
    }
}

/// <summary>A ray-cast suspension car: four rays down from the wheel mounts, springs, grip and a steady drive in a circle.</summary>
public sealed class RayCar : Component
{
    private static readonly Vector3[] Mounts =
    {
        new(-0.8f, -0.2f, 1.4f), new(0.8f, -0.2f, 1.4f), new(-0.8f, -0.2f, -1.4f), new(0.8f, -0.2f, -1.4f),
    };

    private readonly Vector3[] impulses = new Vector3[4];
    private readonly Vector3[] points = new Vector3[4];
    private PhysicsBody body = null!;

    /// <summary>Whether the physics-step hook does the work (whole frames) or the benchmark calls <c>Tick</c>.</summary>
    public bool FromHook;

    public int Hits { get; private set; }

    protected internal override void OnWake() => body = GetComponent<PhysicsBody>()!;

    protected internal override void OnPhysicsStep()
    {
        if (FromHook)
            Tick();
    }

    public void Tick()
    {
        const float rest = 0.85f, k = 38000f, c = 3400f, dt = PhysicsWorldScene.Step;
        var physics = SceneObject.Engine.Physics;
        var rot = body.Rotation;
        var pos = body.Position;
        var down = Vector3.Transform(-Vector3.UnitY, rot);
        var up = -down;
        for (int i = 0; i < 4; i++)
        {
            impulses[i] = Vector3.Zero;
            var mount = pos + Vector3.Transform(Mounts[i], rot);
            points[i] = mount;
            if (!physics.Raycast(mount, down, out var hit, rest, SceneObject))
                continue;
            Hits++;
            float compression = rest - hit.Distance;
            var v = body.GetPointVelocity(mount);
            float load = MathF.Max(0f, k * compression - c * Vector3.Dot(v, up));
            var f = up * load;
            // Tyre frame on the ground; front wheels steered a little so the car drives a circle.
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            if (i < 2)
                fwd = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, 0.2f));
            var side = Vector3.Normalize(Vector3.Cross(hit.Normal, fwd));
            float lateral = -Vector3.Dot(v, side) * (1200f / 4f) / dt * 0.6f;
            float drive = i >= 2 ? 1800f : 0f;
            var tyre = side * lateral + Vector3.Normalize(Vector3.Cross(side, hit.Normal)) * drive;
            float limit = 1.2f * load;
            if (tyre.LengthSquared() > limit * limit)
                tyre = Vector3.Normalize(tyre) * limit;
            impulses[i] = (f + tyre) * dt;
        }
        for (int i = 0; i < 4; i++)
            if (impulses[i] != Vector3.Zero)
                body.ApplyImpulse(impulses[i], points[i]);
    }
}

/// <summary>A kinematic body driven round a circle with MovePosition every step.</summary>
public sealed class CircleMover : Component
{
    public Vector3 Centre;
    public float Radius = 30f;
    public float Phase;
    private int step;
    private PhysicsBody body = null!;

    /// <summary>Whether the physics-step hook does the work (whole frames) or the benchmark calls <c>Tick</c>.</summary>
    public bool FromHook;

    protected internal override void OnWake() => body = GetComponent<PhysicsBody>()!;

    protected internal override void OnPhysicsStep()
    {
        if (FromHook)
            Tick();
    }

    public Vector3 PositionAt(int atStep)
    {
        float a = Phase + atStep * PhysicsWorldScene.Step * 0.5f;
        return Centre + new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
    }

    public void Tick() => body.MovePosition(PositionAt(++step));
}

/// <summary>A fast sphere: launched at 40 m/s inside the yard, launched again when it slows down or gets away.</summary>
public sealed class FastSphere : Component
{
    public Vector3 Yard;
    public int Index;
    private int launches;
    private PhysicsBody body = null!;

    /// <summary>Whether the physics-step hook does the work (whole frames) or the benchmark calls <c>Tick</c>.</summary>
    public bool FromHook;

    public int Contacts { get; private set; }

    protected internal override void OnWake() => body = GetComponent<PhysicsBody>()!;

    protected internal override void OnFirstFrame() => Launch();

    protected internal override void OnPhysicsStep()
    {
        if (FromHook)
            Tick();
    }

    protected internal override void OnContactBegan(Contact collision) => Contacts++;

    public Vector3 SpawnPoint() => Yard + new Vector3((Index % 5 - 2) * 4f, 1.5f + Index / 5, (Index / 5 - 2) * 4f);

    public void Tick()
    {
        var p = body.Position;
        if (body.Velocity.LengthSquared() < 25f || p.Y < -5f || Vector3.DistanceSquared(p, Yard) > 80f * 80f)
            Launch();
    }

    private void Launch()
    {
        launches++;
        float a = Index * 0.7f + launches * 1.3f;
        body.Teleport(SpawnPoint(), Quaternion.Identity);
        body.Velocity = new Vector3(MathF.Cos(a) * 40f, 4f, MathF.Sin(a) * 40f);
        body.AngularVelocity = Vector3.Zero;
    }
}

/// <summary>Counts entries into a trigger volume.</summary>
public sealed class TriggerCounter : Component
{
    public PhysicsWorldScene Scene = null!;

    protected internal override void OnTriggerEntered(Collider other) => Scene.TriggerEntries++;
}
