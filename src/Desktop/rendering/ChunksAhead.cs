using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace FlyingCar.Desktop;

/// <summary>
/// Merged chunks put on the GPU ahead of the draw that would upload them: the program uploads a merge kept on disk
/// while it waits for the engine, and the world renderer takes them from here instead of uploading them again.
/// Whatever nobody took is let go with this.
/// </summary>
internal sealed class ChunksAhead : IDisposable
{
    private readonly Dictionary<MeshChunk, RlMesh> meshes = new(ReferenceEqualityComparer.Instance);

    public static ChunksAhead Upload(IEnumerable<MeshChunk> chunks)
    {
        var ahead = new ChunksAhead();
        foreach (var c in chunks)
        {
            if (!ahead.meshes.ContainsKey(c))
                ahead.meshes.Add(c, c.Upload());
        }
        return ahead;
    }

    /// <summary>How many are still waiting to be taken.</summary>
    public int Count => meshes.Count;

    /// <summary>The chunk on the GPU: the one uploaded ahead if there is one (the caller owns it from here), else uploaded now.</summary>
    public RlMesh Take(MeshChunk chunk) => meshes.Remove(chunk, out var mesh) ? mesh : chunk.Upload();

    public void Dispose()
    {
        foreach (var mesh in meshes.Values)
            Raylib.UnloadMesh(mesh);
        meshes.Clear();
    }
}
