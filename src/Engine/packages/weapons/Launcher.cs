using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// One gun of a weapon controller, on the muzzle object: projectiles leave from its position along its
/// forward axis. It keeps its own fire interval and ammunition (with a reload when the magazine is empty),
/// and a pool of projectiles so that firing in steady play creates nothing. With aim help on, a shot goes at
/// the controller's preferred target when it lies inside a forward cone, else at the nearest live target inside
/// it, leading the target by its motion.
/// </summary>
public sealed class Launcher : Component
{
    private readonly List<Projectile> pool = new();
    private readonly List<ParticleEffect> blasts = new();
    private double lastShot = double.NegativeInfinity;
    private double reloadEnds;
    private bool reportedNoTemplate;
    private int ammo = -1;
    private int blastNext;

    /// <summary>What is copied for each projectile; the kit adds a <see cref="Projectile"/> if it has none.</summary>
    public Template? Projectile { get; set; }

    /// <summary>Seconds (scaled) between two shots.</summary>
    public float FireInterval { get; set; } = 0.2f;

    /// <summary>Shots before a reload; 0 or less is unlimited.</summary>
    public int MagazineSize { get; set; }

    public float ReloadSeconds { get; set; } = 2f;

    public int Damage { get; set; } = 20;

    /// <summary>Metres a second.</summary>
    public float Speed { get; set; } = 80f;

    /// <summary>Seconds a projectile flies before it is put away.</summary>
    public float Lifetime { get; set; } = 3f;

    /// <summary>With a radius, an impact damages every target within it instead of the one struck.</summary>
    public float ExplosionRadius { get; set; }

    /// <summary>Tags the projectiles damage; null takes the controller's.</summary>
    public List<string>? TargetTags { get; set; }

    /// <summary>Half-angle in degrees of the aim-help cone; 0 shoots straight ahead.</summary>
    public float AimConeDegrees { get; set; } = 10f;

    public float AimRange { get; set; } = 200f;

    /// <summary>
    /// Adds the shooter's own velocity to each shot's, so a shot leaves a moving shooter ahead of it instead of
    /// creeping out of its nose; the aim's lead reckons with it.
    /// </summary>
    public bool InheritShooterVelocity { get; set; }

    /// <summary>Projectiles made for the pool before the first shot.</summary>
    public int PoolSize { get; set; } = 12;

    /// <summary>An effect on the muzzle, played at each shot.</summary>
    public ParticleEffect? MuzzleFlash { get; set; }

    public AudioClip? FireSound { get; set; }
    public AudioClip? ExplosionSound { get; set; }

    /// <summary>Gives each projectile a trail effect.</summary>
    public bool Trail { get; set; }

    public Color TrailColor { get; set; } = new(1f, 0.85f, 0.4f);

    /// <summary>Metres of trail behind each projectile.</summary>
    public float TrailLength { get; set; } = 3f;
    public Color ExplosionColor { get; set; } = new(1f, 0.55f, 0.1f);

    /// <summary>Shots left in the magazine (-1 when unlimited).</summary>
    public int Ammo => MagazineSize > 0 ? (ammo < 0 ? MagazineSize : ammo) : -1;

    public bool IsReloading { get; private set; }

    /// <summary>Shots fired since the launcher woke.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Projectiles of this launcher in flight now.</summary>
    public int InFlight
    {
        get
        {
            int n = 0;
            for (int i = 0; i < pool.Count; i++)
                if (pool[i].InFlight)
                    n++;
            return n;
        }
    }

    /// <summary>The projectiles made so far (in flight or waiting).</summary>
    public int PoolCount => pool.Count;

    protected internal override void OnFirstFrame()
    {
        if (Projectile is null)
            return;
        while (pool.Count < PoolSize)
            pool.Add(Make());
    }

    /// <summary>Starts a reload now (an unlimited launcher ignores it).</summary>
    public void Reload()
    {
        if (MagazineSize <= 0 || IsReloading)
            return;
        IsReloading = true;
        reloadEnds = SceneObject.Engine.Clock.SecondsExact + ReloadSeconds;
    }

    /// <summary>Fires one projectile if the interval has passed and there is ammunition; returns whether it did.</summary>
    public bool TryFire(WeaponController? controller)
    {
        if (!IsActiveAndEnabled)
            return false;
        if (Projectile is null)
        {
            if (!reportedNoTemplate)
            {
                reportedNoTemplate = true;
                SceneObject.Engine.Log.Write(LogLevel.Warning, $"Launcher on '{Name}' has no projectile; it does not fire.");
            }
            return false;
        }
        double now = SceneObject.Engine.Clock.SecondsExact;
        if (IsReloading)
        {
            if (now < reloadEnds)
                return false;
            IsReloading = false;
            ammo = MagazineSize;
        }
        if (now - lastShot < FireInterval - 1e-6)
            return false;
        if (MagazineSize > 0 && Ammo <= 0)
        {
            Reload();
            return false;
        }
        lastShot = now;
        var tags = TargetTags ?? controller?.TargetTags ?? DefaultTags;
        var shooter = controller?.Owner ?? SceneObject;
        var from = Transform.Position;
        var shooterVelocity = ShooterVelocity(shooter);
        var dir = AimDirection(from, Transform.Forward, tags, shooter, controller?.AimTarget?.AimTarget, shooterVelocity, out _);
        var p = Take();
        p.Launch(this, shooter, from, dir * Speed + shooterVelocity, tags);
        ShotsFired++;
        if (MagazineSize > 0)
        {
            ammo = Ammo - 1;
            if (ammo <= 0)
                Reload();
        }
        MuzzleFlash?.Play();
        if (FireSound != null)
            AudioSource.PlayOnceAt(FireSound, from);
        return true;
    }

    internal static readonly List<string> DefaultTags = new() { "Enemy" };

    /// <summary>
    /// Where the next shot would go, aim help included: the point where it meets the target the aim help leans
    /// it onto (<paramref name="onTarget"/> true), or else the point on its path <paramref name="range"/> metres
    /// out. A sight drawn over this point shows where the shots go.
    /// </summary>
    public Vector3 AimPoint(WeaponController? controller, float range, out bool onTarget)
    {
        var tags = TargetTags ?? controller?.TargetTags ?? DefaultTags;
        var shooter = controller?.Owner ?? SceneObject;
        var from = Transform.Position;
        var shooterVelocity = ShooterVelocity(shooter);
        var dir = AimDirection(from, Transform.Forward, tags, shooter, controller?.AimTarget?.AimTarget, shooterVelocity, out var meets);
        onTarget = meets is not null;
        if (meets is { } m)
            return m;
        var path = dir * Speed + shooterVelocity;
        return from + (path.LengthSquared() > 1e-8f ? Vector3.Normalize(path) : dir) * range;
    }

    /// <summary>Shots of this launcher that have damaged a target so far.</summary>
    public int Hits { get; private set; }

    internal void CountHit() => Hits++;

    private Vector3 ShooterVelocity(SceneObject shooter) =>
        InheritShooterVelocity ? shooter.GetComponent<PhysicsBody>()?.Velocity ?? Vector3.Zero : Vector3.Zero;

    /// <summary>The direction a shot leaves in; <paramref name="meets"/> is where it meets the target it was aimed at, if any.</summary>
    private Vector3 AimDirection(Vector3 from, Vector3 forward, List<string> tags, SceneObject shooter, SceneObject? preferred,
        Vector3 shooterVelocity, out Vector3? meets)
    {
        meets = null;
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        if (AimConeDegrees <= 0f)
            return forward;
        float cosCone = MathF.Cos(AimConeDegrees * Angles.RadiansPerDegree);
        // The preferred target first: its intercept point inside the cone and in range wins outright.
        if (preferred != null && Aimable(preferred, shooter))
        {
            var meet = Intercept(from, preferred, shooterVelocity);
            var at = meet - from;
            float d2 = at.LengthSquared();
            if (d2 > 1e-6f && d2 < AimRange * AimRange && Vector3.Dot(at, forward) >= cosCone * MathF.Sqrt(d2))
            {
                meets = meet;
                return Vector3.Normalize(at);
            }
        }
        float best = AimRange * AimRange;
        Vector3? aim = null;
        for (int t = 0; t < tags.Count; t++)
        {
            var found = SceneObject.Engine.Targets.Tagged(tags[t]);
            for (int i = 0; i < found.Count; i++)
            {
                var target = found[i];
                if (!Aimable(target, shooter))
                    continue;
                var to = target.Transform.Position - from;
                float d2 = to.LengthSquared();
                if (d2 >= best || d2 < 1e-6f)
                    continue;
                if (Vector3.Dot(to, forward) < cosCone * MathF.Sqrt(d2))
                    continue;
                best = d2;
                aim = Intercept(from, target, shooterVelocity);
            }
        }
        if (aim is not { } a || (a - from).LengthSquared() <= 1e-6f)
            return forward;
        meets = a;
        return Vector3.Normalize(a - from);
    }

    private static bool Aimable(SceneObject target, SceneObject shooter) =>
        !target.IsDestroyed && target.ActiveInHierarchy && target != shooter && !target.Transform.IsChildOf(shooter.Transform);

    /// <summary>
    /// Where a shot from <paramref name="from"/> meets <paramref name="target"/> if the target keeps its
    /// velocity: the earliest time t at which the shell, at this launcher's speed plus what the shooter adds,
    /// and the target are at the same place. A target the shell cannot catch is led by the time the shell
    /// needs to reach where it is now.
    /// </summary>
    private Vector3 Intercept(Vector3 from, SceneObject target, Vector3 shooterVelocity)
    {
        var at = target.Transform.Position;
        if (Speed <= 0f)
            return at;
        var v = TargetVelocity(target) - shooterVelocity;
        if (v.LengthSquared() < 1e-8f)
            return at;
        return at + v * InterceptTime(at - from, v, Speed);
    }

    /// <summary>The earliest t > 0 with |d + v t| = speed × t, or |d| / speed when there is none.</summary>
    public static float InterceptTime(Vector3 d, Vector3 v, float speed)
    {
        float a = v.LengthSquared() - speed * speed;
        float b = 2f * Vector3.Dot(d, v);
        float c = d.LengthSquared();
        float firstOrder = MathF.Sqrt(c) / speed;
        if (MathF.Abs(a) < 1e-6f)
            return b < 0f ? -c / b : firstOrder;
        float disc = b * b - 4f * a * c;
        if (disc < 0f)
            return firstOrder;
        float root = MathF.Sqrt(disc);
        float t1 = (-b - root) / (2f * a), t2 = (-b + root) / (2f * a);
        float t = MathF.Min(t1, t2) > 0f ? MathF.Min(t1, t2) : MathF.Max(t1, t2);
        return t > 0f ? t : firstOrder;
    }

    private static Vector3 TargetVelocity(SceneObject target) =>
        target.GetComponentInParent<RouteMover>()?.Velocity ?? target.GetComponentInParent<PhysicsBody>()?.Velocity ?? Vector3.Zero;

    private Projectile Take()
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var p = pool[i];
            if (p.IsDestroyed || p.SceneObject.IsDestroyed)
            {
                pool.RemoveAt(i);
                continue;
            }
            if (!p.InFlight)
                return p;
        }
        var made = Make();
        pool.Add(made);
        return made;
    }

    private Projectile Make()
    {
        var obj = Projectile!.Create(Transform.Position, Transform.Rotation, null);
        var p = obj.GetComponent<Projectile>() ?? obj.AddComponent<Projectile>();
        p.PrepareForKit(Trail, TrailColor, TrailLength);
        obj.SetActive(false);
        return p;
    }

    /// <summary>An explosion where a projectile of this launcher struck.</summary>
    internal void Blast(Vector3 at)
    {
        if (blasts.Count < 4)
        {
            var fx = new SceneObject("blast of " + Name);
            var e = fx.AddComponent<ParticleEffect>();
            e.PlaysOnWake = false;
            blasts.Add(e);
        }
        var effect = blasts[blastNext % blasts.Count];
        blastNext++;
        if (effect.IsDestroyed)
            return;
        effect.Kind = EffectKind.Explosion;
        effect.Color = ExplosionColor;
        effect.Size = MathF.Max(1f, ExplosionRadius);
        effect.Duration = 0.9f;
        effect.Transform.Position = at;
        effect.Play();
        if (ExplosionSound != null)
            AudioSource.PlayOnceAt(ExplosionSound, at);
    }
}
