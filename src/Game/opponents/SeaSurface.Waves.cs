using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

// The waves: the four wind waves and the swell, written into the grid's heights and normals each frame.
public sealed partial class SeaSurface
{
    private readonly record struct WindWave(float Length, float Amplitude, float DirX, float DirZ, float Phase);

    // Long to short; each travels at the speed of deep-water waves of its length.
    private static readonly WindWave[] Wind =
    {
        new(61f, 0.62f, 0.8f, 0.6f, 0.0f),
        new(27f, 0.36f, -0.32f, 0.95f, 1.7f),
        new(11.5f, 0.17f, 0.96f, -0.28f, 4.1f),
        new(5.3f, 0.08f, -0.6f, -0.8f, 2.3f),
    };

    private static readonly float[] SlopeX = BuildSlopes(true), SlopeZ = BuildSlopes(false);

    /// <summary>Per wind wave, k times its direction: the slope of a wave of height 1 at its steepest.</summary>
    private static float[] BuildSlopes(bool x)
    {
        var result = new float[Wind.Length];
        for (int w = 0; w < Wind.Length; w++)
            result[w] = MathF.Tau / Wind[w].Length * (x ? Wind[w].DirX : Wind[w].DirZ);
        return result;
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
}
