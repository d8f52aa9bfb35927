using System.Numerics;
using FlyingCar.Engine;
using Raylib_cs;
using Color = FlyingCar.Engine.Color;
using EngineMesh = FlyingCar.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace FlyingCar.Desktop;

/// <summary>
/// Which way a triangle faces is taken from its vertex normals, not from the order of its corners:
/// meshes made in code do not all agree on a winding, but their normals say where outside is.
/// On the GPU every triangle is put in raylib's order (corners counter-clockwise seen from outside
/// in a right-handed picture, so (b - a) x (c - a) points out).
/// </summary>
internal static class Winding
{
    public static bool IsInward(EngineMesh mesh, int a, int b, int c)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        return Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f;
    }
}

/// <summary>
/// Collects triangles into raylib meshes of at most <see cref="MaxVertices"/> vertices each
/// (raylib indexes with 16 bits). Used to merge static geometry and to upload single meshes.
/// Vertices are placed in world space by a transform and coloured by a tint times their own colour.
/// </summary>
internal sealed unsafe class MeshChunkWriter
{
    public const int MaxVertices = 65535;

    private Vector3[] _pos = new Vector3[1024];
    private Vector3[] _nrm = new Vector3[1024];
    private Vector2[] _uv = new Vector2[1024];
    private byte[] _col = new byte[4096];
    private ushort[] _idx = new ushort[3072];
    private int _vertices, _indices;
    private bool _hasColors;
    private readonly Dictionary<int, ushort> _remap = [];
    private readonly List<MeshChunk> _done = [];

    /// <param name="withColors">Write a colour per vertex (needed when tints differ across merged meshes).</param>
    public MeshChunkWriter(bool withColors) => _hasColors = withColors;

    public int VertexCount => _vertices;

    public void Add(EngineMesh mesh, in Matrix4x4 world, Color tint, Vector2 tiling)
    {
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        bool mirrored = world.GetDeterminant() < 0f; // a negative scale turns every triangle over
        if (src.Length <= MaxVertices)
        {
            if (_vertices + src.Length > MaxVertices)
                Flush();
            int baseVertex = _vertices;
            for (int i = 0; i < src.Length; i++)
                Put(mesh, i, world, normalMatrix, tint, tiling);
            Reserve(0, idx.Length);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                bool flip = Winding.IsInward(mesh, idx[t], idx[t + 1], idx[t + 2]) != mirrored;
                _idx[_indices++] = (ushort)(baseVertex + idx[t]);
                _idx[_indices++] = (ushort)(baseVertex + idx[flip ? t + 2 : t + 1]);
                _idx[_indices++] = (ushort)(baseVertex + idx[flip ? t + 1 : t + 2]);
            }
            return;
        }

        // Too big for one chunk: split by triangles, sharing vertices within each chunk.
        _remap.Clear();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (_vertices + 3 > MaxVertices)
            {
                Flush();
                _remap.Clear();
            }
            bool flip = Winding.IsInward(mesh, idx[t], idx[t + 1], idx[t + 2]) != mirrored;
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + (flip && k > 0 ? 3 - k : k)];
                if (!_remap.TryGetValue(v, out ushort at))
                {
                    at = (ushort)_vertices;
                    Put(mesh, v, world, normalMatrix, tint, tiling);
                    _remap[v] = at;
                }
                Reserve(0, 1);
                _idx[_indices++] = at;
            }
        }
    }

    private void Put(EngineMesh mesh, int i, in Matrix4x4 world, in Matrix4x4 normalMatrix, Color tint, Vector2 tiling)
    {
        Reserve(1, 0);
        _pos[_vertices] = Vector3.Transform(mesh.Vertices[i], world);
        var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
        float len = n.Length();
        _nrm[_vertices] = len > 1e-12f ? n / len : Vector3.UnitY;
        _uv[_vertices] = i < mesh.Uvs.Length ? mesh.Uvs[i] * tiling : Vector2.Zero;
        if (_hasColors)
        {
            var c = mesh.Colors is { } cs && i < cs.Length ? cs[i] : Color.White;
            int o = _vertices * 4;
            _col[o] = ColorConvert.Byte(c.R * tint.R);
            _col[o + 1] = ColorConvert.Byte(c.G * tint.G);
            _col[o + 2] = ColorConvert.Byte(c.B * tint.B);
            _col[o + 3] = ColorConvert.Byte(c.A * tint.A);
        }
        _vertices++;
    }

    private void Reserve(int vertices, int indices)
    {
        if (_vertices + vertices > _pos.Length)
        {
            int n = Math.Max(_pos.Length * 2, _vertices + vertices);
            Array.Resize(ref _pos, n);
            Array.Resize(ref _nrm, n);
            Array.Resize(ref _uv, n);
            Array.Resize(ref _col, n * 4);
        }
        if (_indices + indices > _idx.Length)
            Array.Resize(ref _idx, Math.Max(_idx.Length * 2, _indices + indices));
    }

    /// <summary>Closes the current chunk.</summary>
    private void Flush()
    {
        int indices = _indices - _indices % 3;
        if (_vertices > 0 && indices > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < _vertices; i++)
            {
                min = Vector3.Min(min, _pos[i]);
                max = Vector3.Max(max, _pos[i]);
            }
            _done.Add(new MeshChunk(
                min, max,
                _pos.AsSpan(0, _vertices).ToArray(),
                _nrm.AsSpan(0, _vertices).ToArray(),
                _uv.AsSpan(0, _vertices).ToArray(),
                _hasColors ? _col.AsSpan(0, _vertices * 4).ToArray() : null,
                _idx.AsSpan(0, indices).ToArray()));
        }
        _vertices = _indices = 0;
    }

    /// <summary>The finished chunks, still in memory; the writer starts empty again.</summary>
    public List<MeshChunk> FinishChunks()
    {
        Flush();
        var result = new List<MeshChunk>(_done);
        _done.Clear();
        return result;
    }

    /// <summary>The finished chunks uploaded as raylib meshes; the writer starts empty again.</summary>
    public List<RlMesh> Finish() => FinishChunks().ConvertAll(c => c.Upload());
}

/// <summary>One merged piece of geometry in memory: at most 65,535 vertices, 16-bit indices.</summary>
internal sealed unsafe record MeshChunk(Vector3 BoundsMin, Vector3 BoundsMax, Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, byte[]? Colors, ushort[] Indices)
{
    /// <summary>
    /// The chunk in GPU buffers, its vertices read straight from its arrays. Nothing draws from a copy of them in
    /// memory once the buffers are filled, so the mesh keeps none (its vertex pointers are cleared after the
    /// upload). It keeps its indices: raylib draws a mesh indexed only while it holds them, and frees them on unload.
    /// </summary>
    public RlMesh Upload()
    {
        var m = new RlMesh { VertexCount = Positions.Length, TriangleCount = Indices.Length / 3 };
        m.Indices = (ushort*)Raylib.MemAlloc((uint)Math.Max(Indices.Length * sizeof(ushort), 1));
        Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, Indices.Length));
        fixed (Vector3* positions = Positions)
        fixed (Vector3* normals = Normals)
        fixed (Vector2* uvs = Uvs)
        fixed (byte* colors = Colors)
        {
            m.Vertices = (float*)positions;
            m.Normals = (float*)normals;
            m.TexCoords = (float*)uvs;
            m.Colors = Colors is null ? null : colors;
            Raylib.UploadMesh(ref m, false);
        }
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        return m;
    }
}

/// <summary>
/// An engine mesh on the GPU. Meshes whose vertices the game rewrites are uploaded as dynamic
/// buffers and refreshed with UpdateMeshBuffer when their version moves on.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly EngineMesh _source;
    private List<RlMesh> _chunks;
    private int _version;
    private bool _dynamic;
    private byte[]? _colorScratch;

    private GpuMesh(EngineMesh source)
    {
        _source = source;
        _version = source.Version;
        _chunks = Build(source, dynamic: false);
    }

    public IReadOnlyList<RlMesh> Chunks => _chunks;

    /// <summary>The cache's frame number when this was last drawn.</summary>
    public long LastUsed { get; set; }

    /// <summary>Held for the current scene: kept however long nothing draws it.</summary>
    public bool Pinned { get; set; }

    /// <summary>Times the buffers were refreshed in place (for the tests and the bench).</summary>
    public int BufferUpdates { get; private set; }

    public static GpuMesh For(EngineMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu)
        {
            gpu.Refresh();
            return gpu;
        }
        gpu = new GpuMesh(mesh);
        mesh.BackendHandle = gpu;
        return gpu;
    }

    private void Refresh()
    {
        if (_source.Version == _version)
            return;
        _version = _source.Version;
        var chunk = _chunks.Count == 1 ? _chunks[0] : default;
        if (_dynamic && chunk.VertexCount == _source.Vertices.Length)
        {
            fixed (Vector3* p = _source.Vertices)
                Raylib.UpdateMeshBuffer(chunk, 0, p, _source.Vertices.Length * sizeof(Vector3), 0);
            fixed (Vector3* n = _source.Normals)
                Raylib.UpdateMeshBuffer(chunk, 2, n, _source.Normals.Length * sizeof(Vector3), 0);
            if (_source.Colors is { } colors && chunk.Colors != null)
            {
                _colorScratch ??= new byte[colors.Length * 4];
                for (int i = 0; i < colors.Length && i * 4 < _colorScratch.Length; i++)
                {
                    var c = colors[i];
                    _colorScratch[i * 4] = ColorConvert.Byte(c.R);
                    _colorScratch[i * 4 + 1] = ColorConvert.Byte(c.G);
                    _colorScratch[i * 4 + 2] = ColorConvert.Byte(c.B);
                    _colorScratch[i * 4 + 3] = ColorConvert.Byte(c.A);
                }
                fixed (byte* cp = _colorScratch)
                    Raylib.UpdateMeshBuffer(chunk, 3, cp, _colorScratch.Length, 0);
            }
            BufferUpdates++;
            return;
        }
        // First rewrite (or the shape changed): rebuild as a dynamic mesh from now on.
        Unload();
        _dynamic = _source.Vertices.Length <= MeshChunkWriter.MaxVertices;
        _chunks = Build(_source, _dynamic);
    }

    private static List<RlMesh> Build(EngineMesh mesh, bool dynamic)
    {
        if (!dynamic)
        {
            var writer = new MeshChunkWriter(mesh.Colors is not null);
            writer.Add(mesh, Matrix4x4.Identity, Color.White, Vector2.One);
            return writer.Finish();
        }
        // One chunk, vertices in the engine's order, so rewrites map one to one onto the buffers.
        var m = new RlMesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.Vertices.Length * sizeof(Vector3)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(mesh.Vertices.Length * sizeof(Vector3)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(mesh.Vertices.Length * sizeof(Vector2)));
        mesh.Vertices.AsSpan().CopyTo(new Span<Vector3>(m.Vertices, mesh.Vertices.Length));
        mesh.Normals.AsSpan().CopyTo(new Span<Vector3>(m.Normals, mesh.Vertices.Length));
        var uvs = new Span<Vector2>(m.TexCoords, mesh.Vertices.Length);
        uvs.Clear();
        mesh.Uvs.AsSpan(0, Math.Min(mesh.Uvs.Length, uvs.Length)).CopyTo(uvs);
        if (mesh.Colors is { } colors)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(mesh.Vertices.Length * 4));
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                var c = i < colors.Length ? colors[i] : Color.White;
                m.Colors[i * 4] = ColorConvert.Byte(c.R);
                m.Colors[i * 4 + 1] = ColorConvert.Byte(c.G);
                m.Colors[i * 4 + 2] = ColorConvert.Byte(c.B);
                m.Colors[i * 4 + 3] = ColorConvert.Byte(c.A);
            }
        }
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            bool flip = Winding.IsInward(mesh, idx[t], idx[t + 1], idx[t + 2]);
            m.Indices[t] = (ushort)idx[t];
            m.Indices[t + 1] = (ushort)idx[flip ? t + 2 : t + 1];
            m.Indices[t + 2] = (ushort)idx[flip ? t + 1 : t + 2];
        }
        Raylib.UploadMesh(ref m, true);
        return [m];
    }

    private void Unload()
    {
        foreach (var c in _chunks)
            Raylib.UnloadMesh(c);
        _chunks = [];
    }

    public void Dispose() => Unload();
}
