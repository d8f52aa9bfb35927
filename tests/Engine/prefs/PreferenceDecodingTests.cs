/*
 * Builds preference files whose checksum matches whatever payload they carry, so that only the
 * decoding of the contents can go wrong, and opens a PreferenceStore on them. Two tables of
 * hand-written payloads fix which ones must be refused and which must load, and a seeded generator
 * then mixes thousands more. Sealed wraps each payload, the store is opened on prefs.dat in a
 * temporary folder, and its complaints collect in the errors list. PreferenceFile.TryDecode serves
 * as the yardstick: it returns null on success and fills the dictionary it is given. The random
 * test reuses one folder and one list for all its rounds, so it has to empty both between them.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests;

/// <summary>
/// Files whose header and checksum are sound but whose contents are anything at all: what this build cannot
/// decode is damage (moved aside, the backup loaded, one line), what it can decode loads and saves again, and
/// opening the store never throws.
/// </summary>
public sealed class PreferenceDecodingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each fact and each theory row, so a row never
    /// sees the files or the errors of another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("flyingcar-prefs-decoding-").FullName;
    private readonly List<string> errors = [];

    private string PrefsPath => Path.Combine(dir, "prefs.dat");

    private string BackupPath => PrefsPath + ".bak";

    /// <summary>
    /// A folder that can't be removed must not fail a test that has passed, so an IOException is
    /// dropped; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The payload with a sound header: magic, format 1, its length and its SHA-256.</summary>
    private static byte[] Sealed(byte[] payload)
    {
        // The marker takes bytes 0 to 3, the version 4 to 7, the length 8 to 11 and the hash 12 to
        // 43, with both numbers little-endian. For the payload {} the length bytes are 02 00 00
        // 00. The hash covers the payload alone, not the header.
        var file = new byte[PreferenceFile.HeaderSize + payload.Length];
        "FCPF"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), PreferenceFile.FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)payload.Length);
        SHA256.HashData(payload, file.AsSpan(12, 32));
        payload.CopyTo(file.AsSpan(PreferenceFile.HeaderSize));
        return file;
    }

    private static byte[] Sealed(string json) => Sealed(Encoding.UTF8.GetBytes(json));

    // ---- payloads that do not decode ------------------------------------------------------------

    private static string ManyKeys(int count)
    {
        // ManyKeys(2) gives {"int":{"k0":0,"k1":1}}; the index in each name keeps the keys
        // distinct, so the count is also the number of entries expected after loading.
        var sb = new StringBuilder("{\"int\":{");
        for (int i = 0; i < count; i++)
            sb.Append(i == 0 ? "" : ",").Append("\"k").Append(i).Append("\":").Append(i);
        return sb.Append("}}").ToString();
    }

    /// <summary>
    /// Each row breaks one thing. 2147483648 is one more than an int holds, 1e40 is beyond the
    /// float range of about 3.4e38, and 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot
    /// finish.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "a lone high surrogate in a key", Sealed("""{"int":{"a\ud800b":1}}""") },
        { "a lone low surrogate in a key", Sealed("""{"int":{"\udc00":1}}""") },
        { "a lone surrogate in a value", Sealed("""{"string":{"name":"x\ud83d"}}""") },
        { "a lone surrogate in a section name", Sealed("""{"\udfff":{}}""") },
        { "a surrogate pair the wrong way round", Sealed("""{"string":{"name":"\ude00\ud83d"}}""") },
        { "bytes that are not UTF-8", Sealed([.. "{\"string\":{\"n\":\""u8, 0xC3, 0x28, .. "\"}}"u8]) },
        { "not JSON", Sealed("laps=3") },
        { "JSON cut short", Sealed("""{"int":{"laps":3""") },
        { "an array", Sealed("[1,2,3]") },
        { "a section that is a number", Sealed("""{"int":5}""") },
        { "an unknown section", Sealed("""{"bool":{"x":true}}""") },
        { "a text in the int section", Sealed("""{"int":{"laps":"3"}}""") },
        { "an int too big", Sealed("""{"int":{"laps":2147483648}}""") },
        { "a fraction in the int section", Sealed("""{"int":{"laps":1.5}}""") },
        { "a float out of range", Sealed("""{"float":{"v":1e40}}""") },
        { "a nested object as a value", Sealed("""{"string":{"name":{"x":"y"}}}""") },
        { "nesting a thousand deep", Sealed(new string('[', 1000) + new string(']', 1000)) },
        { "nesting in a section", Sealed("""{"int":{"a":""" + new string('[', 200) + new string(']', 200) + "}}") },
        { "an empty payload", Sealed("") },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void AFileThatPassesItsChecksumButDoesNotDecodeIsDamagedAndTheBackupIsLoaded(string what, byte[] file)
    {
        // Two saves are needed: the second moves laps 1 into the backup and leaves laps 2 in the
        // file. Reading 1 below therefore proves that the backup was loaded. The writer gets no
        // error callback, so the list holds only what the second store says.
        var writer = new PreferenceStore(PrefsPath);
        writer.SetInt("laps", 1);
        writer.Flush();
        writer.SetInt("laps", 2);
        writer.Flush();
        File.WriteAllBytes(PrefsPath, file);

        var store = new PreferenceStore(PrefsPath, errors.Add);

        Assert.Equal(1, store.GetInt("laps"));
        string line = Assert.Single(errors);
        Assert.Contains("damaged", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        // Short, but for the three paths it names.
        string words = line.Replace(dir, "", StringComparison.Ordinal);
        Assert.True(words.Length < 300, $"{what}: {words}");
        string movedTo = Assert.Single(Directory.GetFiles(dir, "prefs.dat.corrupt-*"));
        // The bytes set aside must be the damaged file itself, so nothing of the user's data is
        // lost by the recovery.
        Assert.Equal(file, File.ReadAllBytes(movedTo));
        // The backup is the file again, and a later change saves.
        store.SetInt("laps", 3);
        Assert.True(store.Flush(), what);
        // A new store is opened so that the 3 comes from disk and not from the memory of the store
        // that set it.
        Assert.Equal(3, new PreferenceStore(PrefsPath).GetInt("laps"));
    }

    // ---- payloads that decode -----------------------------------------------------------------

    public static TheoryData<string, string, int> Decodable => new()
    {
        { "ten thousand keys", ManyKeys(10_000), 10_000 },
        { "a key of a hundred thousand characters", "{\"int\":{\"" + new string('k', 100_000) + "\":1}}", 1 },
        { "a text of a million characters", "{\"string\":{\"name\":\"" + new string('x', 1_000_000) + "\"}}", 1 },
        { "a surrogate pair escaped", """{"string":{"\ud83d\ude97":"\ud83c\udf0a"}}""", 1 },
        { "a key twice", """{"int":{"laps":1,"laps":2}}""", 1 },
        { "the same key in two sections", """{"int":{"first":1},"string":{"first":"1"}}""", 1 },
        { "no sections", "{}", 0 },
        { "empty sections", """{"int":{},"float":{},"string":{}}""", 0 },
    };

    [Theory]
    [MemberData(nameof(Decodable))]
    public void AnyFileThatDecodesLoadsAndSavesAgainWithEveryKey(string what, string json, int keys)
    {
        // No backup is written here, so a load that failed could not be hidden by a recovery.
        File.WriteAllBytes(PrefsPath, Sealed(json));

        var store = new PreferenceStore(PrefsPath, errors.Add);

        Assert.Empty(errors);
        var loaded = new Dictionary<string, PreferenceValue>();
        Assert.Null(PreferenceFile.TryDecode(File.ReadAllBytes(PrefsPath), loaded));
        // Keys form one flat set across the sections, and a repeated key counts once:
        // {"int":{"first":1},"string":{"first":"1"}} gives 1, not 2.
        Assert.Equal(keys, loaded.Count);
        store.SetInt("probe", 1);
        Assert.True(store.Flush(), what);
        var saved = new Dictionary<string, PreferenceValue>();
        Assert.Null(PreferenceFile.TryDecode(File.ReadAllBytes(PrefsPath), saved));
        // The probe adds one entry unless the payload already had that key, so ten thousand keys
        // become 10,001.
        Assert.Equal(keys + (loaded.ContainsKey("probe") ? 0 : 1), saved.Count);
        foreach (var (key, value) in loaded)
            Assert.Equal(value, saved[key]);
    }

    // ---- anything at all ----------------------------------------------------------------------

    /// <summary>
    /// A few thousand payloads from a fixed seed: random bytes, random JSON (some of it shaped like the store's,
    /// with lone surrogates, odd numbers and long keys mixed in). Each sealed file opens a store without a throw;
    /// it either loads without a word, or is said to be damaged in one line and moved aside. What loads saves
    /// again and reads back the same.
    /// </summary>
    [Fact]
    public void AStoreOpensOnEveryPayloadWithASoundChecksum()
    {
        // The fixed seed makes case n the same payload on each run with the same runtime. Adding
        // or removing a draw anywhere in the generator shifts all later cases.
        var random = new Random(20270104);
        int loadedCount = 0, damagedCount = 0;
        for (int n = 0; n < 3000; n++)
        {
            byte[] payload = RandomPayload(random);
            byte[] file = Sealed(payload);
            File.WriteAllBytes(PrefsPath, file);
            errors.Clear();

            PreferenceStore store;
            try
            {
                store = new PreferenceStore(PrefsPath, errors.Add);
            }
            catch (Exception e)
            {
                // Turns the exception into a failure that names the case and its payload. The
                // return is there for the compiler, which would otherwise see store as possibly
                // unassigned below.
                Assert.Fail($"case {n}: opening threw {e.GetType().Name}: {e.Message}; payload {Describe(payload)}");
                return;
            }

            var decoded = new Dictionary<string, PreferenceValue>();
            // The expected outcome comes from decoding the same bytes directly, so this round
            // checks that the store agrees with the decoder. Which payloads ought to decode is
            // pinned by the two tables above.
            bool decodes = PreferenceFile.TryDecode(file, decoded) == null;
            if (decodes)
            {
                loadedCount++;
                Assert.True(errors.Count == 0, $"case {n}: {string.Join(" | ", errors)}");
                // Whatever loaded writes out and reads back as it was (checked in memory, without the disk).
                var again = new Dictionary<string, PreferenceValue>();
                Assert.True(PreferenceFile.TryDecode(PreferenceFile.Encode(decoded), again) == null, $"case {n}: {Describe(payload)}");
                // Equal counts, together with each key being found below, mean that the two key
                // sets are the same.
                Assert.Equal(decoded.Count, again.Count);
                foreach (var (key, value) in decoded)
                    Assert.True(again.TryGetValue(key, out var v) && Same(v, value), $"case {n}: key {key}");
                // Now and then through the disk as well.
                if (loadedCount % 25 == 1)
                {
                    // Runs for the 1st, 26th, 51st loaded payload and so on, which keeps the
                    // number of real saves small.
                    store.SetInt("probe", n);
                    Assert.True(store.Flush(), $"case {n}: {string.Join(" | ", errors)}");
                    Assert.Equal(n, new PreferenceStore(PrefsPath).GetInt("probe"));
                }
            }
            else
            {
                damagedCount++;
                // No backup exists in this round, yet the store must still report the damage in a
                // single line.
                string line = Assert.Single(errors);
                Assert.Contains("damaged", line, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', line);
                Assert.False(File.Exists(PrefsPath), $"case {n}: the damaged file was not moved aside");
            }

            // The next round must start with an empty folder: a leftover backup could be loaded in
            // place of a damaged file. File.Delete does nothing when the file is absent, as
            // prefs.dat is after a damaged round.
            File.Delete(PrefsPath);
            File.Delete(BackupPath);
            foreach (string aside in Directory.GetFiles(dir, "prefs.dat.corrupt-*"))
                File.Delete(aside);
        }

        // The generator reaches both outcomes often, or the test proves little.
        Assert.True(loadedCount > 300, $"{loadedCount} payloads loaded");
        // The counts add up to 3000, so both checks together demand between 301 and 2699 loaded
        // payloads.
        Assert.True(damagedCount > 300, $"{damagedCount} payloads were damaged");
    }

    /// <summary>
    /// Floats are compared by their bits, so 0 and -0 count as different and a NaN equals itself;
    /// the == operator would say the opposite in both cases.
    /// </summary>
    private static bool Same(PreferenceValue a, PreferenceValue b) =>
        a.Kind == b.Kind && a.Int == b.Int && a.Text == b.Text &&
        BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float);

    private static string Describe(byte[] payload)
    {
        // Bytes that are not UTF-8 show up as replacement characters, so the text may not give the
        // exact payload; the case number does.
        string text = Encoding.UTF8.GetString(payload);
        return EngineLog.OneLine(text.Length <= 200 ? text : text[..200] + "...");
    }

    /// <summary>
    /// StoreShaped indexes the first three by position, so their order matters. The repeats weight
    /// a random pick: six of the eight slots name a known section.
    /// </summary>
    private static readonly string[] Sections = ["int", "float", "string", "int", "float", "string", "bool", ""];

    /// <summary>
    /// These go between quotes exactly as written, with no escaping, so the backslashes form JSON
    /// escapes in the payload. A new entry must already be escaped for JSON.
    /// </summary>
    private static readonly string[] Texts =
    [
        "", "a", "laps", "first", "玩家", "🚗", "\\ud800", "\\udc00", "x\\ud83d", "\\ud83d\\ude97", "\\ude97\\ud83d",
        "\\u0000", "\\n", "\\\"", "\\\\", "\\uFFFF", "\\uD800\\uD800", "NaN", "Infinity", "-Infinity",
    ];

    /// <summary>
    /// Order matters: outside float sections StoreShaped draws only from the first seven, which are
    /// whole numbers, the seventh being one too big for an int. The last five are not valid JSON
    /// numbers.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "0", "-0", "1", "-1", "2147483647", "-2147483648", "2147483648", "1.5", "1e40", "-1e-50", "3.4028235e38",
        "1E2", "0.1", "00", "1.", "-", "+1", ".5",
    ];

    private static byte[] RandomPayload(Random random)
    {
        // One payload in ten is raw bytes, one is free-form JSON and one is a store-shaped text
        // with a byte replaced; the other seven are store-shaped and left as built.
        switch (random.Next(10))
        {
            case 0:
                {
                    var bytes = new byte[random.Next(0, 120)];
                    random.NextBytes(bytes);
                    return bytes;
                }
            case 1:
                {
                    var sb = new StringBuilder();
                    RandomJson(random, sb, random.Next(1, 6));
                    return Encoding.UTF8.GetBytes(sb.ToString());
                }
            case 2:
                {
                    // A store-shaped payload with one byte changed.
                    byte[] bytes = Encoding.UTF8.GetBytes(StoreShaped(random));
                    // The new byte may happen to equal the old one, so now and then the payload
                    // stays intact.
                    if (bytes.Length > 0)
                        bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    return bytes;
                }
            default:
                return Encoding.UTF8.GetBytes(StoreShaped(random));
        }
    }

    /// <summary>Sections of entries, mostly of the right kinds, with odd keys, texts and numbers mixed in.</summary>
    private static string StoreShaped(Random random)
    {
        var sb = new StringBuilder("{");
        int sections = random.Next(0, 4);
        for (int s = 0; s < sections; s++)
        {
            // Eleven times in twelve the sections come in the order int, float, string. The
            // twelfth draw can repeat a section name or give an unknown one.
            string section = random.Next(12) == 0 ? Sections[random.Next(Sections.Length)] : Sections[s % 3];
            sb.Append(s == 0 ? "" : ",").Append('"').Append(section).Append("\":{");
            // One section in twenty is large, with 500 to 2999 entries; the others have 0 to 5.
            int entries = random.Next(20) == 0 ? random.Next(500, 3000) : random.Next(0, 6);
            for (int e = 0; e < entries; e++)
            {
                sb.Append(e == 0 ? "" : ",").Append('"').Append(RandomKey(random, e)).Append("\":");
                // Of twelve picks, 0 writes an arbitrary JSON value, 1 writes the wrong kind for
                // the section (a number under string, a text elsewhere), and 2 to 11 write the
                // right kind.
                int pick = random.Next(12);
                if (pick == 0)
                    RandomJson(random, sb, 2);
                else if (section == "string" ? pick > 1 : pick <= 1)
                    sb.Append('"').Append(Texts[random.Next(Texts.Length)]).Append('"');
                else
                    sb.Append(Numbers[random.Next(section == "float" ? Numbers.Length : 7)]);
            }

            sb.Append('}');
        }

        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Nine keys in ten are k plus the index, unique within a section but repeated across sections.
    /// Three in forty come from Texts and may collide, and one in forty is 1000 to 19,999
    /// characters long.
    /// </summary>
    private static string RandomKey(Random random, int index) => random.Next(40) switch
    {
        0 => new string('k', random.Next(1000, 20_000)),
        < 4 => Texts[random.Next(Texts.Length)],
        _ => "k" + index,
    };

    private static void RandomJson(Random random, StringBuilder sb, int depth)
    {
        // At depth 0 only the first four cases can be drawn, and none of them recurses, so the
        // nesting ends.
        switch (depth <= 0 ? random.Next(4) : random.Next(6))
        {
            case 0: sb.Append(Numbers[random.Next(Numbers.Length)]); break;
            case 1: sb.Append('"').Append(Texts[random.Next(Texts.Length)]).Append('"'); break;
            case 2: sb.Append(random.Next(2) == 0 ? "true" : "null"); break;
            case 3: sb.Append(random.Next(2) == 0 ? "{" : "["); break; // left open
            case 4:
                sb.Append('[');
                // Counts down from at most 3, so i > 1 puts a comma after each element but the
                // last; zero gives an empty array.
                for (int i = random.Next(4); i > 0; i--)
                {
                    RandomJson(random, sb, depth - 1);
                    sb.Append(i > 1 ? "," : "");
                }

                sb.Append(']');
                break;
            default:
                sb.Append('{');
                for (int i = random.Next(4); i > 0; i--)
                {
                    // Keys come straight from Texts, so one object can hold the same key twice or
                    // a key with a lone surrogate.
                    sb.Append('"').Append(Texts[random.Next(Texts.Length)]).Append("\":");
                    RandomJson(random, sb, depth - 1);
                    sb.Append(i > 1 ? "," : "");
                }

                sb.Append('}');
                break;
        }
    }
}
