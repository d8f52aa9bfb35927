using System.Numerics;
using FlyingCar.Engine;
using Raylib_cs;
using EngineMesh = FlyingCar.Engine.Mesh;
using EngineTexture = FlyingCar.Engine.Texture2D;
using Material = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace FlyingCar.Desktop;

/// <summary>
/// Draws the engine's 3D scene: the sky, static geometry merged into a few big meshes (rebuilt
/// only when the static set changes), every other active renderer, then particle effects, lit by
/// the scene's sun, ambient light, fog and up to four point lights nearest the camera.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>A merged piece on the GPU: its near and far versions (the same array when it has no far stand-ins).</summary>
    private readonly record struct StaticChunk(RlMesh[] Near, RlMesh[] Far, Vector3 Center, float Radius);

    private sealed class StaticBatch
    {
        public required EngineTexture? Texture;
        public required float Emission;
        public required List<StaticChunk> Chunks;
    }

    private readonly FrustumCuller _culler = new();

    private readonly LitShader _shader;
    private readonly GpuCache _cache = new();
    private readonly List<StaticBatch> _static = [];
    private readonly NearestLights _points = new(LitShader.MaxPointLights);
    private Material _material;
    private readonly RlTexture _white;
    private int _staticVersion = -1;
    private int _staticScene = -1;
    private int _staticPieceVertices = -1;
    private float _staticPieceSpan = float.NaN;
    private readonly ScenePreload _preload = new();
    private int _preloadedScene = -1;

    public WorldRenderer(LitShader shader)
    {
        _shader = shader;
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
    public int StaticRebuilds { get; private set; }

    /// <summary>How often renderers that joined the static set were merged on their own and added.</summary>
    public int StaticAdditions { get; private set; }

    public int StaticVertexCount { get; private set; }

    /// <summary>Meshes put on the GPU when the current scene was loaded, ahead of their first draw.</summary>
    public int PreloadedMeshes { get; private set; }

    public int StaticChunkCount
    {
        get
        {
            int n = 0;
            foreach (var b in _static)
                n += b.Chunks.Count;
            return n;
        }
    }

    public GpuCache Cache => _cache;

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

        // The engine counts every change to the static set (renderers coming and going, moving, edited), so
        // nothing about static geometry is looked at per frame unless something changed.
        if (Stale(_staticVersion, _staticScene, _staticPieceVertices, _staticPieceSpan, engine))
            RebuildStatic(engine);
        // Then everything else the scene may draw goes up at once, so nothing is uploaded in the middle of play.
        if (engine.SceneGeneration != _preloadedScene)
            PreloadScene(engine);

        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        float near = Math.Max(0.01f, camera.NearClip);
        float far = Math.Max(near + 1f, Math.Min(camera.FarClip, rendering.DrawDistance));
        // When the draw distance cuts the view short, the last stretch fades into the fog instead of ending at an edge.
        float fadeEnd = far < camera.FarClip ? far : 0f;
        SetLighting(rendering, settings, eye, fadeEnd);
        _culler.Set(eye, t.Rotation, camera.FieldOfView, width / (float)Math.Max(1, height), near, far);

        Rlgl.SetClipPlanes(near, far);
        WorldView.Begin(view);

        _shader.SetTiling(Vector2.One);
        float farDetail = rendering.FarDetailDistance;
        foreach (var batch in _static)
        {
            _shader.SetUnlit(batch.Emission);
            SetMaterial(Raylib_cs.Color.White, _cache.Texture(batch.Texture));
            foreach (var chunk in batch.Chunks)
            {
                if (!_culler.Visible(chunk.Center, chunk.Radius))
                {
                    Culled++;
                    continue;
                }
                _material.Shader = ShaderFor(chunk.Center, chunk.Radius);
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

        DrawEffects(rendering.Effects);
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
        _material.Shader = ShaderFor(center, radius);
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

    /// <summary>The shader with the point lights where one of them reaches the sphere, else the one without.</summary>
    private Shader ShaderFor(Vector3 center, float radius) => _points.Reach(center, radius) ? _shader.Shader : _shader.PlainShader;

    private void SetMaterial(Raylib_cs.Color color, RlTexture? texture)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
    }

    private void SetLighting(RenderingState rendering, RenderSettings settings, Vector3 eye, float fadeEnd)
    {
        _shader.SetViewPosition(eye);
        _shader.SetAmbient(settings.AmbientSky.Rgb(), settings.AmbientGround.Rgb());
        if (settings.Fog)
            _shader.SetFog(FogKind.ExponentialSquared, settings.FogColor.Rgb(), settings.FogDensity, fadeEnd * 0.6f, fadeEnd);
        else
            _shader.SetFog(FogKind.Off, settings.FogColor.Rgb(), 0, 0, 0);

        bool sun = false;
        _points.Clear();
        var lights = rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f)
                continue;
            if (l.Type == LightType.Directional)
            {
                if (!sun)
                {
                    _shader.SetSun(l.Transform.Forward, l.Color.Rgb() * l.Intensity);
                    sun = true;
                }
                continue;
            }
            _points.Offer(l.Transform.Position, l.Color.Rgb() * l.Intensity, l.Range, eye);
        }
        if (!sun)
            _shader.SetSun(-Vector3.UnitY, Vector3.Zero);
        _shader.SetPointLights(_points.Count, _points.Positions, _points.Colors, _points.Ranges);
    }

    private void PreloadScene(GameEngine engine)
    {
        _preloadedScene = engine.SceneGeneration;
        _preload.Collect(engine);
        _cache.Preload(_preload);
        PreloadedMeshes = _preload.Meshes.Count;
    }

    private void RebuildStatic(GameEngine engine)
    {
        var rendering = engine.Rendering;
        var prepared = _prepared;
        _prepared = null;
        if (prepared is not null && Continues(prepared.Scene, prepared.PieceVertices, prepared.PieceSpan, prepared.Reshapes, engine))
            Upload(prepared, replace: true);
        else if (_merged is null || !Continues(_staticScene, _staticPieceVertices, _staticPieceSpan, _staticReshapes, engine))
            Upload(MergeStatic(engine), replace: true);
        // Renderers that only joined the static set since (a level's start hooks switch on its own pieces) are
        // merged on their own and added: what was merged before is still right.
        if (rendering.StaticVersion != _staticVersion)
            Upload(MergeStatic(engine, _merged), replace: false);
        // What was uploaded ahead for a merge that did not come into use goes.
        _ahead?.Dispose();
        _ahead = null;
    }

    /// <summary>Whether static geometry merged from that static set and with those pieces is out of date now.</summary>
    internal static bool Stale(int version, int scene, int pieceVertices, float pieceSpan, GameEngine engine) =>
        engine.Rendering.StaticVersion != version || engine.SceneGeneration != scene ||
        engine.Rendering.StaticChunkVertices != pieceVertices || PieceSpan(engine.Rendering) != pieceSpan;

    /// <summary>Whether geometry merged from that static set is still right for the engine's now.</summary>
    private static bool Continues(int scene, int pieceVertices, float pieceSpan, int reshapes, GameEngine engine) =>
        scene == engine.SceneGeneration && pieceVertices == engine.Rendering.StaticChunkVertices &&
        pieceSpan == PieceSpan(engine.Rendering) && reshapes == engine.Rendering.StaticReshapes;

    /// <summary>
    /// How wide across the ground a merged static piece may be: no wider than the far-detail distance, so that
    /// choosing near or far per piece follows the distance of what it holds closely enough.
    /// </summary>
    internal static float PieceSpan(RenderingState rendering) => rendering.FarDetailDistance;

    private void Upload(StaticMerge merged, bool replace)
    {
        if (replace)
        {
            FreeStatic();
            _merged = merged.Renderers;
            StaticVertexCount = 0;
            StaticRebuilds++;
        }
        else
        {
            _merged!.UnionWith(merged.Renderers);
            StaticAdditions++;
        }
        _staticVersion = merged.Version;
        _staticReshapes = merged.Reshapes;
        _staticScene = merged.Scene;
        _staticPieceVertices = merged.PieceVertices;
        _staticPieceSpan = merged.PieceSpan;
        foreach (var (texture, emission, pieces) in merged.Looks)
        {
            var batch = new StaticBatch { Texture = texture, Emission = emission, Chunks = [] };
            _static.Add(batch);
            foreach (var piece in pieces)
            {
                var near = piece.Near.ConvertAll(TakeOrUpload).ToArray();
                var far = piece.Far is { } f ? f.ConvertAll(TakeOrUpload).ToArray() : near;
                batch.Chunks.Add(new StaticChunk(near, far, piece.Center, piece.Radius));
            }
        }
        StaticVertexCount += merged.Vertices;
    }

    /// <summary>The static geometry merged in memory, not yet on the GPU, and the static set it was merged from.</summary>
    internal sealed record StaticMerge(int Version, int Reshapes, int Scene, int PieceVertices, float PieceSpan, int Vertices,
        HashSet<MeshRenderer> Renderers, List<(EngineTexture? Texture, float Emission, List<MergedPiece> Pieces)> Looks);

    private StaticMerge? _prepared;
    private ChunksAhead? _ahead;
    private HashSet<MeshRenderer>? _merged;
    private int _staticReshapes = -1;

    /// <summary>
    /// Merges the static renderers per look into neighbourhood pieces, each written with the renderers' meshes and
    /// again with their far stand-ins where any has one, in memory only: no GPU work, so it may run
    /// on another thread while nothing else touches the engine (the program does it while the window opens).
    /// Renderers in <paramref name="skip"/> (merged before) are left out. The pieces are written side by side on
    /// the thread pool; the result does not depend on how they were shared out.
    /// </summary>
    internal static StaticMerge MergeStatic(GameEngine engine, HashSet<MeshRenderer>? skip = null)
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
    internal static void WarmUpMerge()
    {
        var mesh = Primitives.Cube;
        var looks = new StaticLooks();
        looks.Add(new MeshRenderer { Mesh = mesh, FarMesh = mesh }, Matrix4x4.Identity);
        looks.Add(new MeshRenderer { Mesh = mesh }, Matrix4x4.CreateTranslation(10f, 0f, 0f));
        looks.Write(MeshChunkWriter.MaxVertices, float.PositiveInfinity);
    }

    /// <summary>Static renderers sorted by look (texture, emission) in the order the looks were first met.</summary>
    private sealed class StaticLooks
    {
        private readonly Dictionary<(EngineTexture?, float), List<StaticPart>> _parts = new();
        private readonly List<(EngineTexture?, float)> _order = new();

        public void Add(MeshRenderer r, in Matrix4x4 toWorld)
        {
            var mesh = r.Mesh!;
            var key = (r.Material.Texture, MathF.Round(r.Material.Emission, 2));
            if (!_parts.TryGetValue(key, out var parts))
            {
                _parts[key] = parts = [];
                _order.Add(key);
            }
            parts.Add(new StaticPart(r, toWorld, Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, toWorld), mesh.Vertices.Length));
        }

        /// <summary>
        /// Each look cut into neighbourhood pieces and each piece written, with the far stand-ins as well where
        /// any has one. The pieces are written side by side on the thread pool; the result does not depend on
        /// how they were shared out.
        /// </summary>
        public List<(EngineTexture? Texture, float Emission, List<MergedPiece> Pieces)> Write(int pieceVertices, float pieceSpan)
        {
            var pieces = new List<(int Look, List<StaticPart> Parts)>();
            for (int l = 0; l < _order.Count; l++)
            {
                // Only a look with far stand-ins gains from narrow pieces; the others stay cut by vertices alone, in
                // fewer draws.
                var parts = _parts[_order[l]];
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
            for (int l = 0; l < _order.Count; l++)
                merged.Add((_order[l].Item1, _order[l].Item2, []));
            for (int i = 0; i < pieces.Count; i++)
                merged[pieces[i].Look].Item3.Add(written[i]);
            return merged;
        }
    }

    /// <summary>Static geometry merged ahead (see <see cref="MergeStatic"/>): uploaded at the next draw if the static set is still the same.</summary>
    /// <param name="ahead">Chunks of that merge already on the GPU, if the caller uploaded any; the renderer owns them from here.</param>
    internal void UseMerged(StaticMerge merged, ChunksAhead? ahead = null)
    {
        _prepared = merged;
        _ahead?.Dispose();
        _ahead = ahead;
    }

    private RlMesh TakeOrUpload(MeshChunk chunk) => _ahead is { } ahead ? ahead.Take(chunk) : chunk.Upload();

    internal static bool Mergeable(MeshRenderer r) => r.IsStatic && r.Mesh is not null && r.IsActiveAndEnabled;

    private void FreeStatic()
    {
        foreach (var b in _static)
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
        _static.Clear();
    }

    // ----- particle effects -----

    private void DrawEffects(IReadOnlyList<ParticleEffect> effects)
    {
        bool begun = false;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (!fx.IsPlaying || !fx.IsActiveAndEnabled || fx.Duration <= 0f)
                continue;
            if (!begun)
            {
                begun = true;
                Rlgl.DrawRenderBatchActive();
                _shader.PrepareForBatchShapes();
                _shader.SetUnlit(1f);
                _shader.SetTiling(Vector2.One);
                Raylib.BeginShaderMode(_shader.Shader);
                Rlgl.DisableDepthMask();
            }
            DrawEffect(fx);
        }
        if (begun)
        {
            Raylib.EndShaderMode();
            Rlgl.EnableDepthMask();
        }
    }

    private static void DrawEffect(ParticleEffect fx)
    {
        float t = Math.Clamp(fx.Age / fx.Duration, 0f, 1f);
        var origin = fx.Origin;
        int count = Math.Clamp(fx.Count, 1, 512);
        var baseColor = fx.Color;
        switch (fx.Kind)
        {
            case EffectKind.Trail:
                {
                    var back = -fx.Transform.Forward;
                    for (int i = 0; i < count; i++)
                    {
                        float k = i / (float)count;
                        var p = origin + back * (k * fx.Size);
                        float s = 0.15f * (1f - k) + 0.03f;
                        Raylib.DrawCubeV(p, new Vector3(s), baseColor.ToRaylib((1f - k) * (1f - t * 0.5f)));
                    }
                    break;
                }
            default:
                {
                    for (int i = 0; i < count; i++)
                    {
                        var dir = Direction(fx.Seed, i, out float speed);
                        Vector3 p;
                        float s;
                        Engine.Color c;
                        float alpha;
                        switch (fx.Kind)
                        {
                            case EffectKind.Smoke:
                                p = origin + new Vector3(dir.X * 0.4f, MathF.Abs(dir.Y) * 0.3f + t * speed, dir.Z * 0.4f) * fx.Size;
                                s = fx.Size * (0.15f + 0.35f * t);
                                c = Engine.Color.Lerp(baseColor, Engine.Color.Gray, 0.6f);
                                alpha = 0.6f * (1f - t);
                                break;
                            case EffectKind.Sparks:
                                p = origin + dir * (fx.Size * speed * 1.5f * t) - new Vector3(0, 4.9f * t * t * fx.Duration * fx.Duration, 0);
                                s = 0.06f + 0.04f * (1f - t);
                                c = Engine.Color.Lerp(new Engine.Color(1f, 0.95f, 0.6f), baseColor, t);
                                alpha = 1f - t;
                                break;
                            default: // explosion: a fireball that flies apart and darkens into smoke
                                float r = 1f - (1f - t) * (1f - t);
                                p = origin + dir * (fx.Size * speed * r);
                                s = fx.Size * (0.3f * (1f - t) + 0.08f);
                                c = t < 0.35f
                                    ? Engine.Color.Lerp(new Engine.Color(1f, 0.95f, 0.7f), baseColor, t / 0.35f)
                                    : Engine.Color.Lerp(baseColor, new Engine.Color(0.2f, 0.2f, 0.2f), (t - 0.35f) / 0.65f);
                                alpha = 1f - t * t;
                                break;
                        }
                        Raylib.DrawCubeV(p, new Vector3(s), c.ToRaylib(alpha));
                    }
                    break;
                }
        }
    }

    /// <summary>A repeatable direction on the unit sphere for particle <paramref name="i"/>, and a speed in 0.5..1.</summary>
    private static Vector3 Direction(int seed, int i, out float speed)
    {
        uint h = Hash((uint)seed * 0x9E3779B9u ^ (uint)i);
        float u = (h & 0xFFFF) / 65535f;
        float v = (h >> 16) / 65535f;
        speed = 0.5f + 0.5f * ((Hash(h) & 0xFFFF) / 65535f);
        float z = 2f * u - 1f;
        float a = v * MathF.Tau;
        float rr = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(rr * MathF.Cos(a), z, rr * MathF.Sin(a));
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    public void Dispose()
    {
        FreeStatic();
        _ahead?.Dispose();
        _cache.Dispose();
        // The shader and textures belong to others; only the material's own map array goes.
        Raylib.MemFree(_material.Maps);
    }
}
