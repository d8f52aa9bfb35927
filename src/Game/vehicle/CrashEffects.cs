using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// What a lost car leaves behind for the eye: a splash where it meets the sea, and the pieces it breaks into
/// when it crashes (thrown out of the fireball, falling under gravity, gone after a few seconds).
/// </summary>
public static class CrashEffects
{
    public const int DebrisPieces = 10;
    public const float DebrisSeconds = 5f;
    public const float SplashSeconds = 2.5f;

    private static readonly Color Foam = new(0.92f, 0.97f, 1f);
    private static readonly Color Spray = new(0.55f, 0.8f, 1f);

    /// <summary>A splash at the sea's surface under <paramref name="at"/>: a white plume and falling spray.</summary>
    public static SceneObject Splash(Vector3 at)
    {
        var root = new SceneObject("splash");
        root.Transform.Position = new Vector3(at.X, CityLayout.SeaY + 0.2f, at.Z);
        var plume = root.AddComponent<ParticleEffect>();
        plume.Kind = EffectKind.Smoke;
        plume.Color = Foam;
        plume.Size = 6f;
        plume.Count = 48;
        plume.Duration = SplashSeconds;
        var spray = new SceneObject("splash spray", root.Transform);
        spray.Transform.Position = root.Transform.Position;
        var drops = spray.AddComponent<ParticleEffect>();
        drops.Kind = EffectKind.Sparks;
        drops.Color = Spray;
        drops.Size = 5f;
        drops.Count = 90;
        drops.Duration = 1.4f;
        drops.Seed = 23;
        // A ring of foam on the water that spreads out.
        var ring = new SceneObject("splash ring", root.Transform);
        ring.Transform.Position = root.Transform.Position;
        ring.AddComponent<SplashRing>();
        SceneObject.Destroy(root, SplashSeconds + 0.5f);
        return root;
    }

    /// <summary>
    /// Breaks a car into pieces at <paramref name="centre"/>: body panels in the car's colour, wheels and glass,
    /// each thrown outwards and upwards from the centre, moving on <paramref name="velocity"/>.
    /// </summary>
    public static SceneObject Debris(Vector3 centre, Vector3 velocity, Color body)
    {
        var root = new SceneObject("car debris");
        root.Transform.Position = centre;
        var dark = new Color(0.08f, 0.08f, 0.09f);
        var glass = new Color(0.35f, 0.5f, 0.6f);
        for (int i = 0; i < DebrisPieces; i++)
        {
            // Spread evenly round the car, alternately up and out.
            float a = i * (MathF.PI * 2f / DebrisPieces) + 0.4f;
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(a), 0.6f + 0.5f * (i % 3), MathF.Cos(a)));
            var size = i switch
            {
                < 4 => new Vector3(1.3f, 0.25f, 1.6f),      // panels
                < 8 => new Vector3(0.35f, 0.7f, 0.7f),      // wheels
                _ => new Vector3(1.2f, 0.1f, 0.7f),        // glass
            };
            var color = i < 4 ? body : i < 8 ? dark : glass;
            var piece = CityKit.Box(root.Transform, "debris " + i, centre + dir * 0.8f, size, color, isStatic: false);
            piece.AddComponent<BoxCollider>();
            var rb = piece.AddComponent<PhysicsBody>();
            rb.Mass = 40f;
            rb.Velocity = velocity * 0.3f + dir * (9f + 2f * (i % 4));
            rb.AngularVelocity = new Vector3(3f + i, 5f - i, 2f * (i % 3));
        }
        SceneObject.Destroy(root, DebrisSeconds);
        return root;
    }

    /// <summary>The colour of a car model: its first coloured part.</summary>
    public static Color BodyColour(SceneObject model)
    {
        var r = model.GetComponentInChildren<MeshRenderer>();
        return r?.Material.Color ?? new Color(0.8f, 0.1f, 0.1f);
    }
}

/// <summary>A flat ring of foam that spreads over the water and fades.</summary>
public sealed class SplashRing : Component
{
    private MeshRenderer? renderer;
    private float age;

    protected override void OnWake()
    {
        renderer = SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.UnitCylinder;
        renderer.Material = new Material(new Color(0.95f, 0.98f, 1f)) { Emission = 0.6f };
        Transform.LocalScale = new Vector3(1f, 0.05f, 1f);
    }

    protected override void OnFrame()
    {
        age += Clock.FrameSeconds;
        float k = Math.Clamp(age / CrashEffects.SplashSeconds, 0f, 1f);
        float s = 2f + 14f * k;
        Transform.LocalScale = new Vector3(s, 0.05f, s);
        if (k >= 1f && renderer is { Enabled: true })
            renderer.Enabled = false;
    }
}
