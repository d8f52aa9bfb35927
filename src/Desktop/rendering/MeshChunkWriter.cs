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

    private Vector3[] pos = new Vector3[1024];
    private Vector3[] nrm = new Vector3[1024];
    private Vector2[] uv = new Vector2[1024];
    private byte[] col = new byte[4096];
    private ushort[] idx = new ushort[3072];
    private int vertices, indices;
    private bool hasColors;
    private readonly Dictionary<int, ushort> remap = [];
    private readonly List<MeshChunk> done = [];

    /// <param name="withColors">Write a colour per vertex (needed when tints differ across merged meshes).</param>
    public MeshChunkWriter(bool withColors) => hasColors = withColors;

    public int VertexCount => vertices;

    public void Add(EngineMesh mesh, in Matrix4x4 world, Color tint, Vector2 tiling)
    {
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        bool mirrored = world.GetDeterminant() < 0f; // a negative scale turns every triangle over
        if (src.Length <= MaxVertices)
        {
            if (vertices + src.Length > MaxVertices)
                Flush();
            int baseVertex = vertices;
            for (int i = 0; i < src.Length; i++)
                Put(mesh, i, world, normalMatrix, tint, tiling);
            Reserve(0, idx.Length);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                bool flip = Winding.IsInward(mesh, idx[t], idx[t + 1], idx[t + 2]) != mirrored;
                this.idx[indices++] = (ushort)(baseVertex + idx[t]);
                this.idx[indices++] = (ushort)(baseVertex + idx[flip ? t + 2 : t + 1]);
                this.idx[indices++] = (ushort)(baseVertex + idx[flip ? t + 1 : t + 2]);
            }
            return;
        }

        // Too big for one chunk: split by triangles, sharing vertices within each chunk.
        remap.Clear();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (vertices + 3 > MaxVertices)
            {
                Flush();
                remap.Clear();
            }
            bool flip = Winding.IsInward(mesh, idx[t], idx[t + 1], idx[t + 2]) != mirrored;
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + (flip && k > 0 ? 3 - k : k)];
                if (!remap.TryGetValue(v, out ushort at))
                {
                    at = (ushort)vertices;
                    Put(mesh, v, world, normalMatrix, tint, tiling);
                    remap[v] = at;
                }
                Reserve(0, 1);
                this.idx[indices++] = at;
            }
        }
    }

    private void Put(EngineMesh mesh, int i, in Matrix4x4 world, in Matrix4x4 normalMatrix, Color tint, Vector2 tiling)
    {
        Reserve(1, 0);
        pos[vertices] = Vector3.Transform(mesh.Vertices[i], world);
        var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
        float len = n.Length();
        nrm[vertices] = len > 1e-12f ? n / len : Vector3.UnitY;
        uv[vertices] = i < mesh.Uvs.Length ? mesh.Uvs[i] * tiling : Vector2.Zero;
        if (hasColors)
        {
            var c = mesh.Colors is { } cs && i < cs.Length ? cs[i] : Color.White;
            int o = vertices * 4;
            col[o] = ColorConvert.Byte(c.R * tint.R);
            col[o + 1] = ColorConvert.Byte(c.G * tint.G);
            col[o + 2] = ColorConvert.Byte(c.B * tint.B);
            col[o + 3] = ColorConvert.Byte(c.A * tint.A);
        }
        vertices++;
    }

    private void Reserve(int vertices, int indices)
    {
        if (this.vertices + vertices > pos.Length)
        {
            int n = Math.Max(pos.Length * 2, this.vertices + vertices);
            Array.Resize(ref pos, n);
            Array.Resize(ref nrm, n);
            Array.Resize(ref uv, n);
            Array.Resize(ref col, n * 4);
        }
        if (this.indices + indices > idx.Length)
            Array.Resize(ref idx, Math.Max(idx.Length * 2, this.indices + indices));
    }

    /// <summary>Closes the current chunk.</summary>
    private void Flush()
    {
        int indices = this.indices - this.indices % 3;
        if (vertices > 0 && indices > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < vertices; i++)
            {
                min = Vector3.Min(min, pos[i]);
                max = Vector3.Max(max, pos[i]);
            }
            done.Add(new MeshChunk(
                min, max,
                pos.AsSpan(0, vertices).ToArray(),
                nrm.AsSpan(0, vertices).ToArray(),
                uv.AsSpan(0, vertices).ToArray(),
                hasColors ? col.AsSpan(0, vertices * 4).ToArray() : null,
                idx.AsSpan(0, indices).ToArray()));
        }
        vertices = this.indices = 0;
    }

    /// <summary>The finished chunks, still in memory; the writer starts empty again.</summary>
    public List<MeshChunk> FinishChunks()
    {
        Flush();
        var result = new List<MeshChunk>(done);
        done.Clear();
        return result;
    }

    /// <summary>The finished chunks uploaded as raylib meshes; the writer starts empty again.</summary>
    public List<RlMesh> Finish() => FinishChunks().ConvertAll(c => c.Upload());
}
