using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>
/// One neighbourhood piece of merged static geometry of one look, written twice: <see cref="Near"/> from the
/// renderers' meshes, <see cref="Far"/> from their far stand-ins where they have one (null when none of them has,
/// so both versions are the same chunks). <see cref="Center"/> and <see cref="Radius"/> bound the near version.
/// </summary>
internal sealed record MergedPiece(List<MeshChunk> Near, List<MeshChunk>? Far, MeshRenderer[] Renderers, Vector3 Center, float Radius)
{
    public static MergedPiece Of(List<MeshChunk> near, List<MeshChunk>? far, MeshRenderer[] renderers)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in near)
        {
            min = Vector3.Min(min, c.BoundsMin);
            max = Vector3.Max(max, c.BoundsMax);
        }
        var center = (min + max) * 0.5f;
        return new MergedPiece(near, far, renderers, center, near.Count == 0 ? 0f : (max - center).Length());
    }
}
