using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// A projectile of the weapon kit. It moves itself every physics step by a sweep on the projectile layer, so it
/// passes through other projectiles and its shooter and never tunnels through thin walls. What it strikes
/// gets a contact begin (and so does the projectile, for components of its own such as city damage); if the
/// struck object, or an object above it, carries one of the target tags, "ApplyDamage" with the damage goes to
/// that chain of objects, no receiver required. With an explosion radius every target within it is damaged
/// instead. Then the projectile goes back to its launcher's pool.
/// </summary>
public sealed class Projectile : Component
{
    private static readonly Dictionary<int, object> BoxedDamage = new();
    // Room for the chain of a deeply nested building from the start, so a projectile's first strike in
    // steady play does not grow the list.
    private readonly List<SceneObject> damaged = new(16);
    private List<string> targetTags = Launcher.DefaultTags;
    private Launcher? launcher;
    private Collider? identity;
    private float age;
    private int damage = 20;
    private object boxed = Box(20);

    public Vector3 Velocity { get; set; }

    public int Damage
    {
        get => damage;
        set
        {
            // Each shot sets its launcher's damage again, nearly always the same as last time.
            if (value == damage)
                return;
            damage = value;
            boxed = Box(value);
        }
    }

    public float Lifetime { get; set; } = 3f;
    public float ExplosionRadius { get; set; }

    /// <summary>Tags this projectile damages (the launcher's list while it flies for one).</summary>
    public List<string> TargetTags
    {
        get => targetTags;
        set => targetTags = value ?? Launcher.DefaultTags;
    }

    /// <summary>What fired it: it passes through this object and everything under it.</summary>
    public SceneObject? Shooter { get; set; }

    public bool InFlight { get; private set; }

    /// <summary>Called by the kit once, on a fresh copy of the launcher's template.</summary>
    internal void PrepareForKit(bool trail, Color trailColor, float trailLength)
    {
        // The kit moves its projectiles itself: the template's own body and colliders stay off, and one
        // collider only names the projectile in the contacts it reports.
        var body = GetComponent<PhysicsBody>();
        if (body != null)
            body.Enabled = false;
        identity = GetComponent<Collider>();
        if (identity == null)
        {
            var sphere = SceneObject.AddComponent<SphereCollider>();
            sphere.Radius = 0.2f;
            identity = sphere;
        }
        identity.Layer = CollisionLayers.Projectile;
        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(colliders, true);
        foreach (var c in colliders)
        {
            c.Layer = CollisionLayers.Projectile;
            c.Enabled = false;
        }
        if (trail && GetComponent<ParticleEffect>() == null)
        {
            var fx = SceneObject.AddComponent<ParticleEffect>();
            fx.Kind = EffectKind.Trail;
            fx.Color = trailColor;
            fx.Size = trailLength;
            fx.Duration = 0.3f;
            fx.Count = 12;
            fx.Loop = true;
            fx.PlaysOnWake = true;
        }
    }

    internal void Launch(Launcher from, SceneObject shooter, Vector3 position, Vector3 velocity, List<string> tags)
    {
        launcher = from;
        Shooter = shooter;
        Damage = from.Damage;
        Lifetime = from.Lifetime;
        ExplosionRadius = from.ExplosionRadius;
        TargetTags = tags;
        Velocity = velocity;
        age = 0f;
        if (velocity.LengthSquared() > 1e-10f)
            Transform.SetWorldPose(position, Angles.LookRotation(Vector3.Normalize(velocity), Vector3.UnitY));
        else
            Transform.Position = position;
        InFlight = true;
        SceneObject.SetActive(true);
    }

    // A projectile the content places or copies itself flies from the moment it is active.
    protected internal override void OnActivated() => InFlight = true;

    protected internal override void OnDeactivated() => InFlight = false;

    protected internal override void OnPhysicsStep()
    {
        if (!InFlight)
            return;
        float dt = Clock.FrameSeconds;
        age += dt;
        var pos = Transform.Position;
        var step = Velocity * dt;
        float dist = step.Length();
        if (dist > 1e-6f && SceneObject.Engine.Physics.Sweep(pos, step, dist, CollisionLayers.Projectile, Shooter, out var hit))
        {
            Transform.Position = hit.Point;
            Strike(hit);
            return;
        }
        Transform.Position = pos + step;
        if (age >= Lifetime)
            PutAway();
    }

    private void Strike(RayHit hit)
    {
        var struck = hit.Collider;
        var rel = Velocity - (struck.AttachedBody?.Velocity ?? Vector3.Zero);
        if (identity != null)
            SceneObject.Engine.Physics.ReportContact(identity, struck, rel, hit.Point, hit.Normal);
        bool damagedAny = false;
        if (ExplosionRadius > 0f)
            damagedAny = Explode(hit.Point);
        else if (!struck.IsDestroyed && TaggedInChain(struck.SceneObject))
        {
            DamageChain(struck.SceneObject);
            damagedAny = true;
        }
        if (damagedAny && launcher is { IsDestroyed: false })
            launcher.CountHit();
        if (ExplosionRadius > 0f && launcher is { IsDestroyed: false })
            launcher.Blast(hit.Point);
        PutAway();
    }

    /// <summary>Damages every target within the radius; returns whether there was one.</summary>
    private bool Explode(Vector3 at)
    {
        bool any = false;
        float r2 = ExplosionRadius * ExplosionRadius;
        damaged.Clear();
        for (int t = 0; t < targetTags.Count; t++)
        {
            var found = SceneObject.Engine.Targets.Tagged(targetTags[t]);
            for (int i = 0; i < found.Count; i++)
            {
                var target = found[i];
                if (target.IsDestroyed || !target.ActiveInHierarchy || Vector3.DistanceSquared(target.Transform.Position, at) > r2)
                    continue;
                if (Shooter != null && (target == Shooter || target.Transform.IsChildOf(Shooter.Transform)))
                    continue;
                DamageChain(target);
                any = true;
            }
        }
        damaged.Clear();
        return any;
    }

    private bool TaggedInChain(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (targetTags.Contains(t.SceneObject.Tag))
                return true;
        return false;
    }

    // The struck object and every object above it: the damage keeper may sit on the car while its
    // collider or its range tag sits on a child.
    private void DamageChain(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.IsDestroyed || damaged.Contains(o))
                continue;
            damaged.Add(o);
            o.SendNamed("ApplyDamage", boxed, Receiver.Optional);
        }
        if (ExplosionRadius <= 0f)
            damaged.Clear();
    }

    /// <summary>Ends the flight and hands the projectile back to its pool.</summary>
    public void PutAway()
    {
        InFlight = false;
        Velocity = Vector3.Zero;
        if (!SceneObject.IsDestroyed)
            SceneObject.SetActive(false);
    }

    private static object Box(int value)
    {
        if (!BoxedDamage.TryGetValue(value, out var b))
            BoxedDamage[value] = b = value;
        return b;
    }
}
