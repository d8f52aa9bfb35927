/*
 * Builds the menu's 3D set from primitives, all in code: atmosphere, camera, sun, then a quay with
 * a turntable, a city and hills under one "Backdrop" root. BuildBackdrop runs once from top to
 * bottom and hands back the camera, which gets its lens settings here but no position. Solid makes
 * each mesh object and returns it, so the caller can add a glow or a component; Lamp makes the
 * point lights. Heights share two levels: the sea at y -1.6 and the quay's top at y -1.2.
 */
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The menu's 3D view behind the widgets.</summary>
public static partial class MenuScene
{
    // ----- the 3D view: sea, quay with the showroom turntable, city across the bay, hills, sun -----

    private static Camera BuildBackdrop()
    {
        new SceneObject("MenuAtmosphere").AddComponent<MenuAtmosphere>();

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 1500f;

        var sun = new SceneObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Color = Color.FromHex("#ffd9b0");
        sunLight.Intensity = 0.95f;
        sun.Transform.Rotation = Angles.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.55f, 0.75f)), Vector3.UnitY);

        var root = new SceneObject("Backdrop").Transform;
        Solid(root, "Sea", Primitives.Plane(2400f, 2400f, 1, 1), new Vector3(0, -1.6f, 900f), Vector3.One, Color.FromHex("#2b5f8c"));
        // Centre -1.45 plus half of 0.5 puts the top at -1.2; bollards, stripes and lamp posts
        // have their heights worked out to stand on it, so moving the quay means moving them too.
        Solid(root, "Quay", Primitives.Cube, new Vector3(0, -1.45f, -4f), new Vector3(40f, 0.5f, 17f), Color.FromHex("#6f6861"));
        Solid(root, "QuayEdge", Primitives.Cube, new Vector3(0, -1.15f, 4.4f), new Vector3(40f, 0.12f, 0.3f), Color.FromHex("#d9d4cc"));
        for (int i = 0; i < 9; i++)
        {
            float x = -16f + i * 4f;
            Solid(root, "Bollard" + i, Primitives.UnitCylinder, new Vector3(x, -0.95f, 4.2f), new Vector3(0.35f, 0.5f, 0.35f), Color.FromHex("#3b3f47"));
            Solid(root, "Stripe" + i, Primitives.Cube, new Vector3(x + 2f, -1.19f, -1f), new Vector3(0.18f, 0.02f, 5f), Color.FromHex("#e8c547"));
        }
        for (int i = 0; i < 4; i++)
        {
            float x = -15f + i * 10f;
            Solid(root, "LampPost" + i, Primitives.UnitCylinder, new Vector3(x, 0.6f, 3.6f), new Vector3(0.15f, 3.6f, 0.15f), Color.FromHex("#2f333b"));
            Solid(root, "LampGlobe" + i, Primitives.UnitSphere, new Vector3(x, 2.5f, 3.6f), new Vector3(0.55f, 0.55f, 0.55f), Color.FromHex("#fff1c8"))
                .GetComponent<MeshRenderer>()!.Material.Emission = 1f;
        }

        // The showroom turntable on the quay, with its lamps.
        var turntable = Solid(root, "Turntable", Primitives.Cylinder(3.3f, 0.5f, 48, "turntable"), new Vector3(0, -1.05f, 0),
            Vector3.One, Color.FromHex("#2b2f38"), isStatic: false);
        // The turntable is the one solid made non-static, and the one that carries a component of
        // its own.
        turntable.AddComponent<MenuTurntable>();
        Solid(root, "TurntableRing", Primitives.Cylinder(3.45f, 0.2f, 48, "turntable ring"), new Vector3(0, -1.2f, 0),
            Vector3.One, Color.FromHex("#ff8a00")).GetComponent<MeshRenderer>()!.Material.Emission = 0.6f;
        Lamp(root, "ShowroomLampLeft", new Vector3(-4.5f, 3.5f, -3f), Color.FromHex("#ffe2c0"));
        Lamp(root, "ShowroomLampRight", new Vector3(4.5f, 3f, -2f), Color.FromHex("#c8dcff"));

        // The city across the bay: rows of blocks, taller towards the middle, some windows lit.
        var rng = new Random(20261223);
        // The seed is fixed, so the skyline is the same in every run. Each draw depends on those
        // before it: adding, removing or reordering a NextDouble call reshapes all later
        // buildings.
        for (int row = 0; row < 3; row++)
        {
            float z = 190f + row * 26f;
            // The step is taken at the end of the body: width (8 to 22) plus a gap (2 to 7), so
            // neighbours in a row never overlap.
            for (float x = -320f; x < 320f;)
            {
                float w = 8f + (float)rng.NextDouble() * 14f;
                // 1 at x = -40, falling to 0 at 260 units either side. In the front row that caps
                // heights near 55 at the peak and near 17 at the ends; each row behind adds 8.
                float centre = 1f - MathF.Min(1f, MathF.Abs(x + 40f) / 260f);
                float h = 6f + (float)rng.NextDouble() * 38f * (0.3f + centre) + row * 8f;
                var tone = Color.Lerp(Color.FromHex("#d8cbbb"), Color.FromHex("#7d8ca6"), (float)rng.NextDouble());
                Solid(root, "Building", Primitives.Cube, new Vector3(x + w / 2f, -1.6f + h / 2f, z + (float)rng.NextDouble() * 8f),
                    new Vector3(w, h, w * 0.9f), tone);
                if (rng.NextDouble() < 0.5)
                {
                    // Placed from the row's z without the building's random setback, so the panel
                    // stays in front of the wall: its centre is 0.46w forward, the wall at most
                    // 0.45w.
                    Solid(root, "Windows", Primitives.Cube, new Vector3(x + w / 2f, -1.6f + h * 0.55f, z - w * 0.46f),
                        new Vector3(w * 0.72f, h * 0.62f, 0.2f), Color.FromHex("#ffcf7a")).GetComponent<MeshRenderer>()!.Material.Emission = 0.75f;
                }
                x += w + 2f + (float)rng.NextDouble() * 5f;
            }
        }
        for (int i = 0; i < 7; i++)
        {
            // Centred at sea level, so only the upper half shows. The remainder varies the height
            // scale unevenly without using rng: 70, 93, 76, 99 and so on.
            Solid(root, "Hill" + i, Primitives.UnitSphere, new Vector3(-420f + i * 140f, -1.6f, 330f + (i % 2) * 50f),
                new Vector3(240f, 70f + (i * 23 % 40), 110f), Color.FromHex("#4f6b4a"));
        }
        return camera;
    }

    private static SceneObject Solid(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, bool isStatic = true)
    {
        var go = new SceneObject(name, parent);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // A new material per object lets a caller raise Emission on one without lighting others.
        r.Material = new Material(color);
        r.IsStatic = isStatic;
        return go;
    }

    private static void Lamp(Transform parent, string name, Vector3 position, Color color)
    {
        var go = new SceneObject(name, parent);
        go.Transform.Position = position;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = 1.6f;
        // Reaches the turntable, about 7 units from either lamp, but not the city at z 190.
        l.Range = 14f;
    }
}
