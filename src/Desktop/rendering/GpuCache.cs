using EngineMesh = FlyingCar.Engine.Mesh;
using EngineTexture = FlyingCar.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace FlyingCar.Desktop;

/// <summary>
/// Keeps the GPU copies of engine meshes and textures (the handle lives on the engine object) and
/// frees those nothing has drawn for a while, so geometry of scenes left behind goes away.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private const int UnusedFramesBeforeFree = 600;

    private readonly List<(GpuMesh Gpu, EngineMesh Source)> meshes = [];
    private readonly List<(GpuTexture Gpu, EngineTexture Source)> textures = [];
    private readonly List<GpuMesh> pinnedMeshes = [];
    private readonly List<GpuTexture> pinnedTextures = [];
    private long frame;

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % UnusedFramesBeforeFree == 0)
            Sweep();
    }

    public GpuMesh Mesh(EngineMesh mesh)
    {
        if (mesh.BackendHandle is not GpuMesh)
        {
            var created = GpuMesh.For(mesh);
            meshes.Add((created, mesh));
        }
        var gpu = GpuMesh.For(mesh);
        gpu.LastUsed = frame;
        return gpu;
    }

    public RlTexture? Texture(EngineTexture? texture)
    {
        if (texture is null)
            return null;
        if (texture.BackendHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture(texture);
            texture.BackendHandle = gpu;
            textures.Add((gpu, texture));
        }
        else
        {
            gpu.Refresh();
        }
        gpu.LastUsed = frame;
        return gpu.Texture;
    }

    /// <summary>
    /// Puts every mesh and texture of <paramref name="preload"/> on the GPU now and keeps them there until the
    /// next preload (the next scene), however long nothing draws them; what the last preload held and this one
    /// does not is left to the usual sweep.
    /// </summary>
    public void Preload(ScenePreload preload)
    {
        foreach (var m in pinnedMeshes)
            m.Pinned = false;
        foreach (var t in pinnedTextures)
            t.Pinned = false;
        pinnedMeshes.Clear();
        pinnedTextures.Clear();
        foreach (var mesh in preload.Meshes)
        {
            var gpu = Mesh(mesh);
            gpu.Pinned = true;
            pinnedMeshes.Add(gpu);
        }
        foreach (var texture in preload.Textures)
        {
            Texture(texture);
            var gpu = (GpuTexture)texture.BackendHandle!;
            gpu.Pinned = true;
            pinnedTextures.Add(gpu);
        }
    }

    private void Sweep()
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var (gpu, source) = meshes[i];
            if (gpu.Pinned || frame - gpu.LastUsed < UnusedFramesBeforeFree)
                continue;
            gpu.Dispose();
            source.BackendHandle = null;
            meshes.RemoveAt(i);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var (gpu, source) = textures[i];
            if (gpu.Pinned || frame - gpu.LastUsed < UnusedFramesBeforeFree)
                continue;
            gpu.Dispose();
            source.BackendHandle = null;
            textures.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, source) in meshes)
        {
            gpu.Dispose();
            source.BackendHandle = null;
        }
        foreach (var (gpu, source) in textures)
        {
            gpu.Dispose();
            source.BackendHandle = null;
        }
        meshes.Clear();
        textures.Clear();
        pinnedMeshes.Clear();
        pinnedTextures.Clear();
    }
}
