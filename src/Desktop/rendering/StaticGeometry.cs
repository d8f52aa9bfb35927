using FlyingCar.Engine;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace FlyingCar.Desktop;

/// <summary>
/// The scene's static geometry on the GPU, merged per look into a few big meshes: merged again and uploaded only
/// when the static set changes, with the renderers that only joined it merged on their own and added.
/// </summary>
internal sealed class StaticGeometry : IDisposable
{
    private readonly List<StaticBatch> batches = [];
    private StaticMerge? prepared;
    private ChunksAhead? ahead;
    private HashSet<MeshRenderer>? merged;
    private int version = -1;
    private int scene = -1;
    private int pieceVertices = -1;
    private float pieceSpan = float.NaN;
    private int reshapes = -1;

    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>How often the merged static geometry has been rebuilt.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>How often renderers that joined the static set were merged on their own and added.</summary>
    public int Additions { get; private set; }

    public int VertexCount { get; private set; }

    public int ChunkCount
    {
        get
        {
            int n = 0;
            foreach (var b in batches)
                n += b.Chunks.Count;
            return n;
        }
    }

    /// <summary>
    /// Brings the merged geometry up to date with the engine's static set. The engine counts every change to the
    /// static set (renderers coming and going, moving, edited), so nothing is looked at unless something changed.
    /// </summary>
    public void Refresh(GameEngine engine)
    {
        if (StaticMerger.Stale(version, scene, pieceVertices, pieceSpan, engine))
            Rebuild(engine);
    }

    /// <summary>Static geometry merged ahead (see <see cref="StaticMerger.Merge"/>): uploaded at the next draw if the static set is still the same.</summary>
    /// <param name="ahead">Chunks of that merge already on the GPU, if the caller uploaded any; this owns them from here.</param>
    public void UseMerged(StaticMerge merged, ChunksAhead? ahead = null)
    {
        prepared = merged;
        this.ahead?.Dispose();
        this.ahead = ahead;
    }

    private void Rebuild(GameEngine engine)
    {
        var rendering = engine.Rendering;
        var prepared = this.prepared;
        this.prepared = null;
        if (prepared is not null && StaticMerger.Continues(prepared.Scene, prepared.PieceVertices, prepared.PieceSpan, prepared.Reshapes, engine))
            Upload(prepared, replace: true);
        else if (merged is null || !StaticMerger.Continues(scene, pieceVertices, pieceSpan, reshapes, engine))
            Upload(StaticMerger.Merge(engine), replace: true);
        // Renderers that only joined the static set since (a level's start hooks switch on its own pieces) are
        // merged on their own and added: what was merged before is still right.
        if (rendering.StaticVersion != version)
            Upload(StaticMerger.Merge(engine, merged), replace: false);
        // What was uploaded ahead for a merge that did not come into use goes.
        ahead?.Dispose();
        ahead = null;
    }

    private void Upload(StaticMerge merged, bool replace)
    {
        if (replace)
        {
            Free();
            this.merged = merged.Renderers;
            VertexCount = 0;
            Rebuilds++;
        }
        else
        {
            this.merged!.UnionWith(merged.Renderers);
            Additions++;
        }
        version = merged.Version;
        reshapes = merged.Reshapes;
        scene = merged.Scene;
        pieceVertices = merged.PieceVertices;
        pieceSpan = merged.PieceSpan;
        foreach (var (texture, emission, pieces) in merged.Looks)
        {
            var batch = new StaticBatch { Texture = texture, Emission = emission, Chunks = [] };
            batches.Add(batch);
            foreach (var piece in pieces)
            {
                var near = piece.Near.ConvertAll(TakeOrUpload).ToArray();
                var far = piece.Far is { } f ? f.ConvertAll(TakeOrUpload).ToArray() : near;
                batch.Chunks.Add(new StaticChunk(near, far, piece.Center, piece.Radius));
            }
        }
        VertexCount += merged.Vertices;
    }

    private RlMesh TakeOrUpload(MeshChunk chunk) => ahead is { } uploads ? uploads.Take(chunk) : chunk.Upload();

    private void Free()
    {
        foreach (var b in batches)
        {
            foreach (var c in b.Chunks)
            {
                foreach (var m in c.Near)
                    Raylib.UnloadMesh(m);
                if (!ReferenceEquals(c.Far, c.Near))
                    foreach (var m in c.Far)
                        Raylib.UnloadMesh(m);
            }
        }
        batches.Clear();
    }

    public void Dispose()
    {
        Free();
        ahead?.Dispose();
    }
}
