using System.Numerics;
using Color = FlyingCar.Engine.Color;
using EngineMesh = FlyingCar.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace FlyingCar.Desktop;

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
