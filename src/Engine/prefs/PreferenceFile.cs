using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace FlyingCar.Engine;

/// <summary>
/// Reads and writes the preferences file.
/// <para>
/// Layout (all integers little-endian):
/// <code>
///   0  4   magic "FCPF"
///   4  4   format version (1)
///   8  4   payload length in bytes
///  12  32  SHA-256 of the payload
///  44  ..  payload: UTF-8 JSON
/// </code>
/// The payload is one object with up to three sections, each mapping key to value:
/// <c>{"int":{"laps":3},"float":{"volume":0.8},"string":{"name":"小明"}}</c>.
/// Floats are written in their shortest round-trip form; NaN and the infinities, which JSON
/// has no numbers for, are written as the strings "NaN", "Infinity" and "-Infinity".
/// </para>
/// <para>
/// The header lets a load tell a sound file from a truncated, zero-filled or overwritten one
/// before the JSON is even looked at. Anything that does not check out is rejected whole.
/// </para>
/// </summary>
internal static class PreferenceFile
{
    public const int HeaderSize = 44;
    public const uint FormatVersion = 1;

    /// <summary>
    /// A preferences file this big is not ours (the game's hold a few hundred bytes); refuse it rather than
    /// read it all in. Loads never read more than this, whatever the file claims its size is.
    /// </summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>What the safe reader takes a preferences file (or its backup) to be.</summary>
    public static readonly SafeFileReader.Kind FileKind = new("preferences", MaxFileBytes);

    private static ReadOnlySpan<byte> Magic => "FCPF"u8;

    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Keeps Chinese and other non-ASCII text readable in the file; quotes, backslashes and
        // control characters are still escaped, so every string round-trips.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = false,
    };

    /// <summary>Builds the complete file contents (header and payload) for the given values.</summary>
    public static byte[] Encode(Dictionary<string, PreferenceValue> values)
    {
        var payload = new ArrayBufferWriter<byte>(256 + values.Count * 32);
        using (var writer = new Utf8JsonWriter(payload, WriterOptions))
        {
            writer.WriteStartObject();
            WriteSection(writer, values, PreferenceKind.Int, IntSection);
            WriteSection(writer, values, PreferenceKind.Float, FloatSection);
            WriteSection(writer, values, PreferenceKind.String, StringSection);
            writer.WriteEndObject();
        }

        ReadOnlySpan<byte> body = payload.WrittenSpan;
        var file = new byte[HeaderSize + body.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)body.Length);
        SHA256.HashData(body, file.AsSpan(12, 32));
        body.CopyTo(file.AsSpan(HeaderSize));
        return file;
    }

    private static void WriteSection(
        Utf8JsonWriter writer, Dictionary<string, PreferenceValue> values, PreferenceKind kind, string section)
    {
        bool open = false;
        foreach (var (key, value) in values)
        {
            if (value.Kind != kind)
                continue;
            if (!open)
            {
                writer.WriteStartObject(section);
                open = true;
            }

            switch (kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case PreferenceKind.Float:
                    if (float.IsFinite(value.Float))
                        writer.WriteNumber(key, value.Float);
                    else
                        writer.WriteString(key, float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    writer.WriteString(key, value.Text);
                    break;
            }
        }

        if (open)
            writer.WriteEndObject();
    }

    /// <summary>
    /// Checks and parses a whole file. On success fills <paramref name="values"/> and returns
    /// null; otherwise returns a short reason (for the log) and leaves <paramref name="values"/> empty.
    /// </summary>
    public static string? TryDecode(ReadOnlySpan<byte> file, Dictionary<string, PreferenceValue> values)
    {
        values.Clear();
        if (file.Length == 0)
            return "the file is empty";
        if (file.Length < HeaderSize)
            return $"the file is only {file.Length} bytes, shorter than its header";
        if (!file[..4].SequenceEqual(Magic))
            return "the file does not start with the preferences header";

        uint version = BinaryPrimitives.ReadUInt32LittleEndian(file[4..]);
        if (version != FormatVersion)
            return $"unknown format version {version}";

        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file[8..]);
        long actual = file.Length - HeaderSize;
        if (length != actual)
            return $"the header announces {length} payload bytes but the file holds {actual}";

        ReadOnlySpan<byte> body = file[HeaderSize..];
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(file.Slice(12, 32)))
            return "checksum mismatch";

        // The checksum only says the payload is what was written, not that this build can read it: a hand edit,
        // another program or a bug of an old version may have written it. Whatever does not decode is damage.
        string? problem;
        try
        {
            problem = ParsePayload(body.ToArray(), values);
        }
        catch (JsonException e)
        {
            problem = $"the contents are not valid JSON at byte {e.BytePositionInLine ?? 0}: {JsonReason(e)}";
        }
        catch (InvalidOperationException e)
        {
            // The reader's word for a key or a text escaped as half of a UTF-16 pair.
            problem = "a key or a text is not valid UTF-16: " + EngineLog.OneLine(e.Message);
        }
        catch (Exception e)
        {
            problem = $"the contents cannot be read ({e.GetType().Name}: {EngineLog.OneLine(e.Message)})";
        }

        if (problem != null)
            values.Clear();
        return problem;
    }

    private static string? ParsePayload(byte[] body, Dictionary<string, PreferenceValue> values)
    {
        using var doc = JsonDocument.Parse(body);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            return "the contents are not a JSON object";

        foreach (JsonProperty section in root.EnumerateObject())
        {
            if (section.Name is not (IntSection or FloatSection or StringSection))
                return $"there is a section '{Shown(section.Name)}', which is none of the store's";
            if (section.Value.ValueKind != JsonValueKind.Object)
                return $"section '{section.Name}' is not an object";

            foreach (JsonProperty entry in section.Value.EnumerateObject())
            {
                PreferenceValue? value = section.Name switch
                {
                    IntSection => ReadInt(entry.Value),
                    FloatSection => ReadFloat(entry.Value),
                    StringSection => entry.Value.ValueKind == JsonValueKind.String
                        ? PreferenceValue.OfString(entry.Value.GetString()!)
                        : null,
                    _ => null,
                };
                if (value == null)
                    return $"entry '{Shown(entry.Name)}' in section '{section.Name}' is not readable";
                values[entry.Name] = value.Value;
            }
        }

        return null;
    }

    /// <summary>What the JSON reader found, without where (the byte is said apart) or its second thoughts.</summary>
    private static string JsonReason(JsonException e)
    {
        string message = EngineLog.OneLine(e.Message);
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message.TrimEnd('.');
    }

    /// <summary>A key as the log shows it: on one line and, when long, cut short.</summary>
    private static string Shown(string key)
    {
        string line = EngineLog.OneLine(key);
        if (line.Length <= 40)
            return line;
        int cut = char.IsHighSurrogate(line[39]) ? 39 : 40;
        return string.Concat(line.AsSpan(0, cut), "...");
    }

    private static PreferenceValue? ReadInt(JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int i)
            ? PreferenceValue.OfInt(i)
            : null;

    private static PreferenceValue? ReadFloat(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float f) && float.IsFinite(f))
            return PreferenceValue.OfFloat(f);
        if (element.ValueKind == JsonValueKind.String)
        {
            switch (element.GetString())
            {
                case "NaN": return PreferenceValue.OfFloat(float.NaN);
                case "Infinity": return PreferenceValue.OfFloat(float.PositiveInfinity);
                case "-Infinity": return PreferenceValue.OfFloat(float.NegativeInfinity);
            }
        }

        return null;
    }

    /// <summary>
    /// JSON text cannot carry a lone UTF-16 surrogate (the writer would quietly turn it into
    /// U+FFFD). Returns the same string when it is well-formed, otherwise a copy with every lone
    /// surrogate replaced by U+FFFD, so what the game holds in memory is what a reload gives back.
    /// </summary>
    public static string ReplaceLoneSurrogates(string text)
    {
        int first = text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        if (first < 0 || IsWellFormed(text.AsSpan(first)))
            return text;

        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[i + 1]);
                i++;
            }
            else
            {
                sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }

        return sb.ToString();
    }

    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c))
                continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else
                return false;
        }

        return true;
    }
}
