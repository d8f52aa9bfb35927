/*
 * Runs the diagnostics parser over command lines it must accept or refuse, and the game's
 * Program.Run over options it must refuse. CommandLine.DiagnosticsOnly ties the two together: it
 * must equal the diagnostics program's own table and share no name with the game's. An option
 * added to only one of those two lists therefore fails here.
 */
using FlyingCar.Desktop;
using FlyingCar.Diagnostics;
using Xunit;

namespace FlyingCar.Tests.Diagnostics;

/// <summary>
/// The diagnostics program's options, and the game's program pointing at it: the two programs share the game's
/// options, and each option of the diagnostics program is refused by the game's in one line that names it.
/// </summary>
public class DiagnosticsCommandLineTests
{
    /// <summary>
    /// Each row holds the arguments, a reader for the options of interest and the expected value.
    /// The tuples are compared as objects, so the casts to int? matter: a tuple holding a plain int
    /// is a different type. The crowd row also shows that --bench-draw-crowd turns BenchDraw on.
    /// </summary>
    public static TheoryData<string, Func<DesktopOptions, object?>, object?> Accepted => new()
    {
        { "--bench-draw-level --flight", o => (o.BenchDrawLevel, o.Flight), (true, true) },
        { "--bench-draw --frames 5", o => (o.BenchDraw, o.Frames), (true, (int?)5) },
        { "--bench-draw-crowd --frames 50", o => (o.BenchDrawCrowd, o.BenchDraw, o.Frames), (true, true, (int?)50) },
        { "--shots out --level 4", o => (o.ShotsFolder, o.Level), (Path.GetFullPath("out"), (int?)4) },
        { "--chase-shots=out --chase 3", o => (o.ChaseShotsFolder, o.Chase), (Path.GetFullPath("out"), (int?)3) },
        { "--level 3 --quality 1 --data-dir /tmp/fc", o => (o.Level, o.Quality, o.DataDir), ((int?)3, (int?)1, "/tmp/fc") },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts_its_own_options_and_the_games(string args, Func<DesktopOptions, object?> read, object? expected)
    {
        var result = DiagnosticsCommandLine.Parse(Split(args));
        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, read(result.Options!));
    }

    /// <summary>
    /// The last name is misspelt so that it matches no option; the error must quote it back as
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("--headless --bench-draw", "cannot run with --headless")]
    [InlineData("--headless --bench-draw-level", "cannot run with --headless")]
    [InlineData("--headless --bench-draw-crowd", "cannot run with --headless")]
    [InlineData("--flight --level 1", "--flight only goes with --bench-draw-level")]
    [InlineData("--headless --shots out", "--shots draws in a window")]
    [InlineData("--headless --chase-shots out", "--chase-shots draws in a window")]
    [InlineData("--shots", "--shots needs a value")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--levle 3", "unknown option '--levle'")]
    public void Rejects_with_a_reason(string args, string reasonPart)
    {
        var result = DiagnosticsCommandLine.Parse(Split(args));
        Assert.False(result.Ok);
        // Only a part of the message is compared, so the words around it may change freely.
        Assert.Contains(reasonPart, result.Error);
    }

    [Fact]
    public void Its_own_options_are_the_ones_the_games_program_sends_to_it()
    {
        // Both sides are sorted the same way, so the order of declaration does not matter, but a
        // missing or doubled name does.
        var own = DiagnosticsCommandLine.Table.Select(o => o.Name).Order(StringComparer.Ordinal);
        Assert.Equal(CommandLine.DiagnosticsOnly.Order(StringComparer.Ordinal), own);
        Assert.Empty(CommandLine.Table.Select(o => o.Name).Intersect(CommandLine.DiagnosticsOnly));
    }

    /// <summary>
    /// The cases come from the list itself, so a newly listed option is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Moved => [.. CommandLine.DiagnosticsOnly];

    [Theory]
    [MemberData(nameof(Moved))]
    public void The_games_program_names_the_diagnostics_program_in_one_line_and_exits_2(string option)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The "x" serves as a value for options that take one. After a plain switch it is a stray
        // argument, and the error must still name the option.
        int code = FlyingCar.Desktop.Program.Run([option, "x"], output, error);
        Assert.Equal(FlyingCar.Desktop.Program.ExitBadArguments, code);
        Assert.Equal("", output.ToString());
        // Removing empty entries drops the piece after the final line break, so exactly one
        // written line remains.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option, line);
        Assert.Contains("--project src/Diagnostics", line);
    }

    /// <summary>
    /// Splits at spaces and knows no quoting, so an argument in these tests cannot contain a space.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
