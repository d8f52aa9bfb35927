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

    private readonly List<(GpuMesh Gpu, EngineMesh Source)> _meshes = [];
    private readonly List<(GpuTexture Gpu, EngineTexture Source)> _textures = [];
    private readonly List<GpuMesh> _pinnedMeshes = [];
    private readonly List<GpuTexture> _pinnedTextures = [];
    private long _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % UnusedFramesBeforeFree == 0)
            Sweep();
    }

    public GpuMesh Mesh(EngineMesh mesh)
    {
        if (mesh.BackendHandle is not GpuMesh)
        {
            var created = GpuMesh.For(mesh);
            _meshes.Add((created, mesh));
        }
        var gpu = GpuMesh.For(mesh);
        gpu.LastUsed = _frame;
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
            _textures.Add((gpu, texture));
        }
        else
        {
            gpu.Refresh();
        }
        gpu.LastUsed = _frame;
        return gpu.Texture;
    }

    /// <summary>
    /// Puts every mesh and texture of <paramref name="preload"/> on the GPU now and keeps them there until the
    /// next preload (the next scene), however long nothing draws them; what the last preload held and this one
    /// does not is left to the usual sweep.
    /// </summary>
    public void Preload(ScenePreload preload)
    {
        foreach (var m in _pinnedMeshes)
            m.Pinned = false;
        foreach (var t in _pinnedTextures)
            t.Pinned = false;
        _pinnedMeshes.Clear();
        _pinnedTextures.Clear();
        foreach (var mesh in preload.Meshes)
        {
            var gpu = Mesh(mesh);
            gpu.Pinned = true;
            _pinnedMeshes.Add(gpu);
        }
        foreach (var texture in preload.Textures)
        {
            Texture(texture);
            var gpu = (GpuTexture)texture.BackendHandle!;
            gpu.Pinned = true;
            _pinnedTextures.Add(gpu);
        }
    }

    private void Sweep()
    {
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var (gpu, source) = _meshes[i];
            if (gpu.Pinned || _frame - gpu.LastUsed < UnusedFramesBeforeFree)
                continue;
            gpu.Dispose();
            source.BackendHandle = null;
            _meshes.RemoveAt(i);
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var (gpu, source) = _textures[i];
            if (gpu.Pinned || _frame - gpu.LastUsed < UnusedFramesBeforeFree)
                continue;
            gpu.Dispose();
            source.BackendHandle = null;
            _textures.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, source) in _meshes)
        {
            gpu.Dispose();
            source.BackendHandle = null;
        }
        foreach (var (gpu, source) in _textures)
        {
            gpu.Dispose();
            source.BackendHandle = null;
        }
        _meshes.Clear();
        _textures.Clear();
        _pinnedMeshes.Clear();
        _pinnedTextures.Clear();
    }
}
