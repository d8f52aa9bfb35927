using System.Numerics;
using EngineTexture = FlyingCar.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;

namespace FlyingCar.Desktop;

/// <summary>A merged piece on the GPU: its near and far versions (the same array when it has no far stand-ins).</summary>
internal readonly record struct StaticChunk(RlMesh[] Near, RlMesh[] Far, Vector3 Center, float Radius);

/// <summary>The merged static pieces of one look (texture, emission) on the GPU.</summary>
internal sealed class StaticBatch
{
    public required EngineTexture? Texture;
    public required float Emission;
    public required List<StaticChunk> Chunks;
}
