using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// Triangles with per-vertex normals, colours and texture coordinates. Code may rewrite the vertices and
/// normals; <see cref="MarkChanged"/> tells the backend to upload them again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length)
            throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        Name = name;
        this.vertices = vertices;
        Normals = normals;
        Indices = indices;
        Uvs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    private readonly Vector3[] vertices;
    private IDeferredVertices? deferred;

    /// <summary>
    /// The vertex positions, brought up to date first when a write was deferred. The array itself never
    /// changes; read it afresh after a frame rather than holding on to it, as a deferred write lands on
    /// the next read.
    /// </summary>
    public Vector3[] Vertices
    {
        get
        {
            if (deferred != null)
                WriteDeferred();
            return vertices;
        }
    }

    /// <summary>The vertex array as it stands, with no deferred write brought in: for the writer itself.</summary>
    public Vector3[] VerticesAsWritten => vertices;

    /// <summary>Whether a write waits for the next read of <see cref="Vertices"/>.</summary>
    public bool HasDeferredVertices => deferred != null;

    /// <summary>
    /// Leaves the vertices to <paramref name="writer"/> at the next read of <see cref="Vertices"/>. A write that
    /// the same writer deferred before is replaced (its new write must cover the old one); another writer's
    /// is made first.
    /// </summary>
    public void DeferVertices(IDeferredVertices writer)
    {
        if (deferred != null && !ReferenceEquals(deferred, writer))
            WriteDeferred();
        deferred = writer;
    }

    private void WriteDeferred()
    {
        var writer = deferred!;
        deferred = null;
        writer.Write(this, vertices);
    }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Raised by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the backend: its handle for the uploaded mesh.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged()
    {
        Version++;
        RenderingState.EditedFor(StaticUser);
    }

    /// <summary>
    /// The rendering state whose static renderer last took this mesh: rewriting it then asks for the static geometry
    /// to be merged again. Held weakly: a shared mesh (a cached primitive) must not keep a finished engine alive.
    /// </summary>
    internal WeakReference<RenderingState>? StaticUser { get; set; }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
            return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Smooth normals from the triangles, written into <see cref="Normals"/>.</summary>
    public void RecalculateNormals()
    {
        // Locals, so the loops index plain arrays (this runs every frame for animated meshes).
        var vertices = Vertices;
        var normals = Normals;
        var indices = Indices;
        Array.Clear(normals);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var va = vertices[a];
            var n = Vector3.Cross(vertices[b] - va, vertices[c] - va);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            float l2 = n.LengthSquared();
            normals[i] = l2 > 1e-24f ? n * (1f / MathF.Sqrt(l2)) : Vector3.UnitY;
        }
    }
}
