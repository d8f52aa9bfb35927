using System.Numerics;
using FlyingCar.Engine;
using EngineTexture = FlyingCar.Engine.Texture2D;

namespace FlyingCar.Desktop;

/// <summary>Static renderers sorted by look (texture, emission) in the order the looks were first met.</summary>
internal sealed class StaticLooks
{
    private readonly Dictionary<(EngineTexture?, float), List<StaticPart>> parts = new();
    private readonly List<(EngineTexture?, float)> order = new();

    public void Add(MeshRenderer r, in Matrix4x4 toWorld)
    {
        var mesh = r.Mesh!;
        var key = (r.Material.Texture, MathF.Round(r.Material.Emission, 2));
        if (!parts.TryGetValue(key, out var look))
        {
            parts[key] = look = [];
            order.Add(key);
        }
        look.Add(new StaticPart(r, toWorld, Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, toWorld), mesh.Vertices.Length));
    }

    /// <summary>
    /// Each look cut into neighbourhood pieces and each piece written, with the far stand-ins as well where
    /// any has one. The pieces are written side by side on the thread pool; the result does not depend on
    /// how they were shared out.
    /// </summary>
    public List<(EngineTexture? Texture, float Emission, List<MergedPiece> Pieces)> Write(int pieceVertices, float pieceSpan)
    {
        var pieces = new List<(int Look, List<StaticPart> Parts)>();
        for (int l = 0; l < order.Count; l++)
        {
            // Only a look with far stand-ins gains from narrow pieces; the others stay cut by vertices alone, in
            // fewer draws.
            var parts = this.parts[order[l]];
            bool anyFar = parts.Exists(static p => p.Renderer.FarMesh is not null);
            foreach (var piece in StaticPieces.Split(parts, pieceVertices, anyFar ? pieceSpan : float.PositiveInfinity))
                pieces.Add((l, piece));
        }
        var written = new MergedPiece[pieces.Count];
        Parallel.For(0, pieces.Count, i =>
        {
            var parts = pieces[i].Parts;
            var writer = new MeshChunkWriter(withColors: true);
            bool anyFar = false;
            foreach (var part in parts)
            {
                writer.Add(part.Renderer.Mesh!, part.World, part.Renderer.Material.Color, part.Renderer.Material.Tiling);
                anyFar |= part.Renderer.FarMesh is not null;
            }
            var near = writer.FinishChunks();
            List<MeshChunk>? far = null;
            if (anyFar)
            {
                foreach (var part in parts)
                    writer.Add(part.Renderer.FarMesh ?? part.Renderer.Mesh!, part.World, part.Renderer.Material.Color, part.Renderer.Material.Tiling);
                far = writer.FinishChunks();
            }
            written[i] = MergedPiece.Of(near, far, parts.ConvertAll(p => p.Renderer).ToArray());
        });
        var merged = new List<(EngineTexture?, float, List<MergedPiece>)>();
        for (int l = 0; l < order.Count; l++)
            merged.Add((order[l].Item1, order[l].Item2, []));
        for (int i = 0; i < pieces.Count; i++)
            merged[pieces[i].Look].Item3.Add(written[i]);
        return merged;
    }
}
