using System.Security.Cryptography;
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
internal static partial class StaticMergeCache
{
    public const int Format = 1;
    private static ReadOnlySpan<byte> Magic => "FCSM"u8;

    /// <summary>
    /// What the file is read as: the biggest scene at the finest quality keeps about 15 MB, so anything past 256 MiB
    /// is not a merge of this game's.
    /// </summary>
    internal static readonly SafeFileReader.Kind FileKind = new("a static merge cache", 256L * 1024 * 1024);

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
    /// none (null for no file at all). Touches no engine and throws nothing.
    /// </summary>
    public static (Kept? Kept, string? Problem) Read(string path)
    {
        try
        {
            var bytes = CheckedFile.TryReadAll(path, FileKind, out string? why);
            if (bytes is null)
                return (null, why);
            if (!CheckedFile.Check(bytes, Magic, Format, Build, "static merge", out string bad))
                return (null, bad);
            return DecodeChecked(bytes, out string problem) is { } kept ? (kept, null) : (null, problem);
        }
        catch (Exception e)
        {
            // The scene can always be merged afresh: nothing in the file may end the start.
            return (null, $"unreadable contents ({EngineLog.OneLine(e.Message)})");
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
