using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

// The grid: where its vertices lie at each scale, and how much of each wind wave its cells can carry.
public sealed partial class SeaSurface
{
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
}
