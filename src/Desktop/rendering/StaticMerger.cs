using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>
/// Merges a scene's static renderers into a few big meshes in memory, and says when such a merge is out of date.
/// </summary>
internal static class StaticMerger
{
    internal static bool Mergeable(MeshRenderer r) => r.IsStatic && r.Mesh is not null && r.IsActiveAndEnabled;

    /// <summary>Whether static geometry merged from that static set and with those pieces is out of date now.</summary>
    internal static bool Stale(int version, int scene, int pieceVertices, float pieceSpan, GameEngine engine) =>
        engine.Rendering.StaticVersion != version || engine.SceneGeneration != scene ||
        engine.Rendering.StaticChunkVertices != pieceVertices || PieceSpan(engine.Rendering) != pieceSpan;

    /// <summary>Whether geometry merged from that static set is still right for the engine's now.</summary>
    internal static bool Continues(int scene, int pieceVertices, float pieceSpan, int reshapes, GameEngine engine) =>
        scene == engine.SceneGeneration && pieceVertices == engine.Rendering.StaticChunkVertices &&
        pieceSpan == PieceSpan(engine.Rendering) && reshapes == engine.Rendering.StaticReshapes;

    /// <summary>
    /// How wide across the ground a merged static piece may be: no wider than the far-detail distance, so that
    /// choosing near or far per piece follows the distance of what it holds closely enough.
    /// </summary>
    internal static float PieceSpan(RenderingState rendering) => rendering.FarDetailDistance;

    /// <summary>
    /// Merges the static renderers per look into neighbourhood pieces, each written with the renderers' meshes and
    /// again with their far stand-ins where any has one, in memory only: no GPU work, so it may run
    /// on another thread while nothing else touches the engine (the program does it while the window opens).
    /// Renderers in <paramref name="skip"/> (merged before) are left out. The pieces are written side by side on
    /// the thread pool; the result does not depend on how they were shared out.
    /// </summary>
    internal static StaticMerge Merge(GameEngine engine, HashSet<MeshRenderer>? skip = null)
    {
        var rendering = engine.Rendering;
        var looks = new StaticLooks();
        var included = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        var renderers = rendering.Renderers;
        int vertices = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Mergeable(r) || r.Mesh is not { } mesh || skip?.Contains(r) == true)
                continue;
            included.Add(r);
            looks.Add(r, r.Transform.LocalToWorldMatrix);
            vertices += mesh.Vertices.Length;
        }
        int pieceVertices = rendering.StaticChunkVertices;
        float pieceSpan = PieceSpan(rendering);
        return new StaticMerge(rendering.StaticVersion, rendering.StaticReshapes, engine.SceneGeneration, pieceVertices,
            pieceSpan, vertices, included, looks.Write(pieceVertices, pieceSpan));
    }

    /// <summary>
    /// Runs the merge once over two small renderers of no scene, on the calling thread. The first merge in a
    /// process spends about 20 ms making ready code it alone uses (its tables, the parallel loop); a start that
    /// takes its merged geometry from the disk merges only what the level's start hooks switch on, on the way
    /// to the first frame, so the program does this beside the start instead. Touches no engine.
    /// </summary>
    internal static void WarmUp()
    {
        var mesh = Primitives.Cube;
        var looks = new StaticLooks();
        looks.Add(new MeshRenderer { Mesh = mesh, FarMesh = mesh }, Matrix4x4.Identity);
        looks.Add(new MeshRenderer { Mesh = mesh }, Matrix4x4.CreateTranslation(10f, 0f, 0f));
        looks.Write(MeshChunkWriter.MaxVertices, float.PositiveInfinity);
    }
}
