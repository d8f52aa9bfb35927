using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace FlyingCar.Desktop;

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
