using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>One static renderer waiting to be merged: where it stands and how many vertices it brings.</summary>
internal readonly record struct StaticPart(MeshRenderer Renderer, Matrix4x4 World, Vector3 Center, int Vertices);

/// <summary>
/// Cuts a set of static renderers into neighbourhoods of at most about a vertex budget each, and no wider across
/// the ground than a span (measured between the renderers' centres), by halving the set along its longer ground
/// axis (x or z) at the vertex-weighted middle.
/// </summary>
internal static class StaticPieces
{
    public static List<List<StaticPart>> Split(List<StaticPart> parts, int budget, float span = float.PositiveInfinity)
    {
        var result = new List<List<StaticPart>>();
        Split(parts, Math.Max(1, budget), span, result);
        return result;
    }

    private static void Split(List<StaticPart> parts, int budget, float span, List<List<StaticPart>> result)
    {
        int total = 0;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in parts)
        {
            total += p.Vertices;
            minX = MathF.Min(minX, p.Center.X);
            maxX = MathF.Max(maxX, p.Center.X);
            minZ = MathF.Min(minZ, p.Center.Z);
            maxZ = MathF.Max(maxZ, p.Center.Z);
        }
        bool alongX = maxX - minX >= maxZ - minZ;
        if ((total <= budget && MathF.Max(maxX - minX, maxZ - minZ) <= span) || parts.Count < 2)
        {
            result.Add(parts);
            return;
        }
        parts.Sort(alongX ? static (a, b) => a.Center.X.CompareTo(b.Center.X) : static (a, b) => a.Center.Z.CompareTo(b.Center.Z));
        int half = 0, cut = 0;
        if (total <= budget)
        {
            // Only too wide: cut across the middle of the ground it covers.
            float middle = alongX ? (minX + maxX) * 0.5f : (minZ + maxZ) * 0.5f;
            while (cut < parts.Count - 1 && (alongX ? parts[cut].Center.X : parts[cut].Center.Z) < middle)
                cut++;
        }
        else
        {
            while (cut < parts.Count - 1 && half + parts[cut].Vertices <= total / 2)
                half += parts[cut++].Vertices;
        }
        cut = Math.Clamp(cut, 1, parts.Count - 1);
        Split(parts.GetRange(0, cut), budget, span, result);
        Split(parts.GetRange(cut, parts.Count - cut), budget, span, result);
    }
}
