/*
 * Scans C# source character by character for literals and gathers the unusual characters they
 * contain. Extract moves one index through the text and takes each comment or literal whole, so a
 * quote in a comment opens nothing and slashes in a string start no comment. It is a lazy
 * iterator: the scan advances as the caller enumerates. NonAsciiCodepoints feeds it each source
 * file under a folder and merges the results into one set.
 */
using System.Text;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// Pulls the contents of string and char literals out of C# source, skipping comments:
/// the texts the game may put on screen. Regular, verbatim, interpolated and raw literals.
/// Interpolation holes are kept as text; they rarely hold anything but ASCII.
/// </summary>
internal static class CSharpLiterals
{
    public static IEnumerable<string> Extract(string source)
    {
        int i = 0, n = source.Length;
        while (i < n)
        {
            char c = source[i];
            if (c == '/' && i + 1 < n && source[i + 1] == '/')
            {
                int end = source.IndexOf('\n', i);
                i = end < 0 ? n : end;
            }
            else if (c == '/' && i + 1 < n && source[i + 1] == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? n : end + 2;
            }
            else if (c == '"' && string.CompareOrdinal(source, i, "\"\"\"", 0, 3) == 0)
            {
                // Must come before the ordinary literal, which would read the first two quotes as
                // an empty string. The closing fence is as long as the opening one, so shorter
                // runs of quotes inside are text.
                int q = i;
                while (q < n && source[q] == '"')
                    q++;
                string fence = source[i..q];
                int end = source.IndexOf(fence, q, StringComparison.Ordinal);
                if (end < 0)
                    end = n;
                // Left as it stands in the source, line breaks and indentation included. With no
                // closing fence the text runs to the end.
                yield return source[q..end];
                i = Math.Min(n, end + fence.Length);
            }
            else if (c == '"' || c == '\'')
            {
                bool verbatim = c == '"' && IsVerbatimPrefix(source, i);
                var text = new StringBuilder();
                int j = i + 1;
                while (j < n)
                {
                    char d = source[j];
                    if (verbatim && d == '"')
                    {
                        // A doubled quote in a verbatim literal stands for one: @"a""b" yields
                        // a"b.
                        if (j + 1 < n && source[j + 1] == '"')
                        {
                            text.Append('"');
                            j += 2;
                            continue;
                        }
                        break;
                    }
                    if (!verbatim && d == '\\' && j + 1 < n)
                    {
                        // Takes the backslash and the next character together, so \" does not end
                        // the literal. Escapes stay as written.
                        text.Append(d).Append(source[j + 1]);
                        j += 2;
                        continue;
                    }
                    // Only the character that opened the literal closes it, so '"' yields a quote.
                    // A line break ends a literal that is not verbatim, which keeps a stray quote
                    // from swallowing the lines below.
                    if (d == c || (!verbatim && d == '\n'))
                        break;
                    text.Append(d);
                    j++;
                }
                yield return text.ToString();
                i = j + 1;
            }
            else
            {
                i++;
            }
        }
    }

    private static bool IsVerbatimPrefix(string s, int quote) =>
        (quote >= 1 && s[quote - 1] == '@') ||
        (quote >= 2 && (s.AsSpan(quote - 2, 2).SequenceEqual("@$") || s.AsSpan(quote - 2, 2).SequenceEqual("$@")));

    /// <summary>Every non-ASCII character in the literals of every .cs file under <paramref name="root"/>.</summary>
    public static SortedSet<int> NonAsciiCodepoints(string root, out int files)
    {
        var set = new SortedSet<int>();
        files = 0;
        foreach (string path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Relative to the root, so a root that itself lies below a bin folder is still read.
            // One kind of slash serves every platform.
            string rel = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal) ||
                rel.Contains("/bin/", StringComparison.Ordinal) || rel.Contains("/obj/", StringComparison.Ordinal))
                continue;
            // Counts only the files read, not those skipped as build output.
            files++;
            // Goes by runes, so a character stored as a surrogate pair is added as one code point.
            foreach (string literal in Extract(File.ReadAllText(path)))
                foreach (Rune r in literal.EnumerateRunes())
                    if (r.Value > 0x7E)
                        set.Add(r.Value);
        }
        return set;
    }
}
