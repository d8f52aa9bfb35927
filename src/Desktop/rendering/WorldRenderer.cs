using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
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
    private readonly FrustumCuller culler = new();

    private readonly LitShader shader;
    private readonly GpuCache cache = new();
    private readonly StaticGeometry @static = new();
    private readonly LightChoice lights;
    private readonly EffectsPainter effects;
    private Material material;
    private readonly RlTexture white;
    private readonly ScenePreload preload = new();
    private readonly List<DynamicBatch> dynamicBatches = [];
    private int preloadedScene = -1;

    public WorldRenderer(LitShader shader)
    {
        this.shader = shader;
        lights = new LightChoice(shader);
        effects = new EffectsPainter(shader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Mesh draws issued last frame (static chunks included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Small opaque moving meshes merged by look and drawn a batch at a time (<see cref="DynamicBatch"/>), rather than
    /// each with a draw of its own. On by default; off only to measure what it saves.
    /// </summary>
    public bool Batching { get; set; } = true;

    /// <summary>Renderers drawn in batches last frame.</summary>
    public int Batched { get; private set; }

    /// <summary>Static pieces drawn last frame with their far stand-ins.</summary>
    public int FarPieces { get; private set; }

    /// <summary>Static chunks and dynamic renderers left out last frame because the camera could not see them.</summary>
    public int Culled { get; private set; }

    /// <summary>How often the merged static geometry has been rebuilt.</summary>
    public int StaticRebuilds => @static.Rebuilds;

    /// <summary>How often renderers that joined the static set were merged on their own and added.</summary>
    public int StaticAdditions => @static.Additions;

    public int StaticVertexCount => @static.VertexCount;

    public int StaticChunkCount => @static.ChunkCount;

    /// <summary>Meshes put on the GPU when the current scene was loaded, ahead of their first draw.</summary>
    public int PreloadedMeshes { get; private set; }

    public GpuCache Cache => cache;

    /// <summary>Static geometry merged ahead (see <see cref="StaticMerger.Merge"/>): uploaded at the next draw if the static set is still the same.</summary>
    /// <param name="ahead">Chunks of that merge already on the GPU, if the caller uploaded any; the renderer owns them from here.</param>
    internal void UseMerged(StaticMerge merged, ChunksAhead? ahead = null) => @static.UseMerged(merged, ahead);

    public void Draw(GameEngine engine, int width, int height)
    {
        cache.BeginFrame();
        DrawCalls = 0;
        Batched = 0;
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
        @static.Refresh(engine);
        if (engine.SceneGeneration != preloadedScene)
            PreloadScene(engine);

        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        float near = Math.Max(0.01f, camera.NearClip);
        float far = Math.Max(near + 1f, Math.Min(camera.FarClip, rendering.DrawDistance));
        // When the draw distance cuts the view short, the last stretch fades into the fog instead of ending at an edge.
        float fadeEnd = far < camera.FarClip ? far : 0f;
        bool lessFlashing = PlayerSettings.Of(engine).LessFlashing;
        lights.Set(rendering, settings, eye, fadeEnd, lessFlashing);
        culler.Set(eye, t.Rotation, camera.FieldOfView, width / (float)Math.Max(1, height), near, far);

        Rlgl.SetClipPlanes(near, far);
        WorldView.Begin(view);

        shader.SetTiling(Vector2.One);
        float farDetail = rendering.FarDetailDistance;
        var batches = @static.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            shader.SetUnlit(batch.Emission);
            SetMaterial(Raylib_cs.Color.White, cache.Texture(batch.Texture));
            foreach (var chunk in batch.Chunks)
            {
                if (!culler.Visible(chunk.Center, chunk.Radius))
                {
                    Culled++;
                    continue;
                }
                material.Shader = lights.ShaderFor(chunk.Center, chunk.Radius);
                var meshes = chunk.Near;
                if (!ReferenceEquals(chunk.Far, chunk.Near) && FarDetail.UseFar(eye, chunk.Center, chunk.Radius, farDetail))
                {
                    meshes = chunk.Far;
                    FarPieces++;
                }
                for (int m = 0; m < meshes.Length; m++)
                {
                    Raylib.DrawMesh(meshes[m], material, Matrix4x4.Identity);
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
                DrawDynamic(r, batchable: true);
        }
        for (int b = 0; b < dynamicBatches.Count; b++)
            Flush(dynamicBatches[b]);
        if (anyTransparent)
        {
            for (int i = 0; i < renderers.Count; i++)
                if (renderers[i].Material.Color.A < 0.999f)
                    DrawDynamic(renderers[i], batchable: false);
        }

        effects.Draw(rendering.Effects, lessFlashing);
        WorldView.End();
    }

    private void DrawDynamic(MeshRenderer r, bool batchable)
    {
        if (r.IsStatic || r.Mesh is null || !r.IsActiveAndEnabled)
            return;
        var mesh = r.Mesh;
        var toWorld = r.Transform.LocalToWorldMatrix;
        var (center, radius) = FrustumCuller.Sphere(mesh.BoundsMin, mesh.BoundsMax, toWorld);
        if (!culler.Visible(center, radius))
        {
            Culled++;
            return;
        }
        var gpu = cache.Mesh(mesh);
        var material = r.Material;
        // A mirrored one is drawn on its own, as it always was.
        if (batchable && Batching && gpu.BatchTriangles is { } triangles && toWorld.GetDeterminant() > 0f)
        {
            var batch = BatchFor(cache.Texture(material.Texture) ?? white, material.Emission);
            if (!batch.Fits(mesh.Vertices.Length, triangles.Length))
                Flush(batch);
            batch.Add(mesh, triangles, toWorld, material.Color, material.Tiling);
            Batched++;
            return;
        }
        this.material.Shader = lights.ShaderFor(center, radius);
        shader.SetUnlit(material.Emission);
        shader.SetTiling(material.Tiling);
        SetMaterial(material.Color.ToRaylib(), cache.Texture(material.Texture));
        var world = Matrix4x4.Transpose(toWorld);
        var chunks = gpu.Chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            Raylib.DrawMesh(chunks[c], this.material, world);
            DrawCalls++;
        }
    }

    private DynamicBatch BatchFor(RlTexture texture, float emission)
    {
        for (int i = 0; i < dynamicBatches.Count; i++)
        {
            var b = dynamicBatches[i];
            if (b.Texture.Id == texture.Id && b.Emission == emission)
                return b;
        }
        var made = new DynamicBatch(texture, emission);
        dynamicBatches.Add(made);
        return made;
    }

    // A batch is drawn with the point lights' program: past a light's reach it draws what the plain one would.
    private void Flush(DynamicBatch batch)
    {
        if (batch.Count == 0)
            return;
        material.Shader = shader.Shader;
        shader.SetUnlit(batch.Emission);
        shader.SetTiling(Vector2.One);
        SetMaterial(Raylib_cs.Color.White, batch.Texture);
        if (batch.Draw(material))
            DrawCalls++;
    }

    private void SetMaterial(Raylib_cs.Color color, RlTexture? texture)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? white;
    }

    private void PreloadScene(GameEngine engine)
    {
        preloadedScene = engine.SceneGeneration;
        preload.Collect(engine);
        cache.Preload(preload);
        PreloadedMeshes = preload.Meshes.Count;
    }

    public void Dispose()
    {
        @static.Dispose();
        cache.Dispose();
        foreach (var b in dynamicBatches)
            b.Dispose();
        // The shader and textures belong to others; only the material's own map array goes.
        Raylib.MemFree(material.Maps);
    }
}
