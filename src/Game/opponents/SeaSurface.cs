using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The sea as the player sees it: one grid that travels with the camera, fine under it and coarser in rings
/// further out, to beyond the edge of the play area. Its heights are the sea's slow swell (the one
/// <see cref="Waves"/> gives the sea object) plus four wind waves; their normals come straight from the wave
/// function, so no frame recalculates normals from the triangles. Wind waves too short for the grid where they
/// stand fade out there, so the far sea neither flickers nor shows facets. Each vertex is coloured as water: deep
/// blue looking down, the sky's colour at a grazing angle, and the sun's glint.
/// </summary>
public sealed class SeaSurface : Component
{
    /// <summary>Vertices on each side of the middle vertex, along each axis.</summary>
    public const int HalfSide = 32;

    /// <summary>Vertices along each side.</summary>
    public const int Side = 2 * HalfSide + 1;

    /// <summary>Spacing of the fine middle, in metres, with the camera low.</summary>
    public const float FineSpacing = 1.5f;

    /// <summary>Rows of fine spacing on each side of the middle.</summary>
    public const int FineRows = 12;

    /// <summary>How far the grid reaches from its middle, in metres, with the camera low.</summary>
    public const float Reach = 3200f;

    /// <summary>Width of one tile of the ripple texture, in metres, with the camera low (it grows with the grid).</summary>
    public const float Tile = 12f;

    private static readonly Lazy<Texture2D> Ripples = new(BuildRipples);

    /// <summary>
    /// Light and shade of small ripples, repeating seamlessly: crossing wave trains of whole numbers of waves
    /// per tile, kept between 0.8 and 1 so they only shade the water's own colour.
    /// </summary>
    private static Texture2D BuildRipples() => Texture2D.Generate("sea ripples", 128, 128, (u, v) =>
    {
        float a = MathF.Tau;
        float r = MathF.Sin(a * (3 * u + 1 * v)) * 0.35f + MathF.Sin(a * (-2 * u + 5 * v) + 1.3f) * 0.3f
            + MathF.Sin(a * (7 * u - 4 * v) + 2.1f) * 0.2f + MathF.Sin(a * (-9 * u - 13 * v) + 0.4f) * 0.12f;
        // Crests bright and narrow, troughs broad: a ripple catches the light on its front.
        float k = Math.Clamp(0.5f + 0.5f * r, 0f, 1f);
        k *= k;
        float g = 0.8f + 0.2f * k;
        return new Color(g, g, MathF.Min(1f, g + 0.02f));
    });

    /// <summary>Height of the wave tops above the mean surface at most, in metres (swell and wind waves).</summary>
    public const float MaxRise = 3.5f;

    private readonly record struct WindWave(float Length, float Amplitude, float DirX, float DirZ, float Phase);

    // Long to short; each travels at the speed of deep-water waves of its length.
    private static readonly WindWave[] Wind =
    {
        new(61f, 0.62f, 0.8f, 0.6f, 0.0f),
        new(27f, 0.36f, -0.32f, 0.95f, 1.7f),
        new(11.5f, 0.17f, 0.96f, -0.28f, 4.1f),
        new(5.3f, 0.08f, -0.6f, -0.8f, 2.3f),
    };

    private static readonly Vector3 Deep = new(0.03f, 0.16f, 0.25f);
    private static readonly Vector3 SkyHorizon = new(0.62f, 0.7f, 0.76f);
    private static readonly Vector3 SkyHigh = new(0.2f, 0.36f, 0.62f);

    // ----- set in the scene -----
    /// <summary>The sea object whose swell this surface follows (its <see cref="Waves"/> and transform).</summary>
    public Waves swell = null!;

    private Mesh mesh = null!;
    private readonly float[] offsets = BuildOffsets();
    // Rows of per-column values are padded to whole vectors, so a row is worked on several columns at a time.
    private static readonly int Lanes = (Side + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
    private static readonly float[] SlopeX = BuildSlopes(true), SlopeZ = BuildSlopes(false);
    private readonly float[] cellCol = new float[Side];
    private readonly float[] columnX = new float[Lanes];
    private readonly float[] fade = new float[Lanes * 4];
    private readonly float[] fadeRow = new float[Side * 4];
    private readonly float[] sinCol = new float[Lanes * 5], cosCol = new float[Lanes * 5];
    private readonly float[] sinRow = new float[Side * 5], cosRow = new float[Side * 5];
    private readonly float[] rowH = new float[Lanes], rowDx = new float[Lanes], rowDz = new float[Lanes];
    private const int ShadeEvery = 4;
    private int shadeTurn;
    private readonly int[] waveFrom = new int[4], waveTo = new int[4], keptFrom = new int[4], keptTo = new int[4];
    private readonly float[] rowR = new float[Lanes], rowG = new float[Lanes], rowB = new float[Lanes];
    private Light? sun;

    public Mesh Mesh => mesh;

    /// <summary>The grid's scale: 1 with the camera low, doubling as it climbs, so the rings keep their look.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void OnWake()
    {
        int n = Side * Side;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            normals[i] = Vector3.UnitY;
            colors[i] = new Color(Deep.X, Deep.Y, Deep.Z);
        }
        var indices = new int[(Side - 1) * (Side - 1) * 6];
        int k = 0;
        for (int z = 0; z < Side - 1; z++)
        {
            for (int x = 0; x < Side - 1; x++)
            {
                int a = z * Side + x, b = a + 1, c = a + Side, d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        }
        // Ripples too small for any grid come from a texture that repeats every tile, laid in the sea's own
        // coordinates: the grid moves by whole tiles, so the ripples stay where they are on the water.
        var uvs = new Vector2[n];
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
                uvs[z * Side + x] = new Vector2(offsets[x] / Tile, offsets[z] / Tile);
        mesh = new Mesh("sea surface", vertices, normals, indices, uvs, colors);
        var renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(Color.White) { Texture = Ripples.Value };
        renderer.CastShadows = false;
        Lay(1f);
    }

    /// <summary>Per wind wave, k times its direction: the slope of a wave of height 1 at its steepest.</summary>
    private static float[] BuildSlopes(bool x)
    {
        var result = new float[Wind.Length];
        for (int w = 0; w < Wind.Length; w++)
            result[w] = MathF.Tau / Wind[w].Length * (x ? Wind[w].DirX : Wind[w].DirZ);
        return result;
    }

    /// <summary>Offsets of the vertices from the middle along one axis, at scale 1: fine, then growing evenly.</summary>
    internal static float[] BuildOffsets()
    {
        // The growth per ring that brings the last vertex to the reach.
        float fine = FineSpacing * FineRows;
        int rings = HalfSide - FineRows;
        float lo = 1.0001f, hi = 2f;
        for (int it = 0; it < 60; it++)
        {
            float g = (lo + hi) * 0.5f;
            float sum = 0f, step = FineSpacing;
            for (int j = 0; j < rings; j++)
            {
                step *= g;
                sum += step;
            }
            if (fine + sum < Reach)
                lo = g;
            else
                hi = g;
        }
        float growth = (lo + hi) * 0.5f;
        var result = new float[Side];
        float at = 0f, cell = FineSpacing;
        for (int k = 1; k <= HalfSide; k++)
        {
            if (k > FineRows)
                cell *= growth;
            at += cell;
            result[HalfSide + k] = at;
            result[HalfSide - k] = -at;
        }
        return result;
    }

    /// <summary>Puts the grid's vertices out at a scale and works out how much of each wind wave it can carry.</summary>
    private void Lay(float scale)
    {
        Scale = scale;
        var v = mesh.Vertices;
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
                v[z * Side + x] = new Vector3(offsets[x] * scale, 0f, offsets[z] * scale);
        Array.Fill(mesh.Normals, Vector3.UnitY);
        for (int i = 0; i < Side; i++)
        {
            float before = i > 0 ? offsets[i] - offsets[i - 1] : offsets[1] - offsets[0];
            float after = i < Side - 1 ? offsets[i + 1] - offsets[i] : before;
            cellCol[i] = MathF.Max(before, after) * scale;
        }
        // A wave keeps its full height where the cells are at most a sixth of its length and is gone where
        // they reach a third: shorter waves would alias into flicker and facets.
        for (int w = 0; w < Wind.Length; w++)
        {
            float len = Wind[w].Length;
            for (int i = 0; i < Side; i++)
            {
                float f = Math.Clamp((len / 3f - cellCol[i]) / (len / 6f), 0f, 1f) * Wind[w].Amplitude;
                fade[w * Lanes + i] = f;
                fadeRow[w * Side + i] = f;
            }
        }
        for (int i = 0; i < Side; i++)
            columnX[i] = offsets[i] * scale;
        // The columns each wave is kept in (a middle band, as cells only grow outwards), in whole vectors.
        int lanes = Vector<float>.Count;
        for (int w = 0; w < Wind.Length; w++)
        {
            int first = Side, last = -1;
            for (int i = 0; i < Side; i++)
            {
                if (fade[w * Lanes + i] <= 0f)
                    continue;
                first = Math.Min(first, i);
                last = i;
            }
            keptFrom[w] = last < 0 ? 0 : first;
            keptTo[w] = last + 1;
            waveFrom[w] = last < 0 ? 0 : first / lanes * lanes;
            waveTo[w] = last < 0 ? 0 : Math.Min(Lanes, (last / lanes + 1) * lanes);
        }
        mesh.RecalculateBounds();
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        // The bounds stay put while the waves move: leave room for the highest crest and deepest trough.
        SetBounds(new Vector3(lo.X, -MaxRise, lo.Z), new Vector3(hi.X, MaxRise, hi.Z));
    }

    private void SetBounds(Vector3 lo, Vector3 hi)
    {
        var v = mesh.Vertices;
        // RecalculateBounds reads the vertices: lift two corners for the call, then put them back.
        var a = v[0];
        var b = v[^1];
        v[0] = lo;
        v[^1] = hi;
        mesh.RecalculateBounds();
        v[0] = a;
        v[^1] = b;
    }

    protected override void OnLateFrame()
    {
        // Only a viewer sees the surface; the rules never read it (the swell they float on is its own object).
        var rendering = GameEngine.Current.Rendering;
        var camera = rendering.MainCamera;
        if (!rendering.HasViewer || camera is null || swell is null)
            return;
        var eye = camera.Transform.Position;
        float seaY = swell.Transform.Position.Y;

        // Higher up the rings widen, in whole doublings so the grid does not swim as the camera climbs.
        float above = MathF.Max(0f, eye.Y - seaY);
        float scale = above < 15f ? 1f : above < 50f ? 2f : 4f;
        if (scale != Scale)
            Lay(scale);

        // The grid's middle under the camera, on whole ripple tiles (a whole number of fine cells), so the near
        // sea and its ripples stand still.
        float tile = Tile * scale;
        float cx = MathF.Round(eye.X / tile) * tile;
        float cz = MathF.Round(eye.Z / tile) * tile;
        Transform.Position = new Vector3(cx, seaY, cz);
        Write(cx, cz, eye, seaY);
        mesh.MarkChanged();
    }

    private void Write(float cx, float cz, Vector3 eye, float seaY)
    {
        float t = Clock.Seconds;
        float scale = Scale;
        int waves = Wind.Length;
        // Per column and per row: the sine and cosine of each wave's share of its phase kx x + kz z - w t + p;
        // sin and cos at a vertex then follow from the sum formulas, a few multiplications each.
        for (int w = 0; w < waves; w++)
        {
            var wave = Wind[w];
            float k = MathF.Tau / wave.Length;
            float omega = MathF.Sqrt(9.81f * k);
            float kx = k * wave.DirX, kz = k * wave.DirZ;
            float rowPhase = wave.Phase - omega * t;
            // Only where the wave is kept: elsewhere its weight is 0 and the old values are never counted.
            for (int i = keptFrom[w]; i < keptTo[w]; i++)
            {
                float o = offsets[i] * scale;
                (sinCol[w * Lanes + i], cosCol[w * Lanes + i]) = MathF.SinCos(kx * (cx + o));
                (sinRow[w * Side + i], cosRow[w * Side + i]) = MathF.SinCos(kz * (cz + o) + rowPhase);
            }
        }
        // The swell of the sea object: sin(t speed + local x + local z) times its scale, in the sea's units.
        var sea = swell.Transform;
        var ls = sea.LocalScale;
        var sp = sea.Position;
        float swellHeight = swell.scale * ls.Y;
        for (int i = 0; i < Side; i++)
        {
            float o = offsets[i] * scale;
            (sinCol[waves * Lanes + i], cosCol[waves * Lanes + i]) = MathF.SinCos((cx + o - sp.X) / ls.X);
            (sinRow[waves * Side + i], cosRow[waves * Side + i]) = MathF.SinCos((cz + o - sp.Z) / ls.Z + t * swell.speed);
        }

        var toSun = SunDirection();
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors!;
        float ex = eye.X - cx, ey = eye.Y - seaY, ez = eye.Z - cz;
        int lanes = Vector<float>.Count;
        // The colours change only as the camera moves: each frame redoes every fourth row of them.
        shadeTurn = (shadeTurn + 1) % ShadeEvery;
        for (int z = 0; z < Side; z++)
        {
            float pz = offsets[z] * scale;
            // One row, several vertices at a time: the swell everywhere, the wind waves where they are kept.
            var swellCos = new Vector<float>(swellHeight * cosRow[waves * Side + z]);
            var swellSin = new Vector<float>(swellHeight * sinRow[waves * Side + z]);
            for (int x = 0; x < Lanes; x += lanes)
            {
                var h = new Vector<float>(sinCol, waves * Lanes + x) * swellCos + new Vector<float>(cosCol, waves * Lanes + x) * swellSin;
                h.CopyTo(rowH, x);
                Vector<float>.Zero.CopyTo(rowDx, x);
                Vector<float>.Zero.CopyTo(rowDz, x);
            }
            for (int w = 0; w < waves; w++)
            {
                float rowFade = fadeRow[w * Side + z];
                if (rowFade <= 0f)
                    continue;
                var rf = new Vector<float>(rowFade);
                float sr = sinRow[w * Side + z], cr = cosRow[w * Side + z];
                for (int x = waveFrom[w]; x < waveTo[w]; x += lanes)
                {
                    var f = Vector.Min(new Vector<float>(fade, w * Lanes + x), rf);
                    var sc = new Vector<float>(sinCol, w * Lanes + x);
                    var cc = new Vector<float>(cosCol, w * Lanes + x);
                    (new Vector<float>(rowH, x) + f * (sc * cr + cc * sr)).CopyTo(rowH, x);
                    // d/dx and d/dz of a sin(phase): a k dir cos(phase).
                    var slope = f * (cc * cr - sc * sr);
                    (new Vector<float>(rowDx, x) + slope * SlopeX[w]).CopyTo(rowDx, x);
                    (new Vector<float>(rowDz, x) + slope * SlopeZ[w]).CopyTo(rowDz, x);
                }
            }
            int row = z * Side;
            for (int x = 0; x < Side; x++)
                vertices[row + x].Y = rowH[x];
            // Outside the wind waves' band the normals stay straight up (the swell is far too long to tilt them).
            if (z >= keptFrom[0] && z < keptTo[0])
            {
                for (int x = keptFrom[0]; x < keptTo[0]; x++)
                {
                    // Left unnormalised: the drawing normalises every normal anyway.
                    normals[row + x] = new Vector3(-rowDx[x], 1f, -rowDz[x]);
                }
            }
            if (z % ShadeEvery != shadeTurn)
                continue;
            for (int x = 0; x < Lanes; x += lanes)
                ShadeLanes(x, new Vector<float>(rowH, x), new Vector<float>(rowDx, x), new Vector<float>(rowDz, x), ex, ey, ez - pz, toSun);
            for (int x = 0; x < Side; x++)
                colors[row + x] = new Color(rowR[x], rowG[x], rowB[x]);
        }
    }

    /// <summary>
    /// Water's colour at a few vertices of a row: deep blue, mixed by Schlick's Fresnel with the sky it
    /// mirrors (pale near the horizon, blue higher up, picked by the reflected ray), and the sun's glint.
    /// </summary>
    private void ShadeLanes(int x, Vector<float> h, Vector<float> dx, Vector<float> dz, float ex, float ey, float ez, Vector3 toSun)
    {
        var one = Vector<float>.One;
        var zero = Vector<float>.Zero;
        var inv = one / Vector.SquareRoot(dx * dx + dz * dz + one);
        var nx = -dx * inv;
        var ny = inv;
        var nz = -dz * inv;
        var vx = new Vector<float>(ex) - new Vector<float>(columnX, x);
        var vy = new Vector<float>(ey) - h;
        var vz = new Vector<float>(ez);
        var vinv = one / Vector.SquareRoot(vx * vx + vy * vy + vz * vz);
        vx *= vinv;
        vy *= vinv;
        vz *= vinv;
        var cos = Vector.Max(zero, nx * vx + ny * vy + nz * vz);
        var m = one - cos;
        var m2 = m * m;
        var fresnel = new Vector<float>(0.04f) + new Vector<float>(0.96f) * m2 * m2;
        var up = Vector.SquareRoot(Vector.Min(one, Vector.Max(zero, new Vector<float>(2f) * cos * ny - vy)));
        var hx = vx + new Vector<float>(toSun.X);
        var hy = vy + new Vector<float>(toSun.Y);
        var hz = vz + new Vector<float>(toSun.Z);
        var g = Vector.Max(zero, (nx * hx + ny * hy + nz * hz) / Vector.SquareRoot(hx * hx + hy * hy + hz * hz));
        // g^64 by squaring.
        g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;
        var glint = g * new Vector<float>(0.8f);
        Channel(Deep.X, SkyHorizon.X, SkyHigh.X, up, fresnel, glint).CopyTo(rowR, x);
        Channel(Deep.Y, SkyHorizon.Y, SkyHigh.Y, up, fresnel, glint).CopyTo(rowG, x);
        Channel(Deep.Z, SkyHorizon.Z, SkyHigh.Z, up, fresnel, glint * new Vector<float>(0.9f)).CopyTo(rowB, x);
    }

    private static Vector<float> Channel(float deep, float horizon, float high, Vector<float> up, Vector<float> fresnel, Vector<float> glint)
    {
        var sky = new Vector<float>(horizon) + (new Vector<float>(high - horizon)) * up;
        var c = new Vector<float>(deep) + (sky - new Vector<float>(deep)) * fresnel;
        return Vector.Min(Vector<float>.One, c + glint);
    }

    private Vector3 SunDirection()
    {
        if (sun is null || sun.IsDestroyed)
        {
            sun = null;
            var lights = GameEngine.Current.Rendering.Lights;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Type == LightType.Directional)
                    sun = lights[i];
        }
        return sun is null ? Vector3.UnitY : -sun.Transform.Forward;
    }

    /// <summary>The surface's height above the mean sea at a world point, as last written (for tests).</summary>
    internal float HeightNear(float worldX, float worldZ)
    {
        var p = Transform.Position;
        int x = Nearest(worldX - p.X), z = Nearest(worldZ - p.Z);
        return mesh.Vertices[z * Side + x].Y;
    }

    private int Nearest(float o)
    {
        int best = 0;
        for (int i = 1; i < Side; i++)
            if (MathF.Abs(offsets[i] * Scale - o) < MathF.Abs(offsets[best] * Scale - o))
                best = i;
        return best;
    }
}
