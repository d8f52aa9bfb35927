using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using FlyingCar.Engine;

namespace FlyingCar.Desktop;

// The file's contents: a merge written out, and read back with every length checked.
internal static partial class StaticMergeCache
{
    public static byte[] Encode(StaticMerge merge, Key key, List<MeshRenderer> mergeable)
    {
        var place = new Dictionary<MeshRenderer, int>(mergeable.Count, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < mergeable.Count; i++)
            place[mergeable[i]] = i;
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(key.Quality);
            w.Write(key.PieceVertices);
            w.Write(key.PieceSpan);
            w.Write(key.Scene);
            w.Write(key.Level);
            w.Write(key.Mergeable);
            w.Write(key.Fingerprint);
            w.Write(merge.Vertices);
            w.Write(merge.Looks.Count);
            foreach (var (texture, emission, pieces) in merge.Looks)
            {
                // The look's texture is the one its first renderer wears.
                w.Write(texture is null ? -1 : place[pieces[0].Renderers[0]]);
                w.Write(emission);
                w.Write(pieces.Count);
                foreach (var piece in pieces)
                {
                    WriteRaw(w, piece.Center);
                    w.Write(piece.Radius);
                    w.Write(piece.Renderers.Length);
                    foreach (var r in piece.Renderers)
                        w.Write(place[r]);
                    WriteChunks(w, piece.Near);
                    if (piece.Far is { } far)
                        WriteChunks(w, far);
                    else
                        w.Write(-1);
                }
            }
        }
        return CheckedFile.Wrap(Magic, Format, Build, payload.ToArray());
    }

    private static void WriteChunks(BinaryWriter w, List<MeshChunk> chunks)
    {
        w.Write(chunks.Count);
        foreach (var c in chunks)
        {
            w.Write(c.Positions.Length);
            w.Write(c.Indices.Length);
            w.Write(c.Colors is not null);
            WriteRaw(w, c.BoundsMin);
            WriteRaw(w, c.BoundsMax);
            w.Write(MemoryMarshal.AsBytes(c.Positions.AsSpan()));
            w.Write(MemoryMarshal.AsBytes(c.Normals.AsSpan()));
            w.Write(MemoryMarshal.AsBytes(c.Uvs.AsSpan()));
            if (c.Colors is not null)
                w.Write(c.Colors);
            w.Write(MemoryMarshal.AsBytes(c.Indices.AsSpan()));
        }
    }

    private static void WriteRaw<T>(BinaryWriter w, T value) where T : unmanaged =>
        w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>Reads the payload in order, every length checked against what is left.</summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public int Left => data.Length - at;

        public T Read<T>() where T : unmanaged
        {
            int size = Unsafe.SizeOf<T>();
            if (size > Left)
                throw new InvalidDataException("cut short inside");
            var value = MemoryMarshal.Read<T>(data[at..]);
            at += size;
            return value;
        }

        /// <summary>A count of at most <paramref name="most"/> things, each taking at least a byte of what is left.</summary>
        public int Count(int most)
        {
            int n = Read<int>();
            if (n < 0 || n > most || n > Left)
                throw new InvalidDataException("bad count");
            return n;
        }

        public T[] Array<T>(int n) where T : unmanaged
        {
            int bytes = n * Unsafe.SizeOf<T>();
            if (bytes > Left)
                throw new InvalidDataException("cut short inside");
            var result = MemoryMarshal.Cast<byte, T>(data.Slice(at, bytes)).ToArray();
            at += bytes;
            return result;
        }
    }

    /// <summary>One look of a kept merge: the renderer whose texture it wears and its pieces, as read.</summary>
    internal sealed record KeptLook(int TextureOf, float Emission, List<KeptPiece> Pieces);

    /// <summary>One piece of a kept merge, its renderers as places among the mergeable ones.</summary>
    internal sealed record KeptPiece(Vector3 Center, float Radius, int[] Renderers, List<MeshChunk> Near, List<MeshChunk>? Far);

    /// <summary>
    /// A kept merge as read from its file, not yet matched with a scene: what it was made from, and its pieces.
    /// Reading it needs no engine, so a start can read it before the scene it is for is built.
    /// </summary>
    internal sealed record Kept(Key Key, int Vertices, List<KeptLook> Looks)
    {
        /// <summary>Every merged chunk it holds, near and far versions alike.</summary>
        public IEnumerable<MeshChunk> Chunks =>
            Looks.SelectMany(l => l.Pieces).SelectMany(p => p.Far is { } far ? p.Near.Concat(far) : p.Near);
    }

    /// <summary>A file already checked whole, taken apart; every count is held to what the file says it was made from.</summary>
    private static Kept? DecodeChecked(byte[] file, out string problem)
    {
        problem = "";
        try
        {
            var r = new Reader(file.AsSpan(CheckedFile.HeaderSize));
            var key = new Key(r.Read<int>(), r.Read<int>(), r.Read<float>(), r.Read<int>(), r.Read<int>(), [], r.Read<int>());
            key = key with { Fingerprint = r.Array<byte>(32) };
            int most = key.Mergeable;
            int vertices = r.Read<int>();
            int looks = r.Count(most);
            var kept = new List<KeptLook>(looks);
            for (int l = 0; l < looks; l++)
            {
                int textureOf = r.Read<int>();
                if (textureOf < -1 || textureOf >= most)
                    throw new InvalidDataException("bad renderer");
                float emission = r.Read<float>();
                int count = r.Count(most);
                var pieces = new List<KeptPiece>(count);
                for (int p = 0; p < count; p++)
                {
                    var center = r.Read<Vector3>();
                    float radius = r.Read<float>();
                    var renderers = new int[r.Count(most)];
                    for (int i = 0; i < renderers.Length; i++)
                    {
                        renderers[i] = r.Read<int>();
                        if (renderers[i] < 0 || renderers[i] >= most)
                            throw new InvalidDataException("bad renderer");
                    }
                    var near = ReadChunks(ref r) ?? throw new InvalidDataException("no near version");
                    pieces.Add(new KeptPiece(center, radius, renderers, near, ReadChunks(ref r)));
                }
                kept.Add(new KeptLook(textureOf, emission, pieces));
            }
            if (r.Left != 0)
                throw new InvalidDataException("trailing bytes");
            return new Kept(key, vertices, kept);
        }
        catch (InvalidDataException)
        {
            problem = "unreadable contents";
            return null;
        }
    }

    private static List<MeshChunk>? ReadChunks(ref Reader r)
    {
        int count = r.Read<int>();
        if (count == -1)
            return null;
        if (count < 0 || count > r.Left)
            throw new InvalidDataException("bad count");
        var chunks = new List<MeshChunk>(count);
        for (int i = 0; i < count; i++)
        {
            int n = r.Count(MeshChunkWriter.MaxVertices), m = r.Count(r.Left);
            bool colors = r.Read<bool>();
            var min = r.Read<Vector3>();
            var max = r.Read<Vector3>();
            var chunk = new MeshChunk(min, max, r.Array<Vector3>(n), r.Array<Vector3>(n), r.Array<Vector2>(n),
                colors ? r.Array<byte>(n * 4) : null, r.Array<ushort>(m));
            // The GPU is handed these as they are: a triangle past the chunk's vertices would be read out of bounds.
            if (m % 3 != 0 || chunk.Indices.AsSpan().IndexOfAnyInRange((ushort)n, ushort.MaxValue) >= 0)
                throw new InvalidDataException("bad triangle");
            chunks.Add(chunk);
        }
        return chunks;
    }
}
