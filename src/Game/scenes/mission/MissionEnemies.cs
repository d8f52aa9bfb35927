using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// What makes an enemy of any mission a target and sets it going: its hit box, its hit points with the hit
/// sounds and the explosion every enemy shares, its route, and a street car's rolling wheels.
/// </summary>
public static class MissionEnemies
{
    /// <summary>The street car model's wheel radius.</summary>
    public const float StreetWheelRadius = 0.42f;

    /// <summary>The hit sounds of every enemy, in the levels and the chases.</summary>
    internal static readonly Lazy<AudioClip[]> HitClips = new(() => new[]
    {
        ClipSynth.Noise("enemy hit 1", 0.14f, 0.45f, 14f, 0.55f, 23),
        ClipSynth.Noise("enemy hit 2", 0.16f, 0.3f, 12f, 0.55f, 29),
    });

    private static readonly Lazy<AudioClip> BlastClip = new(() => ClipSynth.Noise("enemy blast", 1.4f, 0.1f, 2.2f, 0.95f, 31));

    /// <summary>The enemies' death: a fireball with its light and a blast, gone after three seconds.</summary>
    public static readonly Template Explosion = new("enemyexplosion", BuildExplosion);

    /// <summary>The hit box of a <paramref name="kind"/> model on <paramref name="root"/>; returns its centre and size.</summary>
    public static (Vector3 Centre, Vector3 Size) HitBox(SceneObject root, EnemyKind kind)
    {
        var (centre, size) = EnemyModels.HitBox(kind);
        var box = root.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        return (centre, size);
    }

    /// <summary>Hit points on <paramref name="root"/>, with the shared hit sounds and explosion.</summary>
    public static DamageManager HitPoints(SceneObject root)
    {
        var dm = root.AddComponent<DamageManager>();
        dm.HitSound = HitClips.Value;
        dm.Effect = Explosion;
        return dm;
    }

    /// <summary><paramref name="root"/> moves along <paramref name="points"/> at <paramref name="speed"/>.</summary>
    public static RouteMover Route(SceneObject root, IEnumerable<Vector3> points, float speed, RouteLoop loop)
    {
        var mover = root.AddComponent<RouteMover>();
        mover.Points.AddRange(points);
        mover.Speed = speed;
        mover.Loop = loop;
        return mover;
    }

    /// <summary>The wheels of <paramref name="model"/> roll as <paramref name="root"/> drives its route.</summary>
    public static void Wheels(SceneObject root, Transform model)
    {
        var wheels = root.AddComponent<RouteWheels>();
        foreach (var name in CarModels.WheelNames)
        {
            if (model.Find(name) is { } w)
                wheels.Wheels.Add(w);
        }
        wheels.Radius = StreetWheelRadius;
    }

    private static SceneObject BuildExplosion()
    {
        var go = new SceneObject("enemyexplosion");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = EffectKind.Explosion;
        fx.Size = 9f;
        fx.Count = 48;
        fx.Duration = 2f;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.55f, 0.15f);
        light.Intensity = 4f;
        light.Range = 40f;
        var blast = go.AddComponent<AudioSource>();
        blast.Clip = BlastClip.Value;
        blast.PlaysOnWake = true;
        blast.Volume = 0.9f;
        SceneObject.Destroy(go, 3f);
        return go;
    }
}
