using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Small helpers that make the city's scene objects: boxes, cylinders, lamps, textured buildings.</summary>
public static class CityKit
{
    public const string TerrainTag = "cityterrain";
    public const string CityTag = "city";

    /// <summary>Sides of a post or trunk seen from far away (<see cref="CityDetail.FarDetail"/>): a thin capless prism.</summary>
    public const int FarPostSides = 3;

    /// <summary>Rings and segments of a tree crown or a ball seen from far away (<see cref="Primitives.UnitBallOf"/>).</summary>
    public const int FarBallRings = 3, FarBallSegments = 5;

    /// <summary>Sides of a drum (a tank, a parasol) seen from far away.</summary>
    public const int FarDrumSides = 6;

    /// <summary>The far stand-in of a post, trunk, pole or pile.</summary>
    public static Mesh FarPost => Primitives.UnitTubeOf(FarPostSides);

    /// <summary>The far stand-in of a tree crown or a ball.</summary>
    public static Mesh FarBall => Primitives.UnitBallOf(FarBallRings, FarBallSegments);

    /// <summary>The far stand-in of a drum, whose top shows from above.</summary>
    public static Mesh FarDrum => Primitives.UnitCylinderOf(FarDrumSides);

    /// <summary>Gives a static object's renderer a simpler mesh for when it is far away.</summary>
    public static SceneObject WithFarMesh(this SceneObject go, Mesh far)
    {
        go.GetComponent<MeshRenderer>()!.FarMesh = far;
        return go;
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="centre"/>, drawn from the shared cube.</summary>
    public static SceneObject Box(Transform? parent, string name, Vector3 centre, Vector3 size, Color color,
        bool collider = false, string? tag = null, bool isStatic = true, Quaternion? rotation = null, float emission = 0f,
        Texture2D? texture = null, Vector2? tiling = null)
    {
        var go = new SceneObject(name, parent);
        if (tag != null)
            go.Tag = tag;
        go.Transform.Position = centre;
        if (rotation is { } q)
            go.Transform.Rotation = q;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.Material = new Material(color, texture) { Emission = emission, Tiling = tiling ?? Vector2.One };
        r.IsStatic = isStatic;
        if (collider)
            go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCentre"/>.</summary>
    public static SceneObject Cylinder(Transform? parent, string name, Vector3 baseCentre, float radius, float height,
        Color color, bool isStatic = true, float emission = 0f, int sides = 16)
    {
        var go = new SceneObject(name, parent);
        go.Transform.Position = baseCentre + new Vector3(0, height * 0.5f, 0);
        go.Transform.LocalScale = new Vector3(radius * 2f, height, radius * 2f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.UnitCylinderOf(sides);
        r.Material = new Material(color) { Emission = emission };
        r.IsStatic = isStatic;
        return go;
    }

    public static SceneObject Sphere(Transform? parent, string name, Vector3 centre, float radius, Color color,
        bool isStatic = true, float emission = 0f, int rings = 12, int segments = 16)
    {
        var go = new SceneObject(name, parent);
        go.Transform.Position = centre;
        go.Transform.LocalScale = new Vector3(radius * 2f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.UnitSphereOf(rings, segments);
        r.Material = new Material(color) { Emission = emission };
        r.IsStatic = isStatic;
        return go;
    }

    public static Light PointLight(Transform? parent, string name, Vector3 position, Color color, float intensity, float range)
    {
        var go = new SceneObject(name, parent);
        go.Transform.Position = position;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        return l;
    }

    /// <summary>A street lamp: a post, an arm and a glowing head; with a light when asked.</summary>
    public static SceneObject StreetLamp(Transform? parent, string name, Vector3 foot, Vector2 armDirection, float height,
        bool withLight, Color? lightColor = null)
    {
        var root = new SceneObject(name, parent);
        root.Transform.Position = foot;
        var post = new Color(0.22f, 0.24f, 0.26f);
        Cylinder(root.Transform, "post", foot, 0.18f, height, post, sides: Device_Spec.Detail.PostSides)
            .WithFarMesh(FarPost);
        var arm = new Vector3(armDirection.X, 0, armDirection.Y) * 1.2f;
        Box(root.Transform, "arm", foot + new Vector3(0, height - 0.1f, 0) + arm * 0.5f,
            new Vector3(MathF.Abs(arm.X) + 0.15f, 0.12f, MathF.Abs(arm.Z) + 0.15f), post);
        var glow = lightColor ?? new Color(1f, 0.9f, 0.65f);
        Box(root.Transform, "lamp", foot + new Vector3(0, height - 0.3f, 0) + arm, new Vector3(0.7f, 0.25f, 0.7f), glow, emission: 1f);
        if (withLight)
            PointLight(root.Transform, "light", foot + new Vector3(0, height - 0.8f, 0) + arm, glow, 1.6f, 28f);
        return root;
    }

    /// <summary>
    /// A building's mesh: four walls whose texture coordinates repeat the window texture once every
    /// <paramref name="tile"/> units (width, height), and a roof that takes one plain wall pixel of it.
    /// </summary>
    public static Mesh BuildingMesh(Vector3 size, Vector2 tile, float roofShade)
    {
        var h = size * 0.5f;
        var verts = new Vector3[20];
        var norms = new Vector3[20];
        var uvs = new Vector2[20];
        var cols = new Color[20];
        var idx = new int[30];
        int v = 0, k = 0;
        void Wall(Vector3 n, Vector3 u, float halfU, float halfN)
        {
            // Corners seen from outside: bottom-left, bottom-right, top-right, top-left.
            var c = n * halfN;
            float uLen = halfU * 2f / tile.X;
            float vLen = size.Y / tile.Y;
            int b = v;
            verts[v] = c - u * halfU - new Vector3(0, h.Y, 0); uvs[v++] = new Vector2(0, vLen);
            verts[v] = c + u * halfU - new Vector3(0, h.Y, 0); uvs[v++] = new Vector2(uLen, vLen);
            verts[v] = c + u * halfU + new Vector3(0, h.Y, 0); uvs[v++] = new Vector2(uLen, 0);
            verts[v] = c - u * halfU + new Vector3(0, h.Y, 0); uvs[v++] = new Vector2(0, 0);
            for (int i = b; i < v; i++)
            {
                norms[i] = n;
                cols[i] = Color.White;
            }
            idx[k++] = b; idx[k++] = b + 2; idx[k++] = b + 1;
            idx[k++] = b; idx[k++] = b + 3; idx[k++] = b + 2;
        }
        Wall(Vector3.UnitX, -Vector3.UnitZ, h.Z, h.X);
        Wall(-Vector3.UnitX, Vector3.UnitZ, h.Z, h.X);
        Wall(Vector3.UnitZ, Vector3.UnitX, h.X, h.Z);
        Wall(-Vector3.UnitZ, -Vector3.UnitX, h.X, h.Z);
        // Roof, facing up, wound like the walls (u along +x, v along -z).
        int r0 = v;
        verts[v++] = new Vector3(-h.X, h.Y, h.Z);
        verts[v++] = new Vector3(h.X, h.Y, h.Z);
        verts[v++] = new Vector3(h.X, h.Y, -h.Z);
        verts[v++] = new Vector3(-h.X, h.Y, -h.Z);
        var roofColor = new Color(roofShade, roofShade, roofShade);
        for (int i = r0; i < v; i++)
        {
            norms[i] = Vector3.UnitY;
            uvs[i] = CityTextures.PlainWallUv;
            cols[i] = roofColor;
        }
        idx[k++] = r0; idx[k++] = r0 + 2; idx[k++] = r0 + 1;
        idx[k++] = r0; idx[k++] = r0 + 3; idx[k++] = r0 + 2;
        return new Mesh("building", verts, norms, idx, uvs, cols);
    }

    /// <summary>A pyramid pointing down -y with its base at y = 0: the head of a guide arrow.</summary>
    public static Mesh ArrowHead(float halfWidth, float length)
    {
        var tip = new Vector3(0, -length, 0);
        var b = new[]
        {
            new Vector3(-halfWidth, 0, -halfWidth), new Vector3(halfWidth, 0, -halfWidth),
            new Vector3(halfWidth, 0, halfWidth), new Vector3(-halfWidth, 0, halfWidth),
        };
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            var p0 = b[i];
            var p1 = b[(i + 1) % 4];
            var n = Vector3.Normalize(Vector3.Cross(p0 - tip, p1 - tip));
            // Face outward from the axis.
            var mid = (p0 + p1 + tip) / 3f;
            if (Vector3.Dot(n, new Vector3(mid.X, 0, mid.Z)) < 0)
                n = -n;
            int s = verts.Count;
            verts.Add(p0); verts.Add(p1); verts.Add(tip);
            norms.Add(n); norms.Add(n); norms.Add(n);
            idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
            idx.Add(s); idx.Add(s + 2); idx.Add(s + 1);
        }
        int c = verts.Count;
        foreach (var p in b)
        {
            verts.Add(p);
            norms.Add(Vector3.UnitY);
        }
        idx.AddRange(new[] { c, c + 1, c + 2, c, c + 2, c + 3, c, c + 2, c + 1, c, c + 3, c + 2 });
        return new Mesh("arrow head", verts.ToArray(), norms.ToArray(), idx.ToArray());
    }
}
