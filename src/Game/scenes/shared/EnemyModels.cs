using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The opponents the player hunts: what an enemy is, which decides its model and how it moves.</summary>
public enum EnemyKind
{
    /// <summary>An armoured car that drives a street loop.</summary>
    StreetCar,

    /// <summary>A flying car on four ducted rotors, shown only while it hovers (the flyer with blades).</summary>
    RotorFlyer,

    /// <summary>A flying car on jets, without rotors.</summary>
    JetFlyer,

    /// <summary>A gunship helicopter with a main and a tail rotor.</summary>
    Helicopter,

    /// <summary>A tank with a turning turret.</summary>
    Tank,
}

/// <summary>
/// The enemy models, built from primitives like the player's cars: dark gunmetal bodies with red lights, so
/// no opponent is mistaken for one of the player's four bright cars. Each model is centred on its origin and
/// faces +z; the ones that drive touch the ground at y = -0.8 (the player car's ride height) and carry the
/// four wheel pivots of <see cref="CarModels.WheelNames"/>, turning about their x axes. Rotors follow the
/// player car's layout: a child named <see cref="Blades"/> holding "rotor" objects that spin about their own
/// up axes. Guns end in a child named <see cref="Muzzle"/> (a tank's is at the end of its barrel), whose
/// forward axis is the way the gun shoots. Every model stays within a few hundred triangles.
/// </summary>
public static class EnemyModels
{
    /// <summary>The model objects' names, by kind.</summary>
    public static string NameOf(EnemyKind kind) => kind switch
    {
        EnemyKind.StreetCar => "enemy_car",
        EnemyKind.RotorFlyer => "enemy_rotorcar",
        EnemyKind.JetFlyer => "enemy_jetcar",
        EnemyKind.Helicopter => "enemy_heli",
        _ => "enemy_tank",
    };

    /// <summary>The rotor holder, shown or hidden as a whole (the flyer with blades shows it only while halted).</summary>
    public const string Blades = "blades";

    /// <summary>Where a gun's projectiles leave, facing the way they fly.</summary>
    public const string Muzzle = "muzzle";

    /// <summary>A tank's turret: turns about its own up axis on the hull.</summary>
    public const string Turret = "turret";

    /// <summary>A tank's barrel under the turret: tilts about its own x axis.</summary>
    public const string Barrel = "barrel";

    /// <summary>Half the length of the longest model, for clearances round an enemy on its route.</summary>
    public const float Reach = 6.5f;

    /// <summary>Half the height of the flying models, below their origin.</summary>
    public const float FlyerUnderside = 1.2f;

    /// <summary>
    /// The box round a model's body (rotor blades and a tank's barrel tip left out), in the model's own
    /// coordinates: the size a collider needs for shots to hit it.
    /// </summary>
    public static (Vector3 Centre, Vector3 Size) HitBox(EnemyKind kind) => kind switch
    {
        EnemyKind.StreetCar => (new Vector3(0, 0.1f, 0), new Vector3(2.3f, 1.8f, 5.1f)),
        EnemyKind.RotorFlyer => (new Vector3(0, -0.15f, 0), new Vector3(4f, 1.3f, 5.4f)),
        EnemyKind.JetFlyer => (new Vector3(0, 0, 0.1f), new Vector3(5.4f, 1.3f, 5.6f)),
        EnemyKind.Helicopter => (new Vector3(0, 0.2f, -0.9f), new Vector3(3.4f, 2.8f, 7.2f)),
        _ => (new Vector3(0, 0.15f, 0.1f), new Vector3(3.7f, 1.9f, 5.8f)),
    };

    private static readonly Color Armour = new(0.13f, 0.14f, 0.16f);
    private static readonly Color Plate = new(0.22f, 0.23f, 0.26f);
    private static readonly Color Olive = new(0.27f, 0.3f, 0.2f);
    private static readonly Color DarkOlive = new(0.18f, 0.2f, 0.14f);
    private static readonly Color RedGlass = new(0.32f, 0.05f, 0.06f);
    private static readonly Color Danger = new(1f, 0.08f, 0.05f);
    private static readonly Color Stripe = new(0.85f, 0.1f, 0.05f);
    private static readonly Color Tyre = new(0.06f, 0.06f, 0.06f);
    private static readonly Color Hub = new(0.45f, 0.12f, 0.1f);
    private static readonly Color Gunmetal = new(0.32f, 0.32f, 0.34f);

    // Coarser than the shared cylinder: at a distance nobody counts sides, and software GL counts triangles.
    private static readonly Lazy<Mesh> Cylinder10 = new(() => Primitives.Cylinder(0.5f, 1f, 10, "cylinder10"));

    /// <summary>Builds the model of <paramref name="kind"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Build(EnemyKind kind, Transform? parent)
    {
        var root = new SceneObject(NameOf(kind), parent);
        var t = root.Transform;
        switch (kind)
        {
            case EnemyKind.StreetCar: StreetCar(t); break;
            case EnemyKind.RotorFlyer: RotorFlyer(t); break;
            case EnemyKind.JetFlyer: JetFlyer(t); break;
            case EnemyKind.Helicopter: Helicopter(t); break;
            default: Tank(t); break;
        }
        return root;
    }

    /// <summary>A wide, low armoured car: slit windows, a ram bar, a red light bar and a roof gun.</summary>
    private static void StreetCar(Transform t)
    {
        Box(t, "body", new Vector3(0, -0.2f, 0), new Vector3(2.2f, 0.75f, 4.6f), Armour);
        Box(t, "hood plate", new Vector3(0, 0.12f, 1.45f), new Vector3(2f, 0.12f, 1.5f), Plate, Angles.FromEuler(-8f, 0, 0));
        Box(t, "cabin", new Vector3(0, 0.45f, -0.35f), new Vector3(1.8f, 0.55f, 2f), Plate);
        Box(t, "slit", new Vector3(0, 0.55f, 0.66f), new Vector3(1.5f, 0.16f, 0.02f), RedGlass);
        Box(t, "side slit L", new Vector3(-0.91f, 0.55f, -0.35f), new Vector3(0.02f, 0.14f, 1.4f), RedGlass);
        Box(t, "side slit R", new Vector3(0.91f, 0.55f, -0.35f), new Vector3(0.02f, 0.14f, 1.4f), RedGlass);
        Box(t, "stripe L", new Vector3(-1.11f, -0.1f, 0), new Vector3(0.02f, 0.12f, 4.2f), Stripe);
        Box(t, "stripe R", new Vector3(1.11f, -0.1f, 0), new Vector3(0.02f, 0.12f, 4.2f), Stripe);
        Box(t, "ram bar", new Vector3(0, -0.4f, 2.4f), new Vector3(2.3f, 0.3f, 0.25f), Gunmetal);
        Glow(t, "light bar", new Vector3(0, 0.76f, 0.2f), new Vector3(1.2f, 0.1f, 0.25f), Danger);
        Glow(t, "headlight0", new Vector3(-0.75f, -0.05f, 2.31f), new Vector3(0.4f, 0.1f, 0.04f), Danger);
        Glow(t, "headlight1", new Vector3(0.75f, -0.05f, 2.31f), new Vector3(0.4f, 0.1f, 0.04f), Danger);
        Glow(t, "taillight0", new Vector3(-0.75f, -0.05f, -2.31f), new Vector3(0.4f, 0.12f, 0.04f), Danger);
        Glow(t, "taillight1", new Vector3(0.75f, -0.05f, -2.31f), new Vector3(0.4f, 0.12f, 0.04f), Danger);
        Box(t, "gun", new Vector3(0, 0.86f, -0.6f), new Vector3(0.6f, 0.28f, 0.7f), Gunmetal);
        Cyl(t, "gun barrel", new Vector3(0, 0.86f, 0.1f), new Vector3(0.12f, 1f, 0.12f), Angles.FromEuler(90f, 0, 0), Gunmetal);
        MuzzleAt(t, new Vector3(0, 0.86f, 0.62f));
        Wheels(t, 0.95f, 1.45f, 0.42f, 0.36f);
    }

    /// <summary>A flying car on four ducted rotors, with stubby wheels, a nose gun and red eyes.</summary>
    private static void RotorFlyer(Transform t)
    {
        Box(t, "body", new Vector3(0, -0.25f, 0), new Vector3(2f, 0.6f, 4.4f), Armour);
        Box(t, "nose", new Vector3(0, -0.3f, 2.35f), new Vector3(1.4f, 0.4f, 0.5f), Plate);
        Box(t, "canopy", new Vector3(0, 0.25f, -0.2f), new Vector3(1.4f, 0.45f, 1.8f), RedGlass);
        Box(t, "spine", new Vector3(0, 0.3f, -1.6f), new Vector3(0.5f, 0.5f, 1.2f), Plate);
        Glow(t, "eye0", new Vector3(-0.5f, -0.2f, 2.61f), new Vector3(0.3f, 0.12f, 0.04f), Danger);
        Glow(t, "eye1", new Vector3(0.5f, -0.2f, 2.61f), new Vector3(0.3f, 0.12f, 0.04f), Danger);
        Glow(t, "tail glow", new Vector3(0, -0.15f, -2.21f), new Vector3(1.4f, 0.12f, 0.04f), Danger);
        Cyl(t, "nose gun", new Vector3(0, -0.6f, 2.2f), new Vector3(0.14f, 0.9f, 0.14f), Angles.FromEuler(90f, 0, 0), Gunmetal);
        MuzzleAt(t, new Vector3(0, -0.6f, 2.7f));
        var blades = new SceneObject(Blades, t).Transform;
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? -1.45f : 1.45f;
            float z = (k & 2) == 0 ? -1.6f : 1.6f;
            Box(t, "arm" + k, new Vector3(x * 0.6f, -0.05f, z), new Vector3(0.9f, 0.12f, 0.25f), Plate);
            Cyl(t, "duct" + k, new Vector3(x, 0f, z), new Vector3(1.1f, 0.22f, 1.1f), Quaternion.Identity, Stripe);
            Rotor(blades, new Vector3(x, 0.14f, z), 1.05f, 2);
        }
        Wheels(t, 0.8f, 1.3f, 0.3f, 0.28f);
    }

    /// <summary>A dart on jets: swept wings, tail fins, two glowing nozzles and a gun pod under each wing.</summary>
    private static void JetFlyer(Transform t)
    {
        Box(t, "body", new Vector3(0, -0.3f, 0), new Vector3(1.6f, 0.55f, 4.6f), Armour);
        Box(t, "nose", new Vector3(0, -0.35f, 2.55f), new Vector3(1f, 0.35f, 0.6f), Plate);
        Box(t, "canopy", new Vector3(0, 0.1f, 0.5f), new Vector3(1.1f, 0.35f, 1.6f), RedGlass);
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            Box(t, "wing" + s, new Vector3(side * 1.55f, -0.35f, -0.6f), new Vector3(1.8f, 0.1f, 1.6f), Plate,
                Angles.FromEuler(0, side * -25f, 0));
            Box(t, "wing stripe" + s, new Vector3(side * 2.2f, -0.29f, -0.9f), new Vector3(0.5f, 0.02f, 1.2f), Stripe,
                Angles.FromEuler(0, side * -25f, 0));
            Box(t, "fin" + s, new Vector3(side * 0.6f, 0.25f, -1.9f), new Vector3(0.08f, 0.8f, 0.8f), Plate,
                Angles.FromEuler(0, 0, side * -15f));
            Cyl(t, "nozzle" + s, new Vector3(side * 0.45f, -0.3f, -2.4f), new Vector3(0.5f, 0.4f, 0.5f), Angles.FromEuler(90f, 0, 0),
                Gunmetal);
            Glow(t, "flame" + s, new Vector3(side * 0.45f, -0.3f, -2.62f), new Vector3(0.35f, 0.35f, 0.04f), Danger);
            Cyl(t, "gun pod" + s, new Vector3(side * 1.6f, -0.55f, -0.2f), new Vector3(0.22f, 1.4f, 0.22f), Angles.FromEuler(90f, 0, 0),
                Gunmetal);
        }
        Glow(t, "eye", new Vector3(0, -0.3f, 2.86f), new Vector3(0.7f, 0.1f, 0.04f), Danger);
        Glow(t, "hover pad", new Vector3(0, -0.59f, 0), new Vector3(1f, 0.04f, 2.4f), Danger);
        MuzzleAt(t, new Vector3(0, -0.55f, 0.6f));
    }

    /// <summary>A gunship: cabin with a red canopy, tail boom and fin, skids, stub wings with rockets, two rotors.</summary>
    private static void Helicopter(Transform t)
    {
        Box(t, "body", new Vector3(0, 0, 0.4f), new Vector3(1.8f, 1.5f, 3.2f), Olive);
        Box(t, "canopy", new Vector3(0, 0.15f, 2.1f), new Vector3(1.4f, 1f, 0.8f), RedGlass, Angles.FromEuler(20f, 0, 0));
        Box(t, "engine", new Vector3(0, 0.95f, -0.2f), new Vector3(1.1f, 0.5f, 1.6f), DarkOlive);
        Box(t, "tail boom", new Vector3(0, 0.3f, -2.6f), new Vector3(0.4f, 0.4f, 3.4f), Olive);
        Box(t, "tail fin", new Vector3(0, 0.9f, -4.1f), new Vector3(0.1f, 1.2f, 0.7f), DarkOlive);
        Box(t, "stab", new Vector3(0, 0.3f, -3.7f), new Vector3(1.4f, 0.08f, 0.4f), DarkOlive);
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            Box(t, "skid" + s, new Vector3(side * 0.8f, -1.15f, 0.4f), new Vector3(0.12f, 0.1f, 3.4f), Gunmetal);
            Box(t, "strut" + s, new Vector3(side * 0.75f, -0.95f, 0.4f), new Vector3(0.08f, 0.4f, 0.1f), Gunmetal);
            Box(t, "stub wing" + s, new Vector3(side * 1.25f, -0.1f, 0.3f), new Vector3(0.9f, 0.1f, 0.6f), DarkOlive);
            Cyl(t, "rockets" + s, new Vector3(side * 1.5f, -0.3f, 0.4f), new Vector3(0.32f, 1.2f, 0.32f), Angles.FromEuler(90f, 0, 0),
                Gunmetal);
        }
        Glow(t, "beacon", new Vector3(0, 1.25f, -0.9f), new Vector3(0.25f, 0.15f, 0.25f), Danger);
        Glow(t, "tail light", new Vector3(0, 1.52f, -4.1f), new Vector3(0.15f, 0.12f, 0.15f), Danger);
        MuzzleAt(t, new Vector3(0, -0.7f, 2.1f));
        var blades = new SceneObject(Blades, t).Transform;
        Cyl(t, "mast", new Vector3(0, 1.35f, -0.2f), new Vector3(0.18f, 0.35f, 0.18f), Quaternion.Identity, Gunmetal);
        Rotor(blades, new Vector3(0, 1.55f, -0.2f), 9f, 4);
        // The tail rotor spins about its own up axis, laid on its side.
        var tail = Rotor(blades, new Vector3(0.12f, 0.9f, -4.1f), 1.6f, 2);
        tail.Transform.LocalRotation = Angles.FromEuler(0, 0, 90f);
    }

    /// <summary>A tank: hull with tracks and four wheel pivots, a turret that turns, and a barrel that tilts.</summary>
    private static void Tank(Transform t)
    {
        Box(t, "hull", new Vector3(0, 0, 0), new Vector3(2.6f, 0.8f, 5.2f), Olive);
        Box(t, "glacis", new Vector3(0, 0.05f, 2.7f), new Vector3(2.5f, 0.5f, 0.6f), DarkOlive, Angles.FromEuler(-30f, 0, 0));
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            Box(t, "track" + s, new Vector3(side * 1.5f, -0.35f, 0), new Vector3(0.6f, 0.9f, 5.6f), Tyre);
            Box(t, "fender" + s, new Vector3(side * 1.5f, 0.14f, 0), new Vector3(0.7f, 0.08f, 5.7f), DarkOlive);
        }
        Glow(t, "headlight0", new Vector3(-1f, 0.2f, 2.62f), new Vector3(0.25f, 0.12f, 0.04f), Danger);
        Glow(t, "headlight1", new Vector3(1f, 0.2f, 2.62f), new Vector3(0.25f, 0.12f, 0.04f), Danger);
        Wheels(t, 1.5f, 2.1f, 0.42f, 0.64f);

        var turret = new SceneObject(Turret, t).Transform;
        turret.LocalPosition = new Vector3(0, 0.7f, -0.3f);
        Box(turret, "turret body", Vector3.Zero, new Vector3(1.9f, 0.65f, 2.4f), Olive);
        Box(turret, "hatch", new Vector3(0.4f, 0.38f, -0.4f), new Vector3(0.6f, 0.12f, 0.6f), DarkOlive);
        Glow(turret, "turret light", new Vector3(-0.6f, 0.4f, -0.8f), new Vector3(0.18f, 0.12f, 0.18f), Danger);
        var barrel = new SceneObject(Barrel, turret).Transform;
        barrel.LocalPosition = new Vector3(0, 0.05f, 1.2f);
        Cyl(barrel, "tube", new Vector3(0, 0, 1.4f), new Vector3(0.22f, 2.8f, 0.22f), Angles.FromEuler(90f, 0, 0), Gunmetal);
        Cyl(barrel, "brake", new Vector3(0, 0, 2.8f), new Vector3(0.34f, 0.35f, 0.34f), Angles.FromEuler(90f, 0, 0), Gunmetal);
        MuzzleAt(barrel, new Vector3(0, 0, 3f));
    }

    private static void Wheels(Transform t, float x, float z, float radius, float width)
    {
        var axle = Angles.FromEuler(0, 0, 90);
        for (int k = 0; k < 4; k++)
        {
            float wx = (k & 1) == 0 ? -x : x;
            float wz = k < 2 ? z : -z;
            var pivot = new SceneObject(CarModels.WheelNames[k], t);
            pivot.Transform.LocalPosition = new Vector3(wx, -0.8f + radius, wz);
            Cyl(pivot.Transform, "tyre", Vector3.Zero, new Vector3(radius * 2, width, radius * 2), axle, Tyre);
            // A red hub cap, off centre so the spin shows.
            Box(pivot.Transform, "hub", new Vector3(MathF.Sign(wx) * (width * 0.5f + 0.02f), radius * 0.25f, 0),
                new Vector3(0.04f, radius * 0.9f, radius * 0.5f), Hub);
        }
    }

    private static SceneObject Rotor(Transform blades, Vector3 hub, float span, int count)
    {
        var rotor = new SceneObject("rotor", blades);
        rotor.Transform.LocalPosition = hub;
        for (int b = 0; b < count; b++)
        {
            var blade = Box(rotor.Transform, "blade" + b, Vector3.Zero, new Vector3(0.16f, 0.04f, span), Gunmetal);
            blade.Transform.LocalRotation = Angles.FromEuler(0, 180f * b / count, 0);
        }
        return rotor;
    }

    private static void MuzzleAt(Transform parent, Vector3 at)
    {
        var m = new SceneObject(Muzzle, parent);
        m.Transform.LocalPosition = at;
    }

    private static SceneObject Glow(Transform parent, string name, Vector3 pos, Vector3 size, Color color)
    {
        var go = Box(parent, name, pos, size, color);
        go.GetComponent<MeshRenderer>()!.Material.Emission = 1f;
        return go;
    }

    private static SceneObject Box(Transform parent, string name, Vector3 pos, Vector3 size, Color color, Quaternion? rot = null)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = pos;
        if (rot is { } q)
            go.Transform.LocalRotation = q;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.Material = new Material(color);
        return go;
    }

    private static SceneObject Cyl(Transform parent, string name, Vector3 pos, Vector3 size, Quaternion rot, Color color)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalRotation = rot;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cylinder10.Value;
        r.Material = new Material(color);
        return go;
    }
}
