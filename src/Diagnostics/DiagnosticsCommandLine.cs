/*
 * Extends the game's command line with the benchmarks and picture runs of this program. Parse and
 * Usage both work from the joined array All, so an option added to Table is accepted and
 * documented together. Parse hands Check to the shared parser as the rule for options that cannot
 * be combined. TaskFor then turns the filled options into the job the window runs, or null for
 * ordinary play, and when several are set the first match in its chain wins.
 */
using FlyingCar.Desktop;

namespace FlyingCar.Diagnostics;

/// <summary>
/// The diagnostics program's command line: every option of the game's program, and the measurements and
/// pictures only this program makes. The names of the rows here are the game's program's
/// <see cref="CommandLine.DiagnosticsOnly"/>.
/// </summary>
internal static class DiagnosticsCommandLine
{
    /// <summary>
    /// Each row's function stores its value in DesktopOptions. The crowd row sets BenchDraw as well
    /// as BenchDrawCrowd, so the headless rule in Check covers it without a test of its own, and
    /// TaskFor has to ask for the crowd before the plain bench or the crowd would never run. This
    /// field must stay above All, because static initialisers run in textual order and All copies
    /// these rows.
    /// </summary>
    internal static readonly CommandLine.Option[] Table =
    [
        new("--bench-draw", null, "measure drawing against a bare raylib loop and print the medians",
            (o, _) => CommandLine.Flag(() => o.BenchDraw = true)),
        new("--bench-draw-level", null, "measure drawing level 1 (or --level N or --chase N, the autopilot fighting) against a bare raylib loop of the same geometry",
            (o, _) => CommandLine.Flag(() => o.BenchDrawLevel = true)),
        new("--bench-draw-crowd", null, "measure drawing N enemies and N shells in view (N = 10 to 1000), batched and one draw each",
            (o, _) => CommandLine.Flag(() => o.BenchDraw = o.BenchDrawCrowd = true)),
        new("--flight", null, "with --bench-draw-level: measure level 1 with the car in flight over the city",
            (o, _) => CommandLine.Flag(() => o.Flight = true)),
        new("--shots", "DIR", "play levels 2-10 (or --level N) with the autopilot, saving pictures of each into DIR",
            (o, v) => CommandLine.NonEmpty(v, d => o.ShotsFolder = d), OutputKind.Folder),
        new("--chase-shots", "DIR", "play chase 10 (or --chase N) from the menu with the pilot, saving pictures into DIR",
            (o, v) => CommandLine.NonEmpty(v, d => o.ChaseShotsFolder = d), OutputKind.Folder),
        new("--icons", "DIR", "write the game's icon at 48, 64, 128 and 256 px into DIR as icon-N.png, and exit",
            (o, v) => CommandLine.NonEmpty(v, d => o.IconsFolder = d), OutputKind.Folder),
        new("--colour-blind", "PNG", "write PNG as protanopia, deuteranopia and tritanopia see it, beside it (NAME-protanopia.png ...), and exit",
            (o, v) => CommandLine.NonEmpty(v, p => o.ColourBlindPicture = p)),
        new("--settings-shots", "DIR", "save pictures of each settings page, and of level 1 at each UI scale, into DIR",
            (o, v) => CommandLine.NonEmpty(v, d => o.SettingsShotsFolder = d), OutputKind.Folder),
    ];

    /// <summary>
    /// Built once from both tables, the game's rows first, which is also the order handed to the
    /// usage text.
    /// </summary>
    private static readonly CommandLine.Option[] All = [.. CommandLine.Table, .. Table];

    /// <summary>The usage text: the game's options, then this program's own.</summary>
    public static string Usage => usage ??= CommandLine.BuildUsage("FlyingCar.Diagnostics", All);

    /// <summary>
    /// Filled by the first read of Usage and kept from then on.
    /// </summary>
    private static string? usage;

    public static CommandLineResult Parse(IReadOnlyList<string> args) => CommandLine.Parse(args, All, [], Check);

    /// <summary>
    /// Returns the message for the first broken rule, or null when the options go together, so two
    /// conflicts at once report only the earlier one.
    /// </summary>
    private static string? Check(DesktopOptions options)
    {
        // BenchDraw is also true for --bench-draw-crowd, so that option is refused here too,
        // though the message does not name it.
        if (options.Headless && (options.BenchDraw || options.BenchDrawLevel))
            return "--bench-draw and --bench-draw-level draw in a window and cannot run with --headless";
        // Flight only modifies the level bench and starts no task in TaskFor, so on its own it is
        // refused rather than ignored.
        if (options.Flight && !options.BenchDrawLevel)
            return "--flight only goes with --bench-draw-level";
        if (options.Headless && options.ChaseShotsFolder is not null)
            return "--chase-shots draws in a window and cannot run with --headless";
        if (options.Headless && options.SettingsShotsFolder is not null)
            return "--settings-shots draws in a window and cannot run with --headless";
        if (options.Headless && options.ShotsFolder is not null)
            return "--shots draws in a window and cannot run with --headless";
        // --icons and --colour-blind have no rule here: DiagnosticsProgram.Run finishes them
        // before it reaches Program.Run, so --headless does not conflict with them.
        return null;
    }

    /// <summary>What this program does in its window instead of the game, or null to play the game.</summary>
    public static Program.WindowTask? TaskFor(DesktopOptions options) =>
        options.ShotsFolder is not null ? MissionShots.RunLevels
        : options.ChaseShotsFolder is not null ? MissionShots.RunChase
        : options.SettingsShotsFolder is not null ? SettingsShots.Run
        : options.BenchDrawLevel ? LevelDrawBench.Run
        : options.BenchDrawCrowd ? CrowdDrawBench.Run
        : options.BenchDraw ? DrawBench.Run
        : null;
}
