using System.Numerics;
using FlyingCar.Engine;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace FlyingCar.Desktop;

/// <summary>
/// Draws the engine's 3D scene in order: the sky, the merged static geometry (<see cref="StaticGeometry"/>), every
/// other active renderer (the opaque ones, then the see-through ones), then particle effects
/// (<see cref="EffectsPainter"/>), lit by the scene's sun, ambient light, fog and up to four point lights nearest
/// the camera (<see cref="LightChoice"/>).
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly FrustumCuller _culler = new();

    private readonly LitShader _shader;
    private readonly GpuCache _cache = new();
    private readonly StaticGeometry _static = new();
    private readonly LightChoice _lights;
    private readonly EffectsPainter _effects;
    private Material _material;
    private readonly RlTexture _white;
    private readonly ScenePreload _preload = new();
    private int _preloadedScene = -1;

    public WorldRenderer(LitShader shader)
    {
        _shader = shader;
        _lights = new LightChoice(shader);
        _effects = new EffectsPainter(shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Mesh draws issued last frame (static chunks included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Static pieces drawn last frame with their far stand-ins.</summary>
    public int FarPieces { get; private set; }

    /// <summary>Static chunks and dynamic renderers left out last frame because the camera could not see them.</summary>
    public int Culled { get; private set; }

    /// <summary>How often the merged static geometry has been rebuilt.</summary>
    public int StaticRebuilds => _static.Rebuilds;

    /// <summary>How often renderers that joined the static set were merged on their own and added.</summary>
    public int StaticAdditions => _static.Additions;

    public int StaticVertexCount => _static.VertexCount;

    public int StaticChunkCount => _static.ChunkCount;

    /// <summary>Meshes put on the GPU when the current scene was loaded, ahead of their first draw.</summary>
    public int PreloadedMeshes { get; private set; }

    public GpuCache Cache => _cache;

    /// <summary>Static geometry merged ahead (see <see cref="StaticMerger.Merge"/>): uploaded at the next draw if the static set is still the same.</summary>
    /// <param name="ahead">Chunks of that merge already on the GPU, if the caller uploaded any; the renderer owns them from here.</param>
    internal void UseMerged(StaticMerge merged, ChunksAhead? ahead = null) => _static.UseMerged(merged, ahead);

    public void Draw(GameEngine engine, int width, int height)
    {
        _cache.BeginFrame();
        DrawCalls = 0;
        Culled = 0;
        FarPieces = 0;
        var rendering = engine.Rendering;
        var settings = rendering.Settings;
        Sky.Draw(width, height, settings.SkyTop.ToRaylib(), settings.SkyHorizon.ToRaylib());

        var camera = rendering.MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled)
            return;

        // The merged static geometry first, then everything else the scene may draw goes up at once, so nothing is
        // uploaded in the middle of play.
        _static.Refresh(engine);
        if (engine.SceneGeneration != _preloadedScene)
            PreloadScene(engine);

        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        float near = Math.Max(0.01f, camera.NearClip);
        float far = Math.Max(near + 1f, Math.Min(camera.FarClip, rendering.DrawDistance));
        // When the draw distance cuts the view short, the last stretch fades into the fog instead of ending at an edge.
        float fadeEnd = far < camera.FarClip ? far : 0f;
        _lights.Set(rendering, settings, eye, fadeEnd);
        _culler.Set(eye, t.Rotation, camera.FieldOfView, width / (float)Math.Max(1, height), near, far);

        Rlgl.SetClipPlanes(near, far);
        WorldView.Begin(view);

        _shader.SetTiling(Vector2.One);
        float farDetail = rendering.FarDetailDistance;
        var batches = _static.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            _shader.SetUnlit(batch.Emission);
            SetMaterial(Raylib_cs.Color.White, _cache.Texture(batch.Texture));
            foreach (var chunk in batch.Chunks)
            {
                if (!_culler.Visible(chunk.Center, chunk.Radius))
                {
                    Culled++;
                    continue;
                }
                _material.Shader = _lights.ShaderFor(chunk.Center, chunk.Radius);
                var meshes = chunk.Near;
                if (!ReferenceEquals(chunk.Far, chunk.Near) && FarDetail.UseFar(eye, chunk.Center, chunk.Radius, farDetail))
                {
                    meshes = chunk.Far;
                    FarPieces++;
                }
                for (int m = 0; m < meshes.Length; m++)
                {
                    Raylib.DrawMesh(meshes[m], _material, Matrix4x4.Identity);
                    DrawCalls++;
                }
            }
        }

        var renderers = rendering.Renderers;
        bool anyTransparent = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Material.Color.A < 0.999f)
                anyTransparent = true;
            else
                DrawDynamic(r);
        }
        if (anyTransparent)
        {
            for (int i = 0; i < renderers.Count; i++)
                if (renderers[i].Material.Color.A < 0.999f)
                    DrawDynamic(renderers[i]);
        }

        _effects.Draw(rendering.Effects);
        WorldView.End();
    }

    private void DrawDynamic(MeshRenderer r)
    {
        if (r.IsStatic || r.Mesh is null || !r.IsActiveAndEnabled)
            return;
        var mesh = r.Mesh;
        var toWorld = r.Transform.LocalToWorldMatrix;
        var (center, radius) = FrustumCuller.Sphere(mesh.BoundsMin, mesh.BoundsMax, toWorld);
        if (!_culler.Visible(center, radius))
        {
            Culled++;
            return;
        }
        var gpu = _cache.Mesh(mesh);
        var material = r.Material;
        _material.Shader = _lights.ShaderFor(center, radius);
        _shader.SetUnlit(material.Emission);
        _shader.SetTiling(material.Tiling);
        SetMaterial(material.Color.ToRaylib(), _cache.Texture(material.Texture));
        var world = Matrix4x4.Transpose(toWorld);
        var chunks = gpu.Chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            Raylib.DrawMesh(chunks[c], _material, world);
            DrawCalls++;
        }
    }

    private void SetMaterial(Raylib_cs.Color color, RlTexture? texture)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
    }

    private void PreloadScene(GameEngine engine)
    {
        _preloadedScene = engine.SceneGeneration;
        _preload.Collect(engine);
        _cache.Preload(_preload);
        PreloadedMeshes = _preload.Meshes.Count;
    }

    public void Dispose()
    {
        _static.Dispose();
        _cache.Dispose();
        // The shader and textures belong to others; only the material's own map array goes.
        Raylib.MemFree(_material.Maps);
    }
}
