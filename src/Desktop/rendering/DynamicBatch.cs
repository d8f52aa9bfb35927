using System.Numerics;
using Raylib_cs;
using Color = FlyingCar.Engine.Color;
using EngineMesh = FlyingCar.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace FlyingCar.Desktop;

/// <summary>
/// Small moving meshes of one look (texture and glow) merged into one buffer a frame and drawn with one call: shells,
/// enemies' parts, wheels. Each is put in world space on the CPU, its tint and texture tiling baked into its
/// vertices, so the shader draws it as it would the mesh alone. The buffers are made once at <see cref="Capacity"/>
/// vertices and refreshed in place, indices included; when a frame holds more, the batch is drawn and filled again.
/// Nothing is allocated once they are made.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    /// <summary>Vertices a buffer holds (raylib indexes with 16 bits).</summary>
    public const int Capacity = 16384;

    /// <summary>Triangle corners a buffer holds.</summary>
    public const int IndexCapacity = Capacity * 3;

    /// <summary>Meshes larger than this are drawn on their own: moving them on the CPU would cost more than a draw.</summary>
    public const int MaxMeshVertices = 600;

    // Where raylib keeps a mesh's index buffer among its buffers.
    private const int IndexBuffer = 6;

    private readonly Vector3[] pos = new Vector3[Capacity];
    private readonly Vector3[] nrm = new Vector3[Capacity];
    private readonly Vector2[] uv = new Vector2[Capacity];
    private readonly byte[] col = new byte[Capacity * 4];
    private readonly ushort[] idx = new ushort[IndexCapacity];
    private int vertices, indices;
    private RlMesh gpu;
    private bool uploaded;

    public DynamicBatch(Texture2D texture, float emission)
    {
        Texture = texture;
        Emission = emission;
    }

    public Texture2D Texture { get; }
    public float Emission { get; }

    /// <summary>Meshes added since the batch was last drawn.</summary>
    public int Count { get; private set; }

    /// <summary>Whether a mesh of <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> corners fits before the batch must be drawn.</summary>
    public bool Fits(int vertexCount, int indexCount) => vertices + vertexCount <= Capacity && indices + indexCount <= IndexCapacity;

    /// <summary>
    /// Adds one mesh (at most <see cref="MaxMeshVertices"/> vertices) at <paramref name="world"/>, which must not
    /// mirror it (a negative scale would turn its triangles over); <paramref name="local"/> is its triangles in
    /// raylib's winding.
    /// </summary>
    public void Add(EngineMesh mesh, ushort[] local, in Matrix4x4 world, Color tint, Vector2 tiling)
    {
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        int start = vertices;
        byte r = ColorConvert.Byte(tint.R), g = ColorConvert.Byte(tint.G), b = ColorConvert.Byte(tint.B), a = ColorConvert.Byte(tint.A);
        for (int i = 0; i < v.Length; i++)
        {
            int at = start + i;
            pos[at] = Vector3.Transform(v[i], world);
            var tn = Vector3.TransformNormal(n[i], normalMatrix);
            float len = tn.Length();
            nrm[at] = len > 1e-12f ? tn / len : Vector3.UnitY;
            uv[at] = i < uvs.Length ? uvs[i] * tiling : Vector2.Zero;
            int o = at * 4;
            if (colors is not null)
            {
                var c = i < colors.Length ? colors[i] : Color.White;
                col[o] = ColorConvert.Byte(c.R * tint.R);
                col[o + 1] = ColorConvert.Byte(c.G * tint.G);
                col[o + 2] = ColorConvert.Byte(c.B * tint.B);
                col[o + 3] = ColorConvert.Byte(c.A * tint.A);
            }
            else
            {
                col[o] = r;
                col[o + 1] = g;
                col[o + 2] = b;
                col[o + 3] = a;
            }
        }
        vertices += v.Length;
        for (int t = 0; t < local.Length; t++)
            idx[indices++] = (ushort)(start + local[t]);
        Count++;
    }

    /// <summary>Draws what was added with <paramref name="material"/> (its shader and maps set by the caller) and empties the batch.</summary>
    /// <returns>Whether anything was drawn.</returns>
    public bool Draw(Material material)
    {
        if (indices == 0)
        {
            vertices = Count = 0;
            return false;
        }
        if (!uploaded)
            Upload();
        fixed (Vector3* p = pos)
            Raylib.UpdateMeshBuffer(gpu, 0, p, vertices * sizeof(Vector3), 0);
        fixed (Vector2* t = uv)
            Raylib.UpdateMeshBuffer(gpu, 1, t, vertices * sizeof(Vector2), 0);
        fixed (Vector3* q = nrm)
            Raylib.UpdateMeshBuffer(gpu, 2, q, vertices * sizeof(Vector3), 0);
        fixed (byte* c = col)
            Raylib.UpdateMeshBuffer(gpu, 3, c, vertices * 4, 0);
        fixed (ushort* i = idx)
            Raylib.UpdateMeshBuffer(gpu, IndexBuffer, i, indices * sizeof(ushort), 0);
        var drawn = gpu;
        drawn.TriangleCount = indices / 3;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        vertices = indices = Count = 0;
        return true;
    }

    // The buffers are made at full size once, dynamic; raylib draws a mesh indexed only while it holds its indices,
    // so the CPU-side arrays stay as they were uploaded.
    private void Upload()
    {
        var m = new RlMesh { VertexCount = Capacity, TriangleCount = IndexCapacity / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(Capacity * sizeof(Vector3)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(Capacity * sizeof(Vector2)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(Capacity * sizeof(Vector3)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(Capacity * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(IndexCapacity * sizeof(ushort)));
        Raylib.UploadMesh(ref m, true);
        gpu = m;
        uploaded = true;
    }

    public void Dispose()
    {
        if (uploaded)
            Raylib.UnloadMesh(gpu);
        uploaded = false;
    }
}
