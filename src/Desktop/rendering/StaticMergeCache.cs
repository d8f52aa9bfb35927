using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using FlyingCar.Engine;
using EngineTexture = FlyingCar.Engine.Texture2D;

namespace FlyingCar.Desktop;

/// <summary>
/// The static geometry of a scene as merged once (<see cref="StaticMerger.Merge"/>), kept in the data
/// folder's cache so that a later start of the same scene reads it instead of merging again. A kept merge is only
/// used for exactly the same input: the same build (the program's, the game's and the engine's module version ids),
/// the same quality level, piece size and far distance, the same scene and level, and the same static set, told by
/// a fingerprint over every mergeable renderer in the scene's renderer list (its mesh's and far mesh's name, sizes
/// and bounds, where it stands, its look). The renderers are kept as their places among the mergeable ones of that
/// list, so the fingerprint that matched also says they are the same ones. The file is a <see cref="CheckedFile"/>
/// marked "FCSM".
/// </summary>
internal static class StaticMergeCache
{
    public const int Format = 1;
    private static ReadOnlySpan<byte> Magic => "FCSM"u8;

    /// <summary>The builds the merge depends on, as one id: a file from any other is stale.</summary>
    public static Guid Build { get; } = Combine(typeof(StaticMergeCache), typeof(GameEngine), typeof(Game.SceneIndex));

    private static Guid Combine(params Type[] types)
    {
        Span<byte> ids = stackalloc byte[16 * 3];
        for (int i = 0; i < types.Length; i++)
            types[i].Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids.Slice(16 * i, 16));
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(ids[..(16 * types.Length)], hash);
        return new Guid(hash[..16]);
    }

    /// <summary>The file a scene's merge is kept in.</summary>
    public static string PathFor(string dataFolder, int scene) => CheckedFile.PathIn(dataFolder, $"static-merge-{scene}.cache");

    /// <summary>What a kept merge must have been made from to be used now.</summary>
    internal readonly record struct Key(int Quality, int PieceVertices, float PieceSpan, int Scene, int Level, byte[] Fingerprint, int Mergeable)
    {
        public bool Matches(Key o) => Quality == o.Quality && PieceVertices == o.PieceVertices &&
            BitConverter.SingleToInt32Bits(PieceSpan) == BitConverter.SingleToInt32Bits(o.PieceSpan) &&
            Scene == o.Scene && Level == o.Level && Mergeable == o.Mergeable && Fingerprint.AsSpan().SequenceEqual(o.Fingerprint);
    }

    /// <summary>The key of the engine's static set as it stands; <paramref name="mergeable"/> gets its mergeable renderers in list order.</summary>
    internal static Key KeyOf(GameEngine engine, int level, out List<MeshRenderer> mergeable)
    {
        var rendering = engine.Rendering;
        var renderers = rendering.Renderers;
        mergeable = new List<MeshRenderer>(renderers.Count);
        // Everything the fingerprint covers is laid end to end and hashed once.
        var b = new Fingerprinter(renderers.Count * 256);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!StaticMerger.Mergeable(r))
                continue;
            mergeable.Add(r);
            var m = r.Material;
            b.Put(r.Transform.LocalToWorldMatrix);
            b.Put(m.Color);
            b.Put(m.Emission);
            b.Put(m.Tiling);
            b.Put(m.Texture?.Width ?? -1);
            b.Put(m.Texture?.Height ?? -1);
            b.Text(m.Texture?.Name);
            b.Mesh(r.Mesh!);
            if (r.FarMesh is { } far)
                b.Mesh(far);
            else
                b.Text(null);
        }
        return new Key(rendering.QualityLevel, rendering.StaticChunkVertices, StaticMerger.PieceSpan(rendering),
            engine.ActiveSceneIndex, level, b.Hash(), mergeable.Count);
    }

    private sealed class Fingerprinter(int capacity)
    {
        private byte[] _bytes = new byte[Math.Max(capacity, 256)];
        private int _at;

        public void Put(Matrix4x4 value) => Write(value);
        public void Put(Engine.Color value) => Write(value);
        public void Put(Vector3 value) => Write(value);
        public void Put(Vector2 value) => Write(value);
        public void Put(float value) => Write(value);
        public void Put(int value) => Write(value);

        public void Text(string? text)
        {
            Put(text?.Length ?? -1);
            if (text is not null)
                Bytes(MemoryMarshal.AsBytes(text.AsSpan()));
        }

        public void Mesh(Mesh mesh)
        {
            Text(mesh.Name);
            Put(mesh.Vertices.Length);
            Put(mesh.Indices.Length);
            Put(mesh.Colors?.Length ?? -1);
            Put(mesh.BoundsMin);
            Put(mesh.BoundsMax);
        }

        public byte[] Hash() => SHA256.HashData(_bytes.AsSpan(0, _at));

        private void Write<T>(T value) where T : unmanaged => Bytes(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

        private void Bytes(ReadOnlySpan<byte> data)
        {
            if (_at + data.Length > _bytes.Length)
                System.Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _at + data.Length));
            data.CopyTo(_bytes.AsSpan(_at));
            _at += data.Length;
        }
    }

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
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public int Left => _data.Length - _at;

        public T Read<T>() where T : unmanaged
        {
            int size = Unsafe.SizeOf<T>();
            if (size > Left)
                throw new InvalidDataException("cut short inside");
            var value = MemoryMarshal.Read<T>(_data[_at..]);
            _at += size;
            return value;
        }

        public int Count(int most)
        {
            int n = Read<int>();
            if (n < 0 || n > most)
                throw new InvalidDataException("bad count");
            return n;
        }

        public T[] Array<T>(int n) where T : unmanaged
        {
            int bytes = n * Unsafe.SizeOf<T>();
            if (bytes > Left)
                throw new InvalidDataException("cut short inside");
            var result = MemoryMarshal.Cast<byte, T>(_data.Slice(_at, bytes)).ToArray();
            _at += bytes;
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

    /// <summary>
    /// The merge kept in <paramref name="file"/> for exactly <paramref name="key"/>, its renderers and looks taken from
    /// <paramref name="mergeable"/>; null with why not.
    /// </summary>
    public static StaticMerge? TryDecode(byte[] file, Key key, List<MeshRenderer> mergeable, GameEngine engine, out string problem) =>
        CheckedFile.Check(file, Magic, Format, Build, "static merge", out problem) && DecodeChecked(file, out problem) is { } kept
            ? Bind(kept, key, mergeable, engine, out problem)
            : null;

    /// <summary>
    /// Reads the merge kept at <paramref name="path"/>, checked whole and taken apart: Problem says why there is
    /// none (null for no file at all). Touches no engine.
    /// </summary>
    public static (Kept? Kept, string? Problem) Read(string path)
    {
        var bytes = CheckedFile.TryReadAll(path, out string? why);
        if (bytes is null)
            return (null, why);
        if (!CheckedFile.Check(bytes, Magic, Format, Build, "static merge", out string bad))
            return (null, bad);
        return DecodeChecked(bytes, out string problem) is { } kept ? (kept, null) : (null, problem);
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

    /// <summary>
    /// A kept merge matched with the engine's static set as it stands (<paramref name="key"/>, <paramref name="mergeable"/>):
    /// the merge, its renderers and textures the scene's own; null with why not.
    /// </summary>
    public static StaticMerge? Bind(Kept kept, Key key, List<MeshRenderer> mergeable, GameEngine engine, out string problem)
    {
        problem = "";
        if (!kept.Key.Matches(key))
        {
            problem = "merged from another static set or settings";
            return null;
        }
        var merged = new List<(EngineTexture?, float, List<MergedPiece>)>(kept.Looks.Count);
        var included = new HashSet<MeshRenderer>(mergeable.Count, ReferenceEqualityComparer.Instance);
        foreach (var look in kept.Looks)
        {
            var pieces = new List<MergedPiece>(look.Pieces.Count);
            foreach (var piece in look.Pieces)
            {
                var renderers = new MeshRenderer[piece.Renderers.Length];
                for (int i = 0; i < renderers.Length; i++)
                {
                    renderers[i] = mergeable[piece.Renderers[i]];
                    included.Add(renderers[i]);
                }
                pieces.Add(new MergedPiece(piece.Near, piece.Far, renderers, piece.Center, piece.Radius));
            }
            merged.Add((look.TextureOf < 0 ? null : mergeable[look.TextureOf].Material.Texture, look.Emission, pieces));
        }
        if (included.Count != mergeable.Count)
        {
            problem = "unreadable contents";
            return null;
        }
        var rendering = engine.Rendering;
        return new StaticMerge(rendering.StaticVersion, rendering.StaticReshapes, engine.SceneGeneration,
            key.PieceVertices, key.PieceSpan, kept.Vertices, included, merged);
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
            chunks.Add(new MeshChunk(min, max, r.Array<Vector3>(n), r.Array<Vector3>(n), r.Array<Vector2>(n),
                colors ? r.Array<byte>(n * 4) : null, r.Array<ushort>(m)));
        }
        return chunks;
    }

    /// <summary>
    /// The engine's static geometry merged (<see cref="StaticMerger.Merge"/>), read from the file at
    /// <paramref name="path"/> when it holds a merge of exactly this static set; otherwise merged as ever and the
    /// file written anew on a thread of its own. A file that cannot be used or written costs one line to
    /// <paramref name="report"/>, never the start. <paramref name="written"/> ends when the file is written (or not).
    /// <paramref name="readAhead"/> is that file's <see cref="Read"/> begun earlier, if the caller began it.
    /// </summary>
    public static StaticMerge MergeOrRead(GameEngine engine, int level, string path, Action<string>? report, out Task written,
        Task<(Kept? Kept, string? Problem)>? readAhead = null)
    {
        // The file is read and taken apart while the static set's key is worked out; neither touches the other's data.
        var reading = readAhead ?? Task.Run(() => Read(path));
        var key = KeyOf(engine, level, out var mergeable);
        var (file, problem) = reading.GetAwaiter().GetResult();
        if (file is not null)
        {
            if (Bind(file, key, mergeable, engine, out string why) is { } kept)
            {
                written = Task.CompletedTask;
                return kept;
            }
            problem = why;
        }
        if (problem is not null)
            report?.Invoke($"the static merge cache {path} is not used ({problem}): merging afresh");
        var merged = StaticMerger.Merge(engine);
        // Written on a thread of its own that the process waits for at its end, so a short run still leaves it whole.
        var done = new TaskCompletionSource();
        var writer = new Thread(() =>
        {
            try
            {
                if (CheckedFile.TryWrite(path, Encode(merged, key, mergeable)) is { } writeProblem)
                    report?.Invoke($"the static merge cache {path} is not kept: {writeProblem}");
            }
            catch (Exception e)
            {
                // Keeping the merge is only a head start for the next run: whatever goes wrong here must not end this one.
                report?.Invoke($"the static merge cache {path} is not kept: {EngineLog.OneLine(e.Message)}");
            }
            finally
            {
                done.SetResult();
            }
        })
        { IsBackground = false, Name = "static merge cache" };
        writer.Start();
        written = done.Task;
        return merged;
    }
}
