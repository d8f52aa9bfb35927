using System.Text.RegularExpressions;
using FlyingCar.Desktop;
using FlyingCar.Diagnostics;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The READMEs' lists of options and the programs' usage texts name the same flags.</summary>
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

    /// <summary>
    /// Each list and the program it lists: the game's program, the diagnostics program, or only the options the
    /// diagnostics program adds to the game's.
    /// </summary>
    public static TheoryData<string, string, string> Sections => new()
    {
        { "README.md", "### Options", Game },
        { "README.md", "### Diagnostics program", DiagnosticsOnly },
        { "src/Desktop/README.md", "## Command line", Game },
        { "src/Diagnostics/README.md", "## Command line", Diagnostics },
    };

    private const string Game = "game";
    private const string Diagnostics = "diagnostics";
    private const string DiagnosticsOnly = "diagnostics only";

    [Theory]
    [MemberData(nameof(Sections))]
    public void Readme_lists_exactly_the_flags_of_the_usage_text(string readme, string heading, string program)
    {
        var game = LeadingFlags(CommandLine.Usage.Split('\n'));
        var diagnostics = LeadingFlags(DiagnosticsCommandLine.Usage.Split('\n'));
        Assert.Contains("--help", game);
        Assert.Contains("--level", game);
        Assert.Contains("--shots", diagnostics);
        Assert.True(diagnostics.IsSupersetOf(game), "the diagnostics program lacks options of the game's");
        // The list of what the diagnostics program adds may name the game's options it goes with (--level N).
        var (must, may) = program switch
        {
            Game => (game, game),
            Diagnostics => (diagnostics, diagnostics),
            _ => (diagnostics.Except(game).ToHashSet(StringComparer.Ordinal), diagnostics),
        };

        var listed = FlagsIn(Section(File.ReadAllLines(RepoFiles.Path(readme.Split('/'))), heading));

        Assert.True(listed.IsSupersetOf(must) && listed.IsSubsetOf(may),
            $"{readme} ({heading}) lacks [{string.Join(", ", must.Except(listed))}] " +
            $"and has unknown [{string.Join(", ", listed.Except(may))}]");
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
