using FlyingCar.Engine;
using EngineTexture = FlyingCar.Engine.Texture2D;

namespace FlyingCar.Desktop;

/// <summary>The static geometry merged in memory, not yet on the GPU, and the static set it was merged from.</summary>
internal sealed record StaticMerge(int Version, int Reshapes, int Scene, int PieceVertices, float PieceSpan, int Vertices,
    HashSet<MeshRenderer> Renderers, List<(EngineTexture? Texture, float Emission, List<MergedPiece> Pieces)> Looks);
