/*
 * Finds the cmap table in the font's table directory, picks the best-ranked Unicode subtable and
 * expands it into the set of codepoints whose glyph is not 0, the missing-glyph box. Offsets count
 * from different places: a table's from the start of the file, a subtable's from the cmap table.
 * Reads past the end of the data throw.
 */
using System.Buffers.Binary;

namespace FlyingCar.Tests.Desktop;

/// <summary>Reads which codepoints an OpenType/TrueType font maps to a real glyph (its cmap).</summary>
internal static class OpenTypeCmap
{
    public static HashSet<int> MappedCodepoints(byte[] font)
    {
        var span = font.AsSpan();
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (tag == 0x74746366) // 'ttcf': raylib cannot read collections, and neither does this
            throw new InvalidDataException("font collections (.ttc) are not supported");
        int tables = U16(span, 4);
        int cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            // The directory follows a 12-byte header in 16-byte records, with the table's offset 8
            // bytes into each; record 2 starts at 12 + 32 = 44.
            int rec = 12 + 16 * t;
            if (span.Slice(rec, 4).SequenceEqual("cmap"u8))
                cmap = (int)U32(span, rec + 8);
        }
        if (cmap < 0)
            throw new InvalidDataException("the font has no cmap table");

        // A subtable must beat rank 0 to be taken, so unsupported kinds are passed over, and the
        // first of equal rank wins.
        int best = -1, bestRank = 0;
        int subtables = U16(span, cmap + 2);
        for (int s = 0; s < subtables; s++)
        {
            int rec = cmap + 4 + 8 * s;
            int platform = U16(span, rec), encoding = U16(span, rec + 2);
            int offset = cmap + (int)U32(span, rec + 4);
            int format = U16(span, offset);
            // Format 12 outranks format 4 because it can map codepoints above 0xFFFF, which 16-bit
            // format 4 cannot.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) => 2,
                (4, 0, _) => 1,
                _ => 0,
            };
            if (rank > bestRank)
                (best, bestRank) = (offset, rank);
        }
        if (best < 0)
            throw new InvalidDataException("the font has no Unicode cmap of format 4 or 12");
        return U16(span, best) == 12 ? Format12(span, best) : Format4(span, best);
    }

    private static HashSet<int> Format4(ReadOnlySpan<byte> s, int at)
    {
        var set = new HashSet<int>();
        int segCount = U16(s, at + 6) / 2;
        // Four parallel arrays; the extra 2 skips a padding word after the end codes. With 3
        // segments they start at 14, 22, 28 and 34 from the subtable.
        int ends = at + 14, starts = ends + 2 * segCount + 2, deltas = starts + 2 * segCount, ranges = deltas + 2 * segCount;
        for (int i = 0; i < segCount; i++)
        {
            int end = U16(s, ends + 2 * i), start = U16(s, starts + 2 * i);
            int delta = (short)U16(s, deltas + 2 * i);
            int rangeAt = ranges + 2 * i, range = U16(s, rangeAt);
            // 0xFFFF is left out because it belongs to the segment that closes the list, not to a
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts bytes from its own slot in the ranges array. A stored 0
                    // means no glyph and must stay 0, so the delta is added only to other values.
                    glyph = U16(s, rangeAt + range + 2 * (c - start));
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    set.Add(c);
            }
        }
        return set;
    }

    private static HashSet<int> Format12(ReadOnlySpan<byte> s, int at)
    {
        var set = new HashSet<int>();
        uint groups = U32(s, at + 12);
        for (int g = 0; g < groups; g++)
        {
            int rec = at + 16 + 12 * g;
            uint start = U32(s, rec), end = U32(s, rec + 4), glyph = U32(s, rec + 8);
            // Glyph numbers rise with the codepoints, so a group that starts at glyph 0 loses only
            // its first codepoint.
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) != 0)
                    set.Add((int)c);
        }
        return set;
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
}
