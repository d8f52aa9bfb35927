/*
 * Assembles a player car as a tree of coloured primitives, in a frame where +z is forward, -x is
 * left and y is up. BuildModel makes the named root and hands it to one of four model methods,
 * which place their own body parts and call Wheels, Lights and Rotor for the shared ones; Box and
 * Cyl finally make each mesh object. Nothing is kept between calls: every build creates new
 * objects and materials. Other code finds parts by object name, so those names and the tree's
 * shape are part of the contract.
 */
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The four player car models, built from primitives: a body, a cabin with glass, four wheels, head and
/// tail lights and a rotor. Each model is about 2 wide and 4.4 long, centred on its origin, wheels
/// touching y = -0.8. The rotor is the child named "blades"; it spins while the car flies.
/// </summary>
public static class CarModels
{
    /// <summary>The object names of the four models, by garage index 1..4.</summary>
    public static readonly string[] Names = { "p_car", "p_car2", "p_car3", "p_car4" };

    /// <summary>
    /// Colours the models have in common; paint and trim are picked inside each model's own method.
    /// </summary>
    private static readonly Color Glass = new(0.15f, 0.22f, 0.3f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.08f);
    private static readonly Color Rim = new(0.75f, 0.75f, 0.78f);
    private static readonly Color HeadLight = new(1f, 0.97f, 0.8f);
    private static readonly Color TailLight = new(0.9f, 0.05f, 0.05f);
    private static readonly Color Metal = new(0.25f, 0.25f, 0.28f);

    /// <summary>Builds model <paramref name="carIndex"/> (1..4; other values are clamped into range).</summary>
    public static SceneObject BuildModel(int carIndex, Transform? parent)
    {
        // Clamping keeps both the name lookup and the switch in range: 0 builds model 1 and 9
        // builds model 4, so the default case below can only mean 4.
        int i = Math.Clamp(carIndex, 1, 4);
        var root = new SceneObject(Names[i - 1], parent);
        switch (i)
        {
            case 1: Coupe(root.Transform); break;
            case 2: Van(root.Transform); break;
            case 3: Muscle(root.Transform); break;
            default: Jet(root.Transform); break;
        }
        return root;
    }

    /// <summary>Red low sports coupe with four ducted rotors at the corners.</summary>
    private static void Coupe(Transform t)
    {
        var paint = new Color(0.85f, 0.1f, 0.1f);
        Box(t, "body", new Vector3(0, -0.25f, 0), new Vector3(1.9f, 0.55f, 4.3f), paint);
        Box(t, "nose", new Vector3(0, -0.35f, 1.9f), new Vector3(1.8f, 0.35f, 0.8f), paint);
        Box(t, "cabin", new Vector3(0, 0.25f, -0.3f), new Vector3(1.5f, 0.45f, 1.9f), Glass);
        // The cabin's top is at 0.25 + 0.225 = 0.475 and the roof's underside at 0.46, so the two
        // overlap slightly and leave no gap.
        Box(t, "roof", new Vector3(0, 0.49f, -0.35f), new Vector3(1.45f, 0.06f, 1.5f), paint);
        Wheels(t, 0.82f, 1.35f, 0.35f, 0.3f);
        Lights(t, 0.65f, 2.16f, -0.25f, 2.16f);
        var blades = new SceneObject("blades", t).Transform;
        for (int k = 0; k < 4; k++)
        {
            // Bit 0 of k picks the side and bit 1 the end, giving rear left, rear right, front
            // left, front right. This is not the wheels' order, which starts at the front.
            float x = (k & 1) == 0 ? -1.15f : 1.15f;
            float z = (k & 2) == 0 ? -1.7f : 1.7f;
            Cyl(t, "duct" + k, new Vector3(x, 0.05f, z), new Vector3(0.9f, 0.12f, 0.9f), Quaternion.Identity, Metal);
            // The 0.85 span stays within the 0.9 wide duct, and the hub height of 0.14 holds the
            // blades just above the duct's top at 0.11.
            Rotor(blades, new Vector3(x, 0.14f, z), 0.85f, 2);
        }
    }

    /// <summary>Blue tall van with one big roof rotor.</summary>
    private static void Van(Transform t)
    {
        var paint = new Color(0.15f, 0.35f, 0.85f);
        Box(t, "body", new Vector3(0, 0.05f, 0), new Vector3(2f, 1.1f, 4.4f), paint);
        Box(t, "cabin", new Vector3(0, 0.85f, -0.2f), new Vector3(1.9f, 0.55f, 3.2f), Glass);
        Box(t, "roof", new Vector3(0, 1.16f, -0.2f), new Vector3(1.95f, 0.08f, 3.3f), new Color(0.9f, 0.9f, 0.92f));
        Box(t, "bumper", new Vector3(0, -0.45f, 2.2f), new Vector3(2.05f, 0.2f, 0.2f), Metal);
        Wheels(t, 0.85f, 1.4f, 0.38f, 0.32f);
        Lights(t, 0.7f, 2.21f, 0.2f, 2.21f);
        Cyl(t, "mast", new Vector3(0, 1.35f, -0.2f), new Vector3(0.15f, 0.35f, 0.15f), Quaternion.Identity, Metal);
        var blades = new SceneObject("blades", t).Transform;
        // The mast ends at 1.35 + 0.175 = 1.525, just under the blades, so moving the roof or the
        // mast means moving this hub too.
        Rotor(blades, new Vector3(0, 1.55f, -0.2f), 4.2f, 3);
    }

    /// <summary>Yellow muscle car with a rear spoiler and two side rotors on pylons.</summary>
    private static void Muscle(Transform t)
    {
        var paint = new Color(0.95f, 0.75f, 0.1f);
        var stripe = new Color(0.1f, 0.1f, 0.1f);
        Box(t, "body", new Vector3(0, -0.2f, 0), new Vector3(1.95f, 0.65f, 4.4f), paint);
        // The stripe's underside lies on the body's top (-0.2 + 0.325 = 0.125), so only its 0.02
        // thickness shows; a change to the body's height must be carried over here.
        Box(t, "stripe", new Vector3(0, 0.135f, 0.9f), new Vector3(0.4f, 0.02f, 2.4f), stripe);
        Box(t, "cabin", new Vector3(0, 0.38f, -0.5f), new Vector3(1.6f, 0.5f, 1.7f), Glass);
        Box(t, "spoiler", new Vector3(0, 0.45f, -2.05f), new Vector3(1.9f, 0.07f, 0.35f), stripe);
        Box(t, "spoilerL", new Vector3(-0.7f, 0.25f, -2.05f), new Vector3(0.08f, 0.35f, 0.2f), stripe);
        Box(t, "spoilerR", new Vector3(0.7f, 0.25f, -2.05f), new Vector3(0.08f, 0.35f, 0.2f), stripe);
        Wheels(t, 0.85f, 1.4f, 0.4f, 0.36f);
        Lights(t, 0.68f, 2.21f, -0.2f, 2.21f);
        var blades = new SceneObject("blades", t).Transform;
        for (int k = 0; k < 2; k++)
        {
            float x = k == 0 ? -1.5f : 1.5f;
            // At 0.8 of the hub's x, a 0.6 wide pylon runs from 0.9, just inside the body's side
            // at 0.975, out to the hub's centre at 1.5.
            Box(t, "pylon" + k, new Vector3(x * 0.8f, 0f, 0.2f), new Vector3(0.6f, 0.1f, 0.3f), stripe);
            Cyl(t, "hub" + k, new Vector3(x, 0.05f, 0.2f), new Vector3(0.25f, 0.3f, 0.25f), Quaternion.Identity, Metal);
            Rotor(blades, new Vector3(x, 0.25f, 0.2f), 1.7f, 3);
        }
    }

    /// <summary>White and teal wedge with tail fins and twin stacked rotors.</summary>
    private static void Jet(Transform t)
    {
        var paint = new Color(0.92f, 0.94f, 0.96f);
        var trim = new Color(0.05f, 0.65f, 0.65f);
        Box(t, "body", new Vector3(0, -0.3f, 0), new Vector3(1.9f, 0.45f, 4.4f), paint);
        // Its front stops just short of the body's, so the two faces never share a plane.
        Box(t, "wedge", new Vector3(0, -0.1f, 1.38f), new Vector3(1.7f, 0.25f, 1.6f), trim);
        Box(t, "cabin", new Vector3(0, 0.12f, -0.4f), new Vector3(1.3f, 0.4f, 1.8f), Glass);
        Box(t, "finL", new Vector3(-0.8f, 0.35f, -1.9f), new Vector3(0.08f, 0.9f, 0.6f), trim);
        Box(t, "finR", new Vector3(0.8f, 0.35f, -1.9f), new Vector3(0.08f, 0.9f, 0.6f), trim);
        // The wings reach inwards to x = 0.9 while the body ends at 0.95, so they join it without
        // a gap.
        Box(t, "wingL", new Vector3(-1.25f, -0.2f, -1.2f), new Vector3(0.7f, 0.06f, 0.9f), paint);
        Box(t, "wingR", new Vector3(1.25f, -0.2f, -1.2f), new Vector3(0.7f, 0.06f, 0.9f), paint);
        Wheels(t, 0.82f, 1.35f, 0.34f, 0.3f);
        Lights(t, 0.6f, 2.21f, -0.3f, 2.21f);
        Cyl(t, "mast", new Vector3(0, 0.55f, -0.4f), new Vector3(0.12f, 0.45f, 0.12f), Quaternion.Identity, Metal);
        var blades = new SceneObject("blades", t).Transform;
        Rotor(blades, new Vector3(0, 0.75f, -0.4f), 3.6f, 2);
        // Set 0.1 above the first rotor, which is more than the 0.03 blade thickness, so the two
        // layers never touch.
        Rotor(blades, new Vector3(0, 0.85f, -0.4f), 3.2f, 2, 90f);
    }

    /// <summary>The wheel pivots' names, in the order front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelNames = { "wheelFL", "wheelFR", "wheelRL", "wheelRR" };

    /// <summary>
    /// Adds four wheels at plus and minus x and z, directly under the model's root. The rolling
    /// wheels of MissionEnemies are looked up by these names, and a name not found there is
    /// skipped, so a renamed wheel would stop turning without an error.
    /// </summary>
    private static void Wheels(Transform t, float x, float z, float radius, float width)
    {
        // A quarter turn about z lays the cylinder's own y axis along x, the line the wheel rolls
        // about.
        var axle = Angles.FromEuler(0, 0, 90);
        for (int k = 0; k < 4; k++)
        {
            // Must agree with the order of WheelNames: k = 2 gives -x and -z, the rear left wheel.
            float wx = (k & 1) == 0 ? -x : x;
            float wz = k < 2 ? z : -z;
            // A pivot at the wheel centre, so the wheel can spin and steer; tyre and rim lie along its x axis.
            var pivot = new SceneObject(WheelNames[k], t);
            // Raising the centre by the radius keeps the tyre's lowest point at -0.8 for any wheel
            // size; a radius of 0.35 puts the centre at -0.45.
            pivot.Transform.LocalPosition = new Vector3(wx, -0.8f + radius, wz);
            // The size is in the cylinder's axes before the turn: diameter in x and z, width in y.
            Cyl(pivot.Transform, "tyre", Vector3.Zero, new Vector3(radius * 2, width, radius * 2), axle, Tyre);
            // The sign of wx puts the rim on the outer face of either side's wheel. For a width of
            // 0.3 the tyre ends at 0.15 and the 0.02 thick rim is centred at 0.16, resting against
            // it.
            Cyl(pivot.Transform, "rim", new Vector3(MathF.Sign(wx) * (width * 0.5f + 0.01f), 0, 0),
                new Vector3(radius * 1.1f, 0.02f, radius * 1.1f), axle, Rim);
            // Stands 0.01 proud of the rim and breaks its round shape, which makes the wheel's
            // turning visible.
            Box(pivot.Transform, "spoke", new Vector3(MathF.Sign(wx) * (width * 0.5f + 0.02f), 0, 0),
                new Vector3(0.02f, radius * 1.6f, 0.12f), Metal);
        }
    }

    /// <summary>
    /// Both distances are given as positive numbers; back is negated for the tail. They should lie
    /// slightly beyond the body's end: 2.21 on a body ending at 2.2 lets the 0.05 deep lamp stick
    /// out by 0.035.
    /// </summary>
    private static void Lights(Transform t, float x, float front, float y, float back)
    {
        for (int k = 0; k < 2; k++)
        {
            float lx = k == 0 ? -x : x;
            var head = Box(t, "headlight" + k, new Vector3(lx, y, front), new Vector3(0.35f, 0.15f, 0.05f), HeadLight);
            // Only this lamp glows, because Box gives each part a material of its own.
            head.GetComponent<MeshRenderer>()!.Material.Emission = 1f;
            var tail = Box(t, "taillight" + k, new Vector3(lx, y, -back), new Vector3(0.35f, 0.12f, 0.05f), TailLight);
            tail.GetComponent<MeshRenderer>()!.Material.Emission = 0.8f;
        }
    }

    /// <summary>
    /// Each rotor has its own pivot at the hub, so it can turn in place about its y axis; phase is
    /// its starting angle in degrees.
    /// </summary>
    private static void Rotor(Transform blades, Vector3 hub, float span, int count, float phase = 0f)
    {
        var rotor = new SceneObject("rotor", blades);
        rotor.Transform.LocalPosition = hub;
        rotor.Transform.LocalRotation = Angles.FromEuler(0, phase, 0);
        for (int b = 0; b < count; b++)
        {
            var blade = Box(rotor.Transform, "blade" + b, Vector3.Zero, new Vector3(0.14f, 0.03f, span), Metal);
            // Each blade is one box running through the hub and so forms two opposite arms, which
            // is why the angles divide 180 and not 360. A count of 3 gives 0, 60 and 120 degrees,
            // six even arms.
            blade.Transform.LocalRotation = Angles.FromEuler(0, 180f * b / count, 0);
        }
    }

    /// <summary>
    /// The size is set as the object's scale, which children would inherit, so parts are hung under
    /// unscaled roots and pivots and not under one another.
    /// </summary>
    private static SceneObject Box(Transform parent, string name, Vector3 pos, Vector3 size, Color color)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.Material = new Material(color);
        return go;
    }

    /// <summary>
    /// As Box, but with a rotation; size.Y runs along the cylinder's axis, and the rotation turns
    /// the shape after it is scaled.
    /// </summary>
    private static SceneObject Cyl(Transform parent, string name, Vector3 pos, Vector3 size, Quaternion rot, Color color)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalRotation = rot;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.UnitCylinder;
        r.Material = new Material(color);
        return go;
    }
}
