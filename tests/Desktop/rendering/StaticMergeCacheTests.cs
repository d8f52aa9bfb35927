/*
 * Checks that static geometry merged once and kept in a file comes back equal to a fresh merge,
 * and that a damaged or outdated file is refused and replaced. Street builds a small scene; KeyOf,
 * Encode and Decode exercise the format in memory, while the tests that call MergeOrRead go
 * through a temporary folder. SameMerge is the common yardstick against a fresh
 * StaticMerger.Merge. A scene must be stepped before its key is taken, and the write task that
 * MergeOrRead hands out must be awaited before the file is looked at.
 */
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class StaticMergeCacheTests
{
    /// <summary>Two looks (one textured, one with far stand-ins), a renderer under a parent, and one that is not static.</summary>
    private static EngineFixture Street() => new EngineFixture().Scene(engine =>
    {
        // Both limits are low so that twelve walls and twelve lamps are enough to be cut into
        // several pieces with far versions; the field-by-field test asserts that this really
        // happens.
        engine.Rendering.FarDetailDistance = 2f;
        engine.Rendering.StaticChunkVertices = 256;
        var brick = new Texture2D("brick", 2, 2, new byte[16]);
        var block = new SceneObject("block");
        block.Transform.Position = new Vector3(0, 0, 40);
        for (int i = 0; i < 12; i++)
        {
            var wall = new SceneObject($"wall {i}").AddComponent<MeshRenderer>();
            // Walls 0, 3, 6 and 9 hang under the block, so moving the block alone changes where
            // they stand; the "a parent moved" case relies on it.
            if (i % 3 == 0)
                wall.Transform.SetParent(block.Transform);
            wall.Transform.Position = new Vector3(i * 7f, 0.5f, i % 2 * 5f);
            wall.Transform.LocalScale = new Vector3(2, 1 + i * 0.25f, 1);
            wall.Mesh = Primitives.Cube;
            // Each wall has its own Material, so a test can alter one wall alone. The green runs
            // from 0.20 at wall 0 to 0.31 at wall 11, yet the walls still share one look with
            // their common texture: colour does not split a look.
            wall.Material = new Material(new Color(0.5f, 0.2f + i * 0.01f, 0.1f), brick) { Tiling = new Vector2(2, 1) };
            wall.IsStatic = true;
            var lamp = new SceneObject($"lamp {i}").AddComponent<MeshRenderer>();
            lamp.Transform.Position = new Vector3(i * 7f, 2, 3);
            lamp.Mesh = Primitives.UnitCylinderOf(12);
            lamp.FarMesh = Primitives.UnitTubeOf(3);
            lamp.Material = new Material(Color.Gray) { Emission = 0.5f };
            lamp.IsStatic = true;
        }
        var car = new SceneObject("car").AddComponent<MeshRenderer>();
        car.Mesh = Primitives.Cube;
    });

    /// <summary>The street, stepped once, with its merge kept in a cache file in <paramref name="dir"/>.</summary>
    private static async Task<(EngineFixture Fx, string Path)> KeptStreet(string dir)
    {
        var fx = Street();
        fx.Step();
        string path = Path.Combine(dir, "static-merge-1.cache");
        // No file exists yet, so this call merges and starts the write. The task is awaited before
        // the path is handed out, or a test could find the file absent or half written. The
        // fixture goes to the caller, who must dispose it.
        StaticMergeCache.MergeOrRead(fx.Engine, 1, path, null, out var written);
        await written;
        return (fx, path);
    }

    /// <summary>
    /// Gives a unique name only. The folder comes into being when something is written there, which
    /// is why some of the clean-ups below check that it exists.
    /// </summary>
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "fc-staticmerge-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Takes the key for level 1 together with the renderer list that the file's indices point
    /// into. The two belong together, so both come from one call and are passed on as a pair.
    /// </summary>
    private static (StaticMergeCache.Key Key, List<MeshRenderer> Mergeable) KeyOf(GameEngine engine) =>
        (StaticMergeCache.KeyOf(engine, 1, out var mergeable), mergeable);

    /// <summary>
    /// Merges anew and serialises the result in memory under the key of the engine as it stands
    /// now, without touching the disk.
    /// </summary>
    private static byte[] Encode(GameEngine engine)
    {
        var (key, mergeable) = KeyOf(engine);
        return StaticMergeCache.Encode(StaticMerger.Merge(engine), key, mergeable);
    }

    /// <summary>
    /// Works the key and list out again from the engine, so the bytes decode only while the static
    /// set still matches the one they were encoded from. On refusal the result is null and the
    /// reason is in problem.
    /// </summary>
    private static StaticMerge? Decode(byte[] file, GameEngine engine, out string problem)
    {
        var (key, mergeable) = KeyOf(engine);
        return StaticMergeCache.TryDecode(file, key, mergeable, engine, out problem);
    }

    /// <summary>
    /// Compares two chunk lists in order and exactly, with no tolerance. Both being null is a
    /// match, as for a piece without a far version; past the early return both lists are known to
    /// be non-null.
    /// </summary>
    private static void SameChunks(List<MeshChunk>? expected, List<MeshChunk>? actual, string where)
    {
        Assert.True((expected is null) == (actual is null), $"{where}: one has a far version, the other not");
        if (expected is null)
            return;
        Assert.Equal(expected.Count, actual!.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            Assert.Equal((e.BoundsMin, e.BoundsMax), (a.BoundsMin, a.BoundsMax));
            Assert.True(e.Positions.AsSpan().SequenceEqual(a.Positions), $"{where}: positions differ");
            Assert.True(e.Normals.AsSpan().SequenceEqual(a.Normals), $"{where}: normals differ");
            Assert.True(e.Uvs.AsSpan().SequenceEqual(a.Uvs), $"{where}: uvs differ");
            Assert.True((e.Colors is null) == (a.Colors is null) && (e.Colors is null || e.Colors.AsSpan().SequenceEqual(a.Colors)), $"{where}: colours differ");
            Assert.True(e.Indices.AsSpan().SequenceEqual(a.Indices), $"{where}: indices differ");
        }
    }

    /// <summary>
    /// Looks and pieces are compared by index, so their order must survive the round trip, while
    /// the merge's renderers are compared as a set.
    /// </summary>
    internal static void SameMerge(StaticMerge expected, StaticMerge actual)
    {
        Assert.Equal((expected.Version, expected.Reshapes, expected.Scene, expected.PieceVertices, expected.PieceSpan, expected.Vertices),
            (actual.Version, actual.Reshapes, actual.Scene, actual.PieceVertices, actual.PieceSpan, actual.Vertices));
        Assert.True(expected.Renderers.SetEquals(actual.Renderers), "another set of renderers");
        Assert.Equal(expected.Looks.Count, actual.Looks.Count);
        for (int l = 0; l < expected.Looks.Count; l++)
        {
            var (e, a) = (expected.Looks[l], actual.Looks[l]);
            // The same object, not an equal one: the file names a texture by a renderer that uses
            // it, and decoding must lead back to the texture live in the scene.
            Assert.Same(e.Texture, a.Texture);
            Assert.Equal(e.Emission, a.Emission);
            Assert.Equal(e.Pieces.Count, a.Pieces.Count);
            for (int p = 0; p < e.Pieces.Count; p++)
            {
                var (ep, ap) = (e.Pieces[p], a.Pieces[p]);
                Assert.Equal((ep.Center, ep.Radius), (ap.Center, ap.Radius));
                Assert.Equal(ep.Renderers, ap.Renderers);
                SameChunks(ep.Near, ap.Near, $"look {l} piece {p} near");
                SameChunks(ep.Far, ap.Far, $"look {l} piece {p} far");
            }
        }
    }

    [Fact]
    public void The_merge_read_back_is_the_merge_made_field_by_field()
    {
        using var fx = Street();
        fx.Step();
        var fresh = StaticMerger.Merge(fx.Engine);
        // Guards the test itself: without a look cut into several pieces with far versions, the
        // comparison below could pass without exercising that part of the format.
        Assert.True(fresh.Looks.Count == 2 && fresh.Looks.Exists(l => l.Pieces.Count > 1 && l.Pieces.TrueForAll(p => p.Far is not null)),
            "the fixture shows two looks, one cut into pieces with far versions");
        var back = Decode(Encode(fx.Engine), fx.Engine, out string problem);
        Assert.True(back is not null, problem);
        SameMerge(fresh, back!);
    }

    [Fact]
    public async Task A_level_read_back_is_the_level_merged()
    {
        string dir = TempFolder();
        try
        {
            var options = CommandLine.Parse(["--headless", "--level", "1", "--data-dir", dir]).Options!;
            using var engine = Startup.CreateEngine(options, dir);
            Startup.LoadFirstScene(engine, options);
            // These two settings shape the merge and count towards its key, so they are set before
            // the first merge and left alone until the last read; a change in between would make
            // the kept file stale.
            engine.Rendering.FarDetailDistance = 150f;
            engine.Rendering.StaticChunkVertices = 8192;
            var fresh = StaticMerger.Merge(engine);
            Assert.Contains(fresh.Looks, l => l.Pieces.Exists(p => p.Far is not null));
            string path = StaticMergeCache.PathFor(dir, engine.ActiveSceneIndex);
            var lines = new List<string>();
            StaticMergeCache.MergeOrRead(engine, 1, path, lines.Add, out var written);
            await written;
            Assert.Empty(lines);
            // The second call finds the file the first one wrote. The contents would look the same
            // either way, so the empty log and the already completed write task are what tell a
            // read from a new merge.
            var read = StaticMergeCache.MergeOrRead(engine, 1, path, lines.Add, out written);
            Assert.Empty(lines);
            Assert.True(written.IsCompleted, "a merge read is not written again");
            SameMerge(fresh, read);
        }
        finally
        {
            // The selected level is static and outlives this engine, so it is put back to 1 for
            // whatever runs next.
            FlyingCar.Game.mainmenu.levelSelected = 1;
            // Deleting is best effort. A folder that was never made raises
            // DirectoryNotFoundException, which is an IOException and is swallowed as well.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // A file spoilt in one way -> the words its problem names.
    public static TheoryData<string, string> Spoilt => new()
    {
        { "empty", "not a static merge file" },
        { "another magic", "not a static merge file" },
        { "another format", "another format" },
        { "another build", "another build" },
        { "cut short", "cut short" },
        { "a payload byte flipped", "checksum" },
        { "another level, checksum fixed", "another static set" },
        { "a renderer past the list, checksum fixed", "unreadable" },
        { "a chunk longer than the file, checksum fixed", "unreadable" },
        { "a byte left over, lengths fixed", "unreadable" },
    };

    /// <summary>
    /// Applies the damage in place, then rewrites the payload length at byte 24 and the SHA-256 at
    /// bytes 28 to 59, so that the header agrees with the payload and only the reading of the
    /// contents can object. The damage must come first because the hash covers it. A caller that
    /// changes the file's length must replace the array beforehand.
    /// </summary>
    private static void Refix(ref byte[] file, Action<byte[]> spoil)
    {
        spoil(file);
        BitConverter.TryWriteBytes(file.AsSpan(24), file.Length - CheckedFile.HeaderSize);
        System.Security.Cryptography.SHA256.HashData(file.AsSpan(CheckedFile.HeaderSize), file.AsSpan(28, 32));
    }

    // The payload: the key (5 ints, the mergeable count, 32 bytes of fingerprint), vertices, looks, then per look the
    // texture's renderer, emission, pieces, and per piece centre, radius, renderer count, renderers, chunks.
    private const int Looks = CheckedFile.HeaderSize + 6 * 4 + 32 + 4;
    /// <summary>
    /// Offset of the first piece's renderer count. Looks lies 24 + 32 + 4 = 60 bytes into the
    /// payload, at the look count. From there come the look count, texture's renderer, emission and
    /// piece count (4 bytes each), the centre (12) and the radius (4), which makes 60 + 32 = 92. If
    /// the format gains or reorders a field, both constants must follow, or the damage lands on the
    /// wrong bytes.
    /// </summary>
    private const int FirstPieceRenderers = Looks + 4 + 4 + 4 + 4 + 12 + 4;

    [Theory]
    [MemberData(nameof(Spoilt))]
    public async Task A_spoilt_or_stale_file_is_not_used_and_the_merge_is_made_and_kept_afresh(string how, string expected)
    {
        using var fx = Street();
        fx.Step();
        var engine = fx.Engine;
        byte[] file = Encode(engine);
        switch (how)
        {
            case "empty": file = []; break;
            // Bytes 0, 4 and 8 fall in the mark, the format number and the build in turn, so each
            // of these three cases upsets one header field and leaves the others as written.
            case "another magic": file[0] ^= 0xff; break;
            case "another format": file[4]++; break;
            case "another build": file[8] ^= 0x01; break;
            // The header still states the old payload length, so a single missing byte shows.
            case "cut short": file = file[..^1]; break;
            case "a payload byte flipped": file[^100] ^= 0x10; break;
            // The key's ints run quality, piece vertices, piece span, scene, level, so the level
            // starts 4 * 4 = 16 bytes into the payload. Adding one to its low byte turns level 1
            // into level 2.
            case "another level, checksum fixed": Refix(ref file, f => f[CheckedFile.HeaderSize + 16]++); break;
            case "a renderer past the list, checksum fixed":
                // Right after the count stands the first renderer's place in the mergeable list.
                // The street has 24 static renderers, so 1000 points past the end.
                Refix(ref file, f => BitConverter.TryWriteBytes(f.AsSpan(FirstPieceRenderers + 4), 1000));
                break;
            case "a chunk longer than the file, checksum fixed":
                {
                    int pieceRenderers = BitConverter.ToInt32(file, FirstPieceRenderers);
                    // Steps over the renderer count, its 4-byte entries and one more int; with 3
                    // renderers that is 4 + 12 + 4 = 20 bytes. The 1 << 30 written below is
                    // 1,073,741,824, far more than the file holds.
                    int chunk = FirstPieceRenderers + 4 + 4 * pieceRenderers + 4;
                    Refix(ref file, f => BitConverter.TryWriteBytes(f.AsSpan(chunk + 4), 1 << 30));
                    break;
                }
            default:
                // The corrected length and checksum cover the extra zero, so only a reader that
                // insists on ending exactly at the last byte refuses it.
                file = [.. file, 0];
                Refix(ref file, _ => { });
                break;
        }
        Assert.Null(Decode(file, engine, out string problem));
        Assert.Contains(expected, problem);

        // On disk: one line says why, the merge is made as ever, and a sound file is written in its place.
        string dir = TempFolder();
        try
        {
            string path = Path.Combine(dir, "cache", "static-merge-1.cache");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file);
            var lines = new List<string>();
            var merged = StaticMergeCache.MergeOrRead(engine, 1, path, lines.Add, out var written);
            await written;
            Assert.Contains(expected, Assert.Single(lines));
            SameMerge(StaticMerger.Merge(engine), merged);
            // Decoding what is on disk now proves the file was replaced, since the bytes put there
            // before were refused above.
            var again = Decode(File.ReadAllBytes(path), engine, out problem);
            Assert.True(again is not null, problem);
            SameMerge(merged, again!);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Changes to the static set or to how it is cut, after which a kept merge must not be used.</summary>
    public static TheoryData<string> Changes => new()
    {
        "a wall moved", "a parent moved", "a wall turned", "a wall's colour", "a wall's tiling", "a lamp's emission",
        "a wall's texture", "a wall's mesh", "a lamp's far mesh taken away", "a wall switched off", "a wall no longer static",
        "a renderer added", "two walls swapped in the list", "the piece size", "the far distance", "the quality level",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_changed_static_set_is_merged_afresh_not_read(string change)
    {
        string dir = TempFolder();
        try
        {
            var (fx, path) = await KeptStreet(dir);
            // Takes over disposal of the fixture from KeptStreet; it happens on leaving the try
            // block, before the folder is deleted.
            using var owned = fx;
            var engine = fx.Engine;
            MeshRenderer Find(string name) => fx.Host.Find(name).GetComponent<MeshRenderer>()!;
            var wall = Find("wall 1");
            switch (change)
            {
                case "a wall moved": wall.Transform.Position += new Vector3(0, 0, 0.01f); break;
                // No wall is touched here. Four of them move with their parent, so the key has to
                // follow where a renderer ends up, not just its own local values.
                case "a parent moved": fx.Host.Find("block").Transform.Position += new Vector3(0.5f, 0, 0); break;
                case "a wall turned": wall.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0); break;
                case "a wall's colour": wall.Material.Color = Color.Blue; break;
                case "a wall's tiling": wall.Material.Tiling = new Vector2(3, 1); break;
                case "a lamp's emission": Find("lamp 2").Material.Emission = 0.75f; break;
                case "a wall's texture": wall.Material.Texture = new Texture2D("stone", 2, 2, new byte[16]); break;
                case "a wall's mesh": wall.Mesh = Primitives.UnitCylinderOf(12); break;
                case "a lamp's far mesh taken away": Find("lamp 2").FarMesh = null; break;
                case "a wall switched off": wall.Enabled = false; break;
                case "a wall no longer static": wall.IsStatic = false; break;
                case "a renderer added":
                    engine.MakeCurrent(); // the test may go on on another thread after the write
                    var shed = new SceneObject("shed").AddComponent<MeshRenderer>();
                    shed.Mesh = Primitives.Cube;
                    shed.IsStatic = true;
                    break;
                case "two walls swapped in the list":
                    // The same renderers in another order: their places in the list are what the file keeps.
                    wall.Enabled = false;
                    // The step in between lets the engine see the wall switched off; enabling it
                    // again then changes its place in the list, not the set.
                    fx.Step();
                    wall.Enabled = true;
                    break;
                case "the piece size": engine.Rendering.StaticChunkVertices = 512; break;
                case "the far distance": engine.Rendering.FarDetailDistance = 3f; break;
                // Picks a level other than the current one: 0 becomes 1, and anything else becomes
                // 0.
                default: engine.Rendering.QualityLevel = engine.Rendering.QualityLevel == 0 ? 1 : 0; break;
            }
            fx.Step();
            var (key, mergeable) = KeyOf(engine);
            // The file itself is intact, so the refusal comes from comparing keys alone.
            Assert.Null(StaticMergeCache.TryDecode(File.ReadAllBytes(path), key, mergeable, engine, out string problem));
            Assert.Contains("another static set", problem);
            var lines = new List<string>();
            var merged = StaticMergeCache.MergeOrRead(engine, 1, path, lines.Add, out var written);
            await written;
            Assert.Single(lines);
            SameMerge(StaticMerger.Merge(engine), merged);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    public static TheoryData<string> MisleadingContents => new()
    {
        "a triangle past its chunk's vertices", "a triangle cut short", "a look count far past the file",
    };

    /// <summary>
    /// A whole file (mark, build and checksum right) whose contents would mislead: a triangle the GPU would read out
    /// of bounds, or a count that would ask for gigabytes before the file ran out. It is not used, and says so.
    /// </summary>
    [Theory]
    [MemberData(nameof(MisleadingContents))]
    public void A_whole_file_with_misleading_contents_is_not_used(string what)
    {
        using var fx = Street();
        fx.Step();
        var engine = fx.Engine;
        var (key, mergeable) = KeyOf(engine);
        byte[] file;
        if (what == "a look count far past the file")
        {
            // Writes the payload by hand in the format's field order, with the engine's real key
            // so that the key is no reason to refuse it. Two counts claim 2,147,483,647 entries in
            // a payload of 64 bytes.
            using var payload = new MemoryStream();
            using (var w = new BinaryWriter(payload))
            {
                w.Write(key.Quality);
                w.Write(key.PieceVertices);
                w.Write(key.PieceSpan);
                w.Write(key.Scene);
                w.Write(key.Level);
                w.Write(int.MaxValue); // renderers
                w.Write(key.Fingerprint);
                w.Write(0); // vertices
                w.Write(int.MaxValue); // looks
            }
            // Disposing the writer has flushed and closed the stream; ToArray still works on a
            // closed MemoryStream.
            file = CheckedFile.Wrap("FCSM"u8, StaticMergeCache.Format, StaticMergeCache.Build, payload.ToArray());
        }
        else
        {
            var merge = StaticMerger.Merge(engine);
            var near = merge.Looks[0].Pieces[0].Near;
            // Replaces the chunk inside the merge before encoding, so the checksum is computed
            // over the bad contents and matches. Dropping one index leaves a count that is not a
            // multiple of 3, such as 35 instead of 36. Otherwise the last index becomes the vertex
            // count: with 24 vertices the valid indices are 0 to 23, and 24 is the first one
            // outside.
            near[0] = what == "a triangle cut short"
                ? near[0] with { Indices = near[0].Indices[..^1] }
                : near[0] with { Indices = [.. near[0].Indices[..^1], (ushort)near[0].Positions.Length] };
            file = StaticMergeCache.Encode(merge, key, mergeable);
        }

        Assert.Null(StaticMergeCache.TryDecode(file, key, mergeable, engine, out string problem));
        Assert.Contains("unreadable contents", problem);
    }

    [Fact]
    public async Task Another_level_of_the_same_scene_is_not_served_and_nowhere_to_write_only_costs_a_line()
    {
        string dir = TempFolder();
        try
        {
            var (fx, path) = await KeptStreet(dir);
            using var owned = fx;
            var engine = fx.Engine;
            var (key, mergeable) = KeyOf(engine);
            // Shows that the file is good under its own key, so the refusal on the next line can
            // only be due to the level.
            Assert.NotNull(StaticMergeCache.TryDecode(File.ReadAllBytes(path), key, mergeable, engine, out _));
            Assert.Null(StaticMergeCache.TryDecode(File.ReadAllBytes(path), key with { Level = 2 }, mergeable, engine, out _));

            // The cache folder is a file: the merge is still made, one line says it is not kept.
            string blocked = Path.Combine(dir, "blocked");
            File.WriteAllText(blocked, "a file, not a folder");
            var lines = new List<string>();
            var merged = StaticMergeCache.MergeOrRead(engine, 1, Path.Combine(blocked, "static-merge-1.cache"), lines.Add, out var written);
            // The await must not throw: a failed write is reported through the log line and leaves
            // the returned merge usable.
            await written;
            Assert.Contains("not kept", Assert.Single(lines));
            SameMerge(StaticMerger.Merge(engine), merged);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_merge_read_ahead_serves_its_own_chunks_and_is_not_used_once_the_static_set_changed()
    {
        string dir = TempFolder();
        try
        {
            Assert.Equal((null, null), StaticMergeCache.Read(Path.Combine(dir, "static-merge-1.cache"))); // no file yet: nothing to say
            var (fx, path) = await KeptStreet(dir);
            using var owned = fx;
            var engine = fx.Engine;

            // Read before the key is worked out, as the program does beside the engine's build.
            var ahead = Task.Run(() => StaticMergeCache.Read(path));
            var lines = new List<string>();
            var merged = StaticMergeCache.MergeOrRead(engine, 1, path, lines.Add, out var written, ahead);
            Assert.Empty(lines);
            Assert.True(written.IsCompleted, "a merge read is not written again");
            SameMerge(StaticMerger.Merge(engine), merged);
            // The chunks the program uploads ahead are exactly the ones the merge draws: none is uploaded twice or missed.
            var kept = (await ahead).Kept!;
            // Chunks are gathered by reference, so a second copy with equal contents would count
            // as a different chunk. A piece without a far version adds only its near ones.
            var served = merged.Looks.SelectMany(l => l.Pieces).SelectMany(p => p.Near.Concat(p.Far ?? [])).ToHashSet(ReferenceEqualityComparer.Instance);
            Assert.True(served.SetEquals(kept.Chunks), "the chunks uploaded ahead are not the ones drawn");

            // Read ahead, then the scene turns out otherwise: merged afresh, one line says why.
            fx.Host.Find("wall 1").Transform.Position += new Vector3(0, 0, 0.5f);
            fx.Step();
            // The read has already finished and the file is sound, so it is the key, now taken
            // from the moved wall, that turns the kept merge down.
            merged = StaticMergeCache.MergeOrRead(engine, 1, path, lines.Add, out written, Task.FromResult(StaticMergeCache.Read(path)));
            await written;
            Assert.Contains("another static set", Assert.Single(lines));
            SameMerge(StaticMerger.Merge(engine), merged);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}
