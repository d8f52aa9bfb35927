using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Ready-made guns for the content: the player's two-launcher gun (a fast cannon and a slower missile that
/// explodes) and an enemy flyer's gun. Their projectiles are tagged "Bullet", so the player's car never
/// crashes on them; an enemy gun's projectiles get what the level adds to them (city damage).
/// </summary>
public static class GunRigs
{
    public const string ProjectileTag = "Bullet";

    /// <summary>How far off the car's nose, in degrees, the player's shots still lean towards a target.</summary>
    public const float PlayerAimDegrees = 15f;

    private static readonly Lazy<AudioClip> CannonClip = new(() => ClipSynth.Noise("cannon", 0.12f, 0.35f, 18f, 0.5f, 11));
    private static readonly Lazy<AudioClip> MissileClip = new(() => ClipSynth.Tone("missile", 0.45f, 420f, 160f, 3f, 0.4f));
    private static readonly Lazy<AudioClip> BlastClip = new(() => ClipSynth.Noise("blast", 0.9f, 0.12f, 3.5f, 0.9f, 5));
    private static readonly Lazy<AudioClip> EnemyClip = new(() => ClipSynth.Noise("enemy gun", 0.1f, 0.5f, 20f, 0.35f, 3));

    /// <summary>
    /// Adds the player's gun under <paramref name="car"/>: a child "gun" with a <see cref="WeaponController"/>
    /// (launcher 0 the cannon, launcher 1 the missile) whose muzzles sit at <paramref name="muzzle"/> in the
    /// car's frame. It damages "Enemy" and "CarEnemy" objects, leans its shots towards a target within
    /// <see cref="PlayerAimDegrees"/> of the nose (leading its motion) and adds the car's own velocity to each
    /// shot, so a shot fired in full flight leaves the car well ahead of it.
    /// </summary>
    public static WeaponController PlayerGun(Transform car, Vector3 muzzle)
    {
        var gun = new SceneObject("gun", car);
        var weapon = gun.AddComponent<WeaponController>();
        weapon.Owner = car.SceneObject;
        weapon.TargetTags.Clear();
        weapon.TargetTags.Add("Enemy");
        weapon.TargetTags.Add("CarEnemy");

        var cannon = Muzzle(gun.Transform, "cannon", muzzle, new Color(1f, 0.9f, 0.4f));
        cannon.Projectile = Shell("cannon shell", 0.5f, new Color(1f, 0.85f, 0.3f), null);
        cannon.FireInterval = 0.15f;
        cannon.Damage = 20;
        cannon.Speed = 140f;
        cannon.Lifetime = 2.2f;
        cannon.AimConeDegrees = PlayerAimDegrees;
        cannon.InheritShooterVelocity = true;
        cannon.AimRange = 260f;
        cannon.Trail = true;
        cannon.TrailColor = new Color(1f, 0.8f, 0.3f);
        cannon.TrailLength = 5f;
        cannon.FireSound = CannonClip.Value;
        cannon.PoolSize = 20;

        var missile = Muzzle(gun.Transform, "missile", muzzle + new Vector3(0f, -0.2f, 0f), new Color(1f, 0.5f, 0.2f));
        missile.Projectile = Shell("missile", 0.5f, new Color(0.95f, 0.3f, 0.2f), new Vector3(0.3f, 0.3f, 1.4f));
        missile.FireInterval = 0.9f;
        missile.Damage = 50;
        missile.Speed = 70f;
        missile.Lifetime = 4f;
        missile.ExplosionRadius = 8f;
        missile.MagazineSize = 4;
        missile.ReloadSeconds = 3f;
        missile.AimConeDegrees = PlayerAimDegrees;
        missile.InheritShooterVelocity = true;
        missile.AimRange = 260f;
        missile.Trail = true;
        missile.TrailColor = new Color(0.9f, 0.9f, 0.9f);
        missile.TrailLength = 7f;
        missile.FireSound = MissileClip.Value;
        missile.ExplosionSound = BlastClip.Value;
        missile.PoolSize = 6;
        weapon.Launchers.Add(cannon);
        weapon.Launchers.Add(missile);
        return weapon;
    }

    /// <summary>
    /// Adds an enemy gun under <paramref name="body"/> (the part that turns to the target), firing along its
    /// forward axis without aim help. <paramref name="decorate"/> is applied to every projectile made (the
    /// level adds its city damage there). Its projectiles damage nothing by "ApplyDamage" unless told.
    /// </summary>
    public static WeaponController EnemyGun(Transform body, Vector3 muzzle, Action<SceneObject>? decorate = null,
        float interval = 0.25f, float speed = 60f)
    {
        var gun = new SceneObject("enemy gun", body);
        var weapon = gun.AddComponent<WeaponController>();
        weapon.TargetTags.Clear();
        weapon.TargetTags.Add("city");
        var l = Muzzle(gun.Transform, "enemy muzzle", muzzle, new Color(1f, 0.3f, 0.2f));
        l.Projectile = Shell("enemy shell", 0.7f, new Color(1f, 0.25f, 0.15f), null, decorate);
        l.FireInterval = interval;
        l.Speed = speed;
        l.Lifetime = 5f;
        l.AimConeDegrees = 0f;
        l.Trail = true;
        l.TrailColor = new Color(1f, 0.35f, 0.2f);
        l.TrailLength = 5f;
        l.FireSound = EnemyClip.Value;
        l.PoolSize = 10;
        weapon.Launchers.Add(l);
        return weapon;
    }

    private static Launcher Muzzle(Transform gun, string name, Vector3 at, Color flash)
    {
        var o = new SceneObject(name, gun);
        o.Transform.LocalPosition = at;
        var l = o.AddComponent<Launcher>();
        var fx = o.AddComponent<ParticleEffect>();
        fx.Kind = EffectKind.Sparks;
        fx.PlaysOnWake = false;
        fx.Duration = 0.08f;
        fx.Size = 0.8f;
        fx.Count = 6;
        fx.Color = flash;
        l.MuzzleFlash = fx;
        return l;
    }

    private static Template Shell(string name, float size, Color color, Vector3? boxSize, Action<SceneObject>? decorate = null) =>
        new(name, () =>
        {
            var o = new SceneObject(name) { Tag = ProjectileTag };
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = boxSize is { } b ? Primitives.Box(b, name) : Primitives.UnitSphere;
            if (boxSize == null)
                o.Transform.LocalScale = new Vector3(size);
            r.Material = new Material(color) { Emission = 0.8f };
            r.CastShadows = false;
            decorate?.Invoke(o);
            return o;
        });
}
