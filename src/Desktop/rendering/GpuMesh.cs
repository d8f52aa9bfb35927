using System.Numerics;
using Raylib_cs;
using Color = FlyingCar.Engine.Color;
using EngineMesh = FlyingCar.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace FlyingCar.Desktop;

/// <summary>
/// An engine mesh on the GPU. Meshes whose vertices the game rewrites are uploaded as dynamic
/// buffers and refreshed with UpdateMeshBuffer when their version moves on.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly EngineMesh source;
    private List<RlMesh> chunks;
    private int version;
    private bool dynamic;
    private byte[]? colorScratch;

    private GpuMesh(EngineMesh source)
    {
        this.source = source;
        version = source.Version;
        chunks = Build(source, dynamic: false);
    }

    public IReadOnlyList<RlMesh> Chunks => chunks;

    /// <summary>The cache's frame number when this was last drawn.</summary>
    public long LastUsed { get; set; }

    /// <summary>Held for the current scene: kept however long nothing draws it.</summary>
    public bool Pinned { get; set; }

    private ushort[]? batchTriangles;
    private bool batchChecked;

    /// <summary>
    /// The mesh's triangles in raylib's winding, for drawing it merged with others (<see cref="DynamicBatch"/>); null
    /// for a mesh the game rewrites or one larger than <see cref="DynamicBatch.MaxMeshVertices"/>.
    /// </summary>
    public ushort[]? BatchTriangles
    {
        get
        {
            if (batchChecked)
                return batchTriangles;
            batchChecked = true;
            if (dynamic || source.Vertices.Length > DynamicBatch.MaxMeshVertices || source.Normals.Length < source.Vertices.Length)
                return null;
            var idx = source.Indices;
            var local = new ushort[idx.Length - idx.Length % 3];
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                bool flip = Winding.IsInward(source, idx[t], idx[t + 1], idx[t + 2]);
                local[t] = (ushort)idx[t];
                local[t + 1] = (ushort)idx[flip ? t + 2 : t + 1];
                local[t + 2] = (ushort)idx[flip ? t + 1 : t + 2];
            }
            return batchTriangles = local;
        }
    }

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
        if (source.Version == version)
            return;
        version = source.Version;
        var chunk = chunks.Count == 1 ? chunks[0] : default;
        if (dynamic && chunk.VertexCount == source.Vertices.Length)
        {
            fixed (Vector3* p = source.Vertices)
                Raylib.UpdateMeshBuffer(chunk, 0, p, source.Vertices.Length * sizeof(Vector3), 0);
            fixed (Vector3* n = source.Normals)
                Raylib.UpdateMeshBuffer(chunk, 2, n, source.Normals.Length * sizeof(Vector3), 0);
            if (source.Colors is { } colors && chunk.Colors != null)
            {
                colorScratch ??= new byte[colors.Length * 4];
                for (int i = 0; i < colors.Length && i * 4 < colorScratch.Length; i++)
                {
                    var c = colors[i];
                    colorScratch[i * 4] = ColorConvert.Byte(c.R);
                    colorScratch[i * 4 + 1] = ColorConvert.Byte(c.G);
                    colorScratch[i * 4 + 2] = ColorConvert.Byte(c.B);
                    colorScratch[i * 4 + 3] = ColorConvert.Byte(c.A);
                }
                fixed (byte* cp = colorScratch)
                    Raylib.UpdateMeshBuffer(chunk, 3, cp, colorScratch.Length, 0);
            }
            BufferUpdates++;
            return;
        }
        // First rewrite (or the shape changed): rebuild as a dynamic mesh from now on.
        Unload();
        batchTriangles = null;
        batchChecked = true;
        dynamic = source.Vertices.Length <= MeshChunkWriter.MaxVertices;
        chunks = Build(source, dynamic);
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
        foreach (var c in chunks)
            Raylib.UnloadMesh(c);
        chunks = [];
    }

    public void Dispose() => Unload();
}
