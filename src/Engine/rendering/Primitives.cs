using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>Meshes made in code: boxes, planes, cylinders, spheres and rings. Shared meshes are cached by shape.</summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> SharedCube = new(() => Box(Vector3.One, "cube"));
    private static readonly Lazy<Mesh> SharedSphere = new(() => Sphere(0.5f, 12, 16, "sphere"));
    private static readonly Lazy<Mesh> SharedCylinder = new(() => Cylinder(0.5f, 1f, 16, "cylinder"));

    /// <summary>A unit cube centred on the origin (shared; do not rewrite).</summary>
    public static Mesh Cube => SharedCube.Value;
    public static Mesh UnitSphere => SharedSphere.Value;
    public static Mesh UnitCylinder => SharedCylinder.Value;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), Mesh> Spheres = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Mesh> Cylinders = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Mesh> Tubes = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), Mesh> Balls = new();

    /// <summary>A shared sphere of diameter 1 with the given detail (do not rewrite): one mesh per detail, however many use it.</summary>
    public static Mesh UnitSphereOf(int rings, int segments) =>
        rings == 12 && segments == 16 ? UnitSphere : Spheres.GetOrAdd((rings, segments), static k => Sphere(0.5f, k.Item1, k.Item2, "sphere"));

    /// <summary>A shared cylinder of diameter 1 and height 1 with the given number of sides (do not rewrite).</summary>
    public static Mesh UnitCylinderOf(int sides) =>
        sides == 16 ? UnitCylinder : Cylinders.GetOrAdd(sides, static n => Cylinder(0.5f, 1f, n, "cylinder"));

    /// <summary>
    /// A shared cylinder of diameter 1 and height 1 without its end caps (do not rewrite): a far stand-in for a post
    /// or trunk whose ends are on the ground or hidden.
    /// </summary>
    public static Mesh UnitTubeOf(int sides) => Tubes.GetOrAdd(sides, static n => Cylinder(0.5f, 1f, n, "tube", caps: false));

    /// <summary>
    /// A shared coarse ball of about diameter 1 (do not rewrite): one vertex at each pole and no empty triangles
    /// there, and grown a little so its outline covers about as much as a finely cut sphere's; a far stand-in.
    /// </summary>
    public static Mesh UnitBallOf(int rings, int segments) =>
        Balls.GetOrAdd((rings, segments), static k => Ball(0.5f, Math.Max(2, k.Item1), Math.Max(3, k.Item2), "ball"));

    /// <summary>A sphere of few faces with single pole vertices; see <see cref="UnitBallOf"/>.</summary>
    public static Mesh Ball(float radius, int rings, int segments, string name = "ball")
    {
        // A polygon of n corners on a circle covers n sin(2 pi / n) / (2 pi) of the disc: grow each way by what
        // it falls short (round the middle by the segments, from pole to pole by the rings).
        static float Grow(int corners) => MathF.Sqrt(MathF.Tau / (corners * MathF.Sin(MathF.Tau / corners)));
        float across = radius * Grow(segments), up = radius * Grow(rings * 2);
        var verts = new List<Vector3> { new(0, up, 0) };
        var norms = new List<Vector3> { Vector3.UnitY };
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                verts.Add(new Vector3(n.X * across, n.Y * up, n.Z * across));
                norms.Add(n);
            }
        }
        verts.Add(new Vector3(0, -up, 0));
        norms.Add(-Vector3.UnitY);
        int bottom = verts.Count - 1;
        var idx = new List<int>();
        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        for (int s = 0; s < segments; s++)
        {
            idx.AddRange(new[] { 0, Ring(1, s + 1), Ring(1, s) });
            idx.AddRange(new[] { bottom, Ring(rings - 1, s), Ring(rings - 1, s + 1) });
            for (int r = 1; r + 1 < rings; r++)
                idx.AddRange(new[] { Ring(r, s), Ring(r, s + 1), Ring(r + 1, s), Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r + 1, s) });
        }
        return new Mesh(name, verts.ToArray(), norms.ToArray(), idx.ToArray());
    }

    public static Mesh Box(Vector3 size, string name = "box", Color? color = null)
    {
        var h = size / 2f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v, float uLen, float vLen)
        {
            // u x v points along n in this left-handed world when seen from outside
            int b = verts.Count;
            var c = n * new Vector3(h.X, h.Y, h.Z);
            verts.Add(c - u * uLen - v * vLen);
            verts.Add(c + u * uLen - v * vLen);
            verts.Add(c + u * uLen + v * vLen);
            verts.Add(c - u * uLen + v * vLen);
            for (int i = 0; i < 4; i++)
                norms.Add(n);
            uvs.Add(new Vector2(0, 1));
            uvs.Add(new Vector2(1, 1));
            uvs.Add(new Vector2(1, 0));
            uvs.Add(new Vector2(0, 0));
            idx.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h.Z, h.Y);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.Z, h.Y);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h.X, h.Z);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.X, h.Z);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.X, h.Y);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h.X, h.Y);
        Color[]? colors = color is { } col ? Enumerable.Repeat(col, verts.Count).ToArray() : null;
        return new Mesh(name, verts.ToArray(), norms.ToArray(), idx.ToArray(), uvs.ToArray(), colors);
    }

    /// <summary>A flat grid in the xz plane, facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, int cellsX, int cellsZ, string name = "plane")
    {
        int vx = cellsX + 1, vz = cellsZ + 1;
        var verts = new Vector3[vx * vz];
        var norms = new Vector3[verts.Length];
        var uvs = new Vector2[verts.Length];
        for (int z = 0; z < vz; z++)
        {
            for (int x = 0; x < vx; x++)
            {
                int i = z * vx + x;
                verts[i] = new Vector3(-width / 2 + width * x / cellsX, 0, -depth / 2 + depth * z / cellsZ);
                norms[i] = Vector3.UnitY;
                uvs[i] = new Vector2(x / (float)cellsX, z / (float)cellsZ);
            }
        }
        var idx = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * vx + x, b = a + 1, c = a + vx, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        }
        return new Mesh(name, verts, norms, idx, uvs);
    }

    /// <summary>An upright cylinder centred on the origin, with caps unless told otherwise.</summary>
    public static Mesh Cylinder(float radius, float height, int sides, string name = "cylinder", bool caps = true)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        float h = height / 2;
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            verts.Add(n * radius + new Vector3(0, -h, 0));
            verts.Add(n * radius + new Vector3(0, h, 0));
            norms.Add(n);
            norms.Add(n);
        }
        for (int i = 0; i < sides; i++)
        {
            int b = i * 2;
            idx.AddRange(new[] { b, b + 1, b + 3, b, b + 3, b + 2 });
        }
        foreach (var (y, ny) in caps ? new[] { (h, 1f), (-h, -1f) } : Array.Empty<(float, float)>())
        {
            int c = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            norms.Add(new Vector3(0, ny, 0));
            for (int i = 0; i <= sides; i++)
            {
                float a = i * MathF.Tau / sides;
                verts.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius));
                norms.Add(new Vector3(0, ny, 0));
            }
            for (int i = 0; i < sides; i++)
            {
                if (ny > 0)
                    idx.AddRange(new[] { c, c + 1 + i, c + 2 + i });
                else
                    idx.AddRange(new[] { c, c + 2 + i, c + 1 + i });
            }
        }
        return new Mesh(name, verts.ToArray(), norms.ToArray(), idx.ToArray());
    }

    public static Mesh Sphere(float radius, int rings, int segments, string name = "sphere")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                verts.Add(n * radius);
                norms.Add(n);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                idx.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        }
        return new Mesh(name, verts.ToArray(), norms.ToArray(), idx.ToArray());
    }

    /// <summary>A ring (torus) standing in the xy plane, facing z: something to fly through.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 32, int sides = 10, string name = "torus")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float u = MathF.Tau * i / segments;
            var centre = new Vector3(MathF.Cos(u), MathF.Sin(u), 0) * radius;
            for (int j = 0; j <= sides; j++)
            {
                float v = MathF.Tau * j / sides;
                var n = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(u) * MathF.Cos(v), MathF.Sin(v));
                verts.Add(centre + n * tube);
                norms.Add(n);
            }
        }
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j, b = a + sides + 1;
                idx.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        }
        return new Mesh(name, verts.ToArray(), norms.ToArray(), idx.ToArray());
    }
}
