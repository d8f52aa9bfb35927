using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Moves the vertices of the water surface up and down every frame: a travelling sine wave plus slowly
/// drifting 2D Perlin noise, always computed from the rest shape taken on the first frame. The normals are
/// recalculated only while the water's own renderer draws them; while it does not, each frame's heights are
/// written when the mesh's vertices are next read, with the values that frame would have written.
/// </summary>
public sealed class Waves : Component, IDeferredVertices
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
    private PerlinNoise.Column[] noiseColumns = Array.Empty<PerlinNoise.Column>();
    private float[] noiseValues = Array.Empty<float>();
    // The rest heights as a row of their own, and per vertex the rest height plus the wave term
    // sin(a + phase) * scale, worked out several vertices at a time.
    private float[] restY = Array.Empty<float>();
    private float[] lifted = Array.Empty<float>();
    // The rest shape the heights were copied from, and the vertex array last written whole: x and z are
    // the rest shape's, so after one whole write a frame only has to set the heights.
    private Vector3[]? restOf;
    private Vector3[]? writtenWhole;

    // The last frame's heights, when their write waits for the next read of the mesh's vertices: that frame's
    // time and settings, and the mesh they go into.
    private Mesh? deferredOn;
    private float deferredSeconds, deferredSpeed, deferredScale, deferredPower;

    protected override void OnFrame()
    {
        if (mesh is null)
            return;
        var m = mesh;
        // Once the rest shape is taken and every vertex written whole, a frame sets all the heights from its
        // time and the settings alone, so a later frame's write covers an earlier one's. While nobody draws
        // the mesh (the city's sea is drawn by its SeaSurface), the write waits for the next read of its
        // vertices, which then gives what writing them every frame would have left there.
        if (renderer is not { IsActiveAndEnabled: true } && height.Length != 0 && ReferenceEquals(height, restOf) &&
            ReferenceEquals(m.VerticesAsWritten, writtenWhole) && (deferredOn is null || ReferenceEquals(deferredOn, m)))
        {
            (deferredSeconds, deferredSpeed, deferredScale, deferredPower) = (Clock.Seconds, speed, scale, power);
            deferredOn = m;
            m.DeferVertices(this);
            m.MarkChanged();
            return;
        }
        // Anything this frame changes (the rest shape, the mesh) must find the last deferred write made.
        _ = deferredOn?.Vertices;
        var vertices = m.Vertices;
        if (height.Length == 0)
            TakeRestShape(vertices);
        var rest = height;
        if (!ReferenceEquals(rest, restOf))
            CopyRestHeights(rest);
        int n = Heights(Clock.Seconds, speed, scale, power, vertices);
        // The rest shape is kept apart, so the mesh's own array takes the new positions in place.
        ref var v0 = ref MemoryMarshal.GetArrayDataReference(vertices);
        ref var l0 = ref MemoryMarshal.GetArrayDataReference(lifted);
        ref var s0 = ref MemoryMarshal.GetArrayDataReference(noiseSlot);
        ref var n0 = ref MemoryMarshal.GetArrayDataReference(noiseValues);
        if (ReferenceEquals(vertices, writtenWhole))
            SetHeights(vertices, n);
        else
        {
            for (int i = 0; i < n; i++)
            {
                var v = rest[i];
                Unsafe.Add(ref v0, i) = new Vector3(v.X, Unsafe.Add(ref l0, i) + Unsafe.Add(ref n0, Unsafe.Add(ref s0, i)), v.Z);
            }
            writtenWhole = vertices;
        }
        // A sea drawn by another surface (the city's SeaSurface) needs no normals from here.
        if (renderer is { IsActiveAndEnabled: true })
            m.RecalculateNormals();
        m.MarkChanged();
    }

    void IDeferredVertices.Write(Mesh m, Vector3[] vertices)
    {
        deferredOn = null;
        SetHeights(vertices, Heights(deferredSeconds, deferredSpeed, deferredScale, deferredPower, vertices));
    }

    /// <summary>
    /// The noise values and the lifted rest heights at time <paramref name="t"/>, for as many vertices as every
    /// array covers; returns that count.
    /// </summary>
    private int Heights(float t, float sp, float sc, float pw, Vector3[] vertices)
    {
        float a = t * sp;
        float sinA = MathF.Sin(a), cosA = MathF.Cos(a);
        float drift = MathF.Sin(t * 0.1f);
        var points = noisePoints;
        var columns = noiseColumns;
        var values = noiseValues;
        for (int k = 0; k < points.Length && k < values.Length && k < columns.Length; k++)
            values[k] = PerlinNoise.Sample(in columns[k], points[k].Y + drift) * pw;
        // restY is the copy of the rest shape the frame worked from (the field may have been replaced since).
        int n = Math.Min(Math.Min(restY.Length, vertices.Length), Math.Min(noiseSlot.Length, lifted.Length));
        Lift(sinA, cosA, sc, n);
        return n;
    }

    /// <summary>Sets the heights of the first <paramref name="n"/> vertices; x and z are already the rest shape's.</summary>
    private void SetHeights(Vector3[] vertices, int n)
    {
        // n is within every array's length and each slot within the noise values, so the loop goes unchecked.
        ref var v0 = ref MemoryMarshal.GetArrayDataReference(vertices);
        ref var l0 = ref MemoryMarshal.GetArrayDataReference(lifted);
        ref var s0 = ref MemoryMarshal.GetArrayDataReference(noiseSlot);
        ref var n0 = ref MemoryMarshal.GetArrayDataReference(noiseValues);
        for (int i = 0; i < n; i++)
            Unsafe.Add(ref v0, i).Y = Unsafe.Add(ref l0, i) + Unsafe.Add(ref n0, Unsafe.Add(ref s0, i));
    }

    private void CopyRestHeights(Vector3[] rest)
    {
        if (restY.Length != rest.Length)
            restY = new float[rest.Length];
        for (int i = 0; i < rest.Length; i++)
            restY[i] = rest[i].Y;
        restOf = rest;
        // New x and z as well, so the next frame writes whole vertices again.
        writtenWhole = null;
    }

    /// <summary>
    /// Rest height plus sin(a + phase) * scale for the first <paramref name="n"/> vertices, with
    /// sin(a + phase) expanded; the same operations in the same order as one vertex at a time.
    /// </summary>
    private void Lift(float sinA, float cosA, float sc, int n)
    {
        var ps = phaseSin.AsSpan(0, n);
        var pc = phaseCos.AsSpan(0, n);
        var y = restY.AsSpan(0, n);
        var dst = lifted.AsSpan(0, n);
        int i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            var vs = new Vector<float>(sinA);
            var vc = new Vector<float>(cosA);
            var vsc = new Vector<float>(sc);
            for (; i <= n - Vector<float>.Count; i += Vector<float>.Count)
            {
                var s = vs * new Vector<float>(pc.Slice(i)) + vc * new Vector<float>(ps.Slice(i));
                (new Vector<float>(y.Slice(i)) + s * vsc).CopyTo(dst.Slice(i));
            }
        }
        for (; i < n; i++)
            dst[i] = y[i] + (sinA * pc[i] + cosA * ps[i]) * sc;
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
        noiseColumns = new PerlinNoise.Column[noisePoints.Length];
        for (int k = 0; k < noisePoints.Length; k++)
            noiseColumns[k] = new PerlinNoise.Column(noisePoints[k].X);
        lifted = new float[n];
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

    public static float Sample(float x, float y) => Sample(new Column(x), y);

    /// <summary>
    /// What a sample works out from its x alone: the cell's two column hashes, the offset in the cell and its
    /// fade, so points sampled again and again at the same x (the sea's, as the noise drifts along y) only
    /// do the y half.
    /// </summary>
    public readonly struct Column
    {
        internal readonly int HashA, HashB;
        internal readonly float Xf, U;

        public Column(float x)
        {
            float fx = MathF.Floor(x);
            int xi = (int)fx & 255;
            Xf = x - fx;
            U = Fade(Xf);
            HashA = Perm[xi];
            HashB = Perm[xi + 1];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(in Column c, float y)
    {
        float fy = MathF.Floor(y);
        int yi = (int)fy & 255;
        float yf = y - fy;
        float v = Fade(yf);
        float xf = c.Xf, u = c.U;
        // Every index stays below 512, the table's length.
        ref byte perm = ref MemoryMarshal.GetArrayDataReference(Perm);
        int px = c.HashA + yi, px1 = c.HashB + yi;
        int aa = Unsafe.Add(ref perm, px), ab = Unsafe.Add(ref perm, px + 1);
        int ba = Unsafe.Add(ref perm, px1), bb = Unsafe.Add(ref perm, px1 + 1);
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // Raw 2D gradient noise lies within about -0.71..0.71; bring it to about 0..1.
        float n = Lerp(x1, x2, v);
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // x + y, -x + y, x - y, -x - y, x, -x, y or -y by the hash's low three bits; the factors are 1, -1 and 0,
    // so each product is exact and the sum is the same number (a zero may differ in sign only).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Grad(int hash, float x, float y)
    {
        int h = hash & 7;
        return Unsafe.Add(ref MemoryMarshal.GetReference(GradX), h) * x + Unsafe.Add(ref MemoryMarshal.GetReference(GradY), h) * y;
    }
}
