using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Moves the vertices of the water surface up and down every frame: a travelling sine wave plus slowly
/// drifting 2D Perlin noise, always computed from the rest shape taken on the first frame. The normals are
/// recalculated only while the water's own renderer draws them.
/// </summary>
public sealed class Waves : Component
{
    public float scale = 10f;
    public float speed = 1f;
    public float power = 0.3f;
    public Mesh? mesh;
    public Vector3[] height = Array.Empty<Vector3>();

    private MeshRenderer? renderer;

    protected override void OnWake()
    {
        // The water gets its own copy of the mesh, so other objects drawing the same mesh keep still.
        renderer = GetComponent<MeshRenderer>();
        if (renderer?.Mesh is not { } shared)
            return;
        mesh = new Mesh(shared.Name + " (waves)", (Vector3[])shared.Vertices.Clone(), (Vector3[])shared.Normals.Clone(),
            shared.Indices, shared.Uvs, shared.Colors);
        renderer.Mesh = mesh;
    }

    // Per vertex of the rest shape: the sine and cosine of its phase x + y + z, and which distinct (x, y)
    // pair it samples the noise at (a flat sea has one per column), so a frame costs two multiplications
    // and one noise lookup per distinct pair instead of a sine and a noise per vertex.
    private float[] phaseSin = Array.Empty<float>();
    private float[] phaseCos = Array.Empty<float>();
    private int[] noiseSlot = Array.Empty<int>();
    private Vector2[] noisePoints = Array.Empty<Vector2>();
    private float[] noiseValues = Array.Empty<float>();
    // The wave term sin(a + phase) * scale of every vertex, worked out several vertices at a time.
    private float[] swell = Array.Empty<float>();

    protected override void OnFrame()
    {
        if (mesh is null)
            return;
        var vertices = mesh.Vertices;
        if (height.Length == 0)
            TakeRestShape(vertices);
        float t = Clock.Seconds;
        float a = t * speed;
        float sinA = MathF.Sin(a), cosA = MathF.Cos(a);
        float drift = MathF.Sin(t * 0.1f);
        float sc = scale, pw = power;
        var points = noisePoints;
        var values = noiseValues;
        for (int k = 0; k < points.Length && k < values.Length; k++)
        {
            var p = points[k];
            values[k] = PerlinNoise.Sample(p.X, p.Y + drift) * pw;
        }
        var rest = height;
        var slots = noiseSlot;
        var waveTerm = swell;
        int n = Math.Min(Math.Min(rest.Length, vertices.Length), Math.Min(slots.Length, waveTerm.Length));
        Swell(sinA, cosA, sc, n);
        // The rest shape is kept apart, so the mesh's own array takes the new positions in place.
        // n is within every array's length, so the loop reads and writes them unchecked.
        ref var r0 = ref MemoryMarshal.GetArrayDataReference(rest);
        ref var v0 = ref MemoryMarshal.GetArrayDataReference(vertices);
        ref var w0 = ref MemoryMarshal.GetArrayDataReference(waveTerm);
        ref var s0 = ref MemoryMarshal.GetArrayDataReference(slots);
        for (int i = 0; i < n; i++)
        {
            ref readonly var v = ref Unsafe.Add(ref r0, i);
            Unsafe.Add(ref v0, i) = new Vector3(v.X, (v.Y + Unsafe.Add(ref w0, i)) + values[Unsafe.Add(ref s0, i)], v.Z);
        }
        // A sea drawn by another surface (the city's SeaSurface) needs no normals from here.
        if (renderer is { IsActiveAndEnabled: true })
            mesh.RecalculateNormals();
        mesh.MarkChanged();
    }

    /// <summary>sin(a + phase) * scale for the first <paramref name="n"/> vertices, with sin(a + phase) expanded.</summary>
    private void Swell(float sinA, float cosA, float sc, int n)
    {
        var ps = phaseSin.AsSpan(0, n);
        var pc = phaseCos.AsSpan(0, n);
        var dst = swell.AsSpan(0, n);
        int i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            var vs = new Vector<float>(sinA);
            var vc = new Vector<float>(cosA);
            var vsc = new Vector<float>(sc);
            for (; i <= n - Vector<float>.Count; i += Vector<float>.Count)
            {
                var s = vs * new Vector<float>(pc.Slice(i)) + vc * new Vector<float>(ps.Slice(i));
                (s * vsc).CopyTo(dst.Slice(i));
            }
        }
        for (; i < n; i++)
            dst[i] = (sinA * pc[i] + cosA * ps[i]) * sc;
    }

    private void TakeRestShape(Vector3[] vertices)
    {
        height = (Vector3[])vertices.Clone();
        int n = height.Length;
        phaseSin = new float[n];
        phaseCos = new float[n];
        noiseSlot = new int[n];
        var slots = new Dictionary<Vector2, int>();
        var points = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            var v = height[i];
            float phase = v.X + v.Y + v.Z;
            phaseSin[i] = MathF.Sin(phase);
            phaseCos[i] = MathF.Cos(phase);
            var key = new Vector2(v.X, v.Y);
            if (!slots.TryGetValue(key, out int slot))
            {
                slot = points.Count;
                slots.Add(key, slot);
                points.Add(key);
            }
            noiseSlot[i] = slot;
        }
        noisePoints = points.ToArray();
        noiseValues = new float[noisePoints.Length];
        swell = new float[n];
    }
}

/// <summary>Smooth 2D gradient noise with values of about 0 to 1; the same inputs always give the same value.</summary>
public static class PerlinNoise
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle, so the noise field is the same in every run.
        var p = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++)
            order[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++)
            p[i] = order[i & 255];
        return p;
    }

    // The eight gradients as (x, y) factors: (1, 1), (-1, 1), (1, -1), (-1, -1), (1, 0), (-1, 0), (0, 1), (0, -1).
    // A table instead of a switch, so the four lookups of a sample take no unpredictable branches.
    private static ReadOnlySpan<float> GradX => [1f, -1f, 1f, -1f, 1f, -1f, 0f, 0f];
    private static ReadOnlySpan<float> GradY => [1f, 1f, -1f, -1f, 0f, 0f, 1f, -1f];

    public static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        // Every index stays below 512, the table's length.
        ref byte perm = ref MemoryMarshal.GetArrayDataReference(Perm);
        int px = Unsafe.Add(ref perm, xi) + yi, px1 = Unsafe.Add(ref perm, xi + 1) + yi;
        int aa = Unsafe.Add(ref perm, px), ab = Unsafe.Add(ref perm, px + 1);
        int ba = Unsafe.Add(ref perm, px1), bb = Unsafe.Add(ref perm, px1 + 1);
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // Raw 2D gradient noise lies within about -0.71..0.71; bring it to about 0..1.
        float n = Lerp(x1, x2, v);
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // x + y, -x + y, x - y, -x - y, x, -x, y or -y by the hash's low three bits; the factors are 1, -1 and 0,
    // so each product is exact and the sum is the same number (a zero may differ in sign only).
    private static float Grad(int hash, float x, float y)
    {
        int h = hash & 7;
        return Unsafe.Add(ref MemoryMarshal.GetReference(GradX), h) * x + Unsafe.Add(ref MemoryMarshal.GetReference(GradY), h) * y;
    }
}
