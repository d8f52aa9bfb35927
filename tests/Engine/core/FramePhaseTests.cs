/*
 * Keeps the README's numbered steps in line with the FramePhase enum: the test cuts out the "One
 * frame" section, collects the backquoted names in each step's brackets and compares them with the
 * enum's names in order.
 */
using System.Text.RegularExpressions;
using FlyingCar.Engine;
using FlyingCar.Tests.Desktop;
using Xunit;

namespace FlyingCar.Tests.Engine;

public class FramePhaseTests
{
    [Fact]
    public void The_engine_readme_lists_every_frame_phase_in_the_frame_s_order()
    {
        string readme = File.ReadAllText(RepoFiles.Path("src", "Engine", "README.md"));
        int from = readme.IndexOf("## One frame", StringComparison.Ordinal);
        // Searching past the section's own heading finds the next one, which has to exist for the
        // slice to be valid.
        int to = readme.IndexOf("\n## ", from + 1, StringComparison.Ordinal);
        var named = new List<string>();
        // Each step begins "N. **Title** (`Phase`, then `Phase`...)."
        foreach (Match step in Regex.Matches(readme[from..to], @"^\d+\. \*\*[^*]+\*\* \(([^)]*)\)", RegexOptions.Multiline))
            foreach (Match name in Regex.Matches(step.Groups[1].Value, "`(?:FramePhase\\.)?(\\w+)`"))
                named.Add(name.Groups[1].Value);
        Assert.Equal(Enum.GetNames<FramePhase>(), named);
    }
}
