using System.Text.RegularExpressions;
using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The READMEs' lists of options and the program's usage text name the same flags.</summary>
public partial class ReadmeOptionsTests
{
    // A flag counts where the text names it: in an inline code span (`--level N`), or first on a line of a
    // code block, as in the usage text. "dotnet run ... -- --help" in a code block is a command, not the list.
    [GeneratedRegex(@"`([^`\n]+)`")]
    private static partial Regex CodeSpan();

    [GeneratedRegex(@"(?<![\w-])--[a-z][a-z0-9-]*")]
    private static partial Regex Flag();

    [GeneratedRegex(@"^\s+(--[a-z][a-z0-9-]*)")]
    private static partial Regex LeadingFlag();

    public static TheoryData<string, string> Sections => new()
    {
        { "README.md", "### Options" },
        { "src/Desktop/README.md", "## Command line" },
    };

    [Theory]
    [MemberData(nameof(Sections))]
    public void Readme_lists_exactly_the_flags_of_the_usage_text(string readme, string heading)
    {
        var usage = LeadingFlags(CommandLine.Usage.Split('\n'));
        Assert.Contains("--help", usage);
        Assert.Contains("--level", usage);

        var listed = FlagsIn(Section(File.ReadAllLines(RepoFiles.Path(readme.Split('/'))), heading));

        Assert.True(usage.SetEquals(listed),
            $"{readme} ({heading}) lacks [{string.Join(", ", usage.Except(listed))}] " +
            $"and has unknown [{string.Join(", ", listed.Except(usage))}]");
    }

    [Theory]
    [InlineData("- `--level N` starts a level\n- `--width` and `--height PX` size it", "--height,--level,--width")]
    [InlineData("```\ndotnet run --project src/Desktop -- --help\n```", "")]
    [InlineData("```\n  --frames N   quit after N frames\n  --help       print this\n```", "--frames,--help")]
    [InlineData("plain --demo outside code, `dotnet run -- --stats`", "--stats")]
    public void Flags_are_read_from_code_spans_and_usage_lines_only(string text, string expected)
    {
        var found = FlagsIn(text.Split('\n'));
        Assert.Equal(expected, string.Join(",", found.Order(StringComparer.Ordinal)));
    }

    /// <summary>The lines under <paramref name="heading"/> up to the next heading of any level outside a code block.</summary>
    private static List<string> Section(string[] lines, string heading)
    {
        int start = Array.FindIndex(lines, l => l.TrimEnd() == heading);
        Assert.True(start >= 0, $"no heading '{heading}'");
        var section = new List<string>();
        bool inBlock = false;
        for (int i = start + 1; i < lines.Length; i++)
        {
            if (lines[i].StartsWith("```", StringComparison.Ordinal))
                inBlock = !inBlock;
            else if (!inBlock && lines[i].StartsWith('#'))
                break;
            section.Add(lines[i]);
        }
        return section;
    }

    private static HashSet<string> FlagsIn(IEnumerable<string> lines)
    {
        var flags = new HashSet<string>(StringComparer.Ordinal);
        var blockLines = new List<string>();
        bool inBlock = false;
        foreach (string line in lines)
        {
            if (line.StartsWith("```", StringComparison.Ordinal))
                inBlock = !inBlock;
            else if (inBlock)
                blockLines.Add(line);
            else
                foreach (Match span in CodeSpan().Matches(line))
                    foreach (Match flag in Flag().Matches(span.Groups[1].Value))
                        flags.Add(flag.Value);
        }
        flags.UnionWith(LeadingFlags(blockLines));
        return flags;
    }

    private static HashSet<string> LeadingFlags(IEnumerable<string> lines)
    {
        var flags = new HashSet<string>(StringComparer.Ordinal);
        foreach (string line in lines)
            if (LeadingFlag().Match(line) is { Success: true } m)
                flags.Add(m.Groups[1].Value);
        return flags;
    }
}
