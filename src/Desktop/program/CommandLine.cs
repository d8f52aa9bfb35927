using System.Globalization;
using System.Text;

namespace FlyingCar.Desktop;

/// <summary>What the program was asked to do on its command line.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Start in the level scene with this level selected (1-based).</summary>
    public int? Level { get; set; }

    /// <summary>Start in the chase scene with this chase level selected (1-based).</summary>
    public int? Chase { get; set; }

    /// <summary>Diagnostics program: play chase level 10 (or the one --chase names) from the menu with the autopilot, saving pictures into this folder.</summary>
    public string? ChaseShotsFolder { get; set; }

    /// <summary>Diagnostics program: save pictures of each settings page, and of level 1 at each UI scale, into this folder.</summary>
    public string? SettingsShotsFolder { get; set; }

    /// <summary>No window: fixed 1/60 s frames, as fast as the machine goes.</summary>
    public bool Headless { get; set; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>Write the last drawn frame to this PNG before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Folder for settings, logs and host events; the user's data folder when null.</summary>
    public string? DataDir { get; set; }

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Fullscreen { get; set; }
    public bool Help { get; set; }

    /// <summary>Run the program's own demo scene instead of the game.</summary>
    public bool Demo { get; set; }

    /// <summary>Diagnostics program: measure drawing, the program's renderer against a bare raylib loop.</summary>
    public bool BenchDraw { get; set; }

    /// <summary>Diagnostics program: with <see cref="BenchDraw"/>, measure drawing a crowd of enemies and shells instead.</summary>
    public bool BenchDrawCrowd { get; set; }

    /// <summary>Diagnostics program: measure drawing level 1 in play, the program against a bare raylib loop of the same geometry.</summary>
    public bool BenchDrawLevel { get; set; }

    /// <summary>Diagnostics program: with <see cref="BenchDrawLevel"/>, level 1 with the car in flight.</summary>
    public bool Flight { get; set; }

    /// <summary>Diagnostics program: play levels 2 to 10 (or the one --level names) with the autopilot and save pictures into this folder.</summary>
    public string? ShotsFolder { get; set; }

    /// <summary>Diagnostics program: write the game's icon as PNGs at every size it ships into this folder, and exit.</summary>
    public string? IconsFolder { get; set; }

    /// <summary>Diagnostics program: write this PNG as each kind of colour blindness sees it, beside it, and exit.</summary>
    public string? ColourBlindPicture { get; set; }

    /// <summary>Print frame statistics every two seconds.</summary>
    public bool Stats { get; set; }

    /// <summary>Android system version the desktop host reports (there is no Android runtime here).</summary>
    public int? AndroidSdk { get; set; }
    public int? Quality { get; set; }

    /// <summary>Leave out the desktop host that answers the game's bridge calls.</summary>
    public bool NoHost { get; set; }

    /// <summary>Play this recorded run instead of the game.</summary>
    public string? ReplayPath { get; set; }
}

/// <summary>The outcome of parsing: options, or what was wrong with the arguments;
/// <paramref name="ShowUsage"/> is false where the one line of the error says all there is to say.</summary>
internal readonly record struct CommandLineResult(DesktopOptions? Options, string? Error, bool ShowUsage = true)
{
    public bool Ok => Error is null;
}

/// <summary>
/// Parses the program's arguments. Each option is one row of <see cref="Table"/>, which also
/// produces the usage text, so a new option is one line here. The diagnostics program (src/Diagnostics) parses
/// with these rows and rows of its own; the options only it has are named in <see cref="DiagnosticsOnly"/>, so
/// that this program can say where they went.
/// Values follow their flag as the next argument or after '=' (<c>--level 3</c>, <c>--level=3</c>).
/// </summary>
internal static class CommandLine
{
    internal delegate string? Apply(DesktopOptions options, string value);

    /// <summary>One option; <paramref name="Writes"/> says what it writes, when it writes at the path it is given.</summary>
    internal sealed record Option(string Name, string? ValueName, string Help, Apply Set, OutputKind? Writes = null);

    internal static readonly Option[] Table =
    [
        new("--level", "N", "start in the level scene with level N selected (N >= 1)",
            (o, v) => Int(v, 1, 999, n => o.Level = n)),
        new("--chase", "N", "start in the chase scene with chase level N selected (N >= 1)",
            (o, v) => Int(v, 1, 999, n => o.Chase = n)),
        new("--headless", null, "run without a window: fixed 1/60 s frames, as fast as possible",
            (o, _) => Flag(() => o.Headless = true)),
        new("--frames", "N", "quit after N frames",
            (o, v) => Int(v, 1, int.MaxValue, n => o.Frames = n)),
        new("--screenshot", "PATH", "write the last drawn frame to PATH (.png) before quitting",
            (o, v) => Png(v, p => o.ScreenshotPath = p), OutputKind.File),
        new("--data-dir", "DIR", "keep settings, logs and host events in DIR",
            (o, v) => NonEmpty(v, d => o.DataDir = d)),
        new("--width", "PX", $"window width in pixels (default {DesktopOptions.DefaultWidth})",
            (o, v) => Int(v, 160, 16384, n => o.Width = n)),
        new("--height", "PX", $"window height in pixels (default {DesktopOptions.DefaultHeight})",
            (o, v) => Int(v, 120, 16384, n => o.Height = n)),
        new("--fullscreen", null, "start in borderless full screen (F11 toggles)",
            (o, _) => Flag(() => o.Fullscreen = true)),
        new("--demo", null, "show the program's own demo scene instead of the game",
            (o, _) => Flag(() => o.Demo = true)),
        new("--stats", null, "print how the start went, then frame time, draw calls and culling every two seconds",
            (o, _) => Flag(() => o.Stats = true)),
        new("--android-sdk", "N", "Android system version the desktop host reports",
            (o, v) => Int(v, 1, 1000, n => o.AndroidSdk = n)),
        new("--quality", "N", "render quality 0 (fastest) to 5 (most detail), kept for later runs (default 3)",
            (o, v) => Int(v, 0, 5, n => o.Quality = n)),
        new("--no-host", null, "run without the desktop host behind the game's bridge calls",
            (o, _) => Flag(() => o.NoHost = true)),
        new("--replay", "FILE", "play the recorded run in FILE (with --headless as fast as it goes; exit 0 matched, 1 differed, 2 bad file)",
            (o, v) => NonEmpty(v, f => o.ReplayPath = f)),
        new("--help", null, "print this help and exit",
            (o, _) => Flag(() => o.Help = true)),
    ];

    /// <summary>The options of the diagnostics program, which the game's own program does not have.</summary>
    internal static readonly string[] DiagnosticsOnly = ["--bench-draw", "--bench-draw-level", "--bench-draw-crowd", "--flight", "--shots",
        "--chase-shots", "--icons", "--colour-blind", "--settings-shots"];

    /// <summary>How the diagnostics program is started from a checkout.</summary>
    internal const string DiagnosticsCommand = "dotnet run -c Release --project src/Diagnostics --";

    /// <summary>The usage text, made when first asked for (a start that parses its options needs none).</summary>
    public static string Usage => usage ??= BuildUsage("FlyingCar", Table);

    private static string? usage;

    public static CommandLineResult Parse(IReadOnlyList<string> args) => Parse(args, Table, DiagnosticsOnly, null);

    /// <summary>
    /// Parses <paramref name="args"/> with the rows of <paramref name="table"/>; a name in <paramref name="elsewhere"/>
    /// is refused in one line that names the diagnostics program, and <paramref name="check"/> (when given) looks at
    /// the options as a whole before the checks every program makes. Last, every path an option writes at is looked
    /// at on the disk and made absolute, so that it means the same after the window changes the working directory.
    /// </summary>
    internal static CommandLineResult Parse(IReadOnlyList<string> args, IReadOnlyList<Option> table,
        IReadOnlyCollection<string> elsewhere, Func<DesktopOptions, string?>? check)
    {
        var options = new DesktopOptions();
        var outputs = new Dictionary<string, (Option Option, string Value)>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            if (name == "-h")
                name = "--help";

            Option? option = table.FirstOrDefault(o => o.Name == name);
            if (option is null && elsewhere.Contains(name))
                return new(null, $"{name} is an option of the diagnostics program: {DiagnosticsCommand} {name}", ShowUsage: false);
            if (option is null)
                return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");

            string value = "";
            if (option.ValueName is null)
            {
                if (inlineValue is not null)
                    return Fail($"{name} takes no value");
            }
            else if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !IsOptionName(args[i + 1]))
            {
                value = args[++i];
            }
            else
            {
                return Fail($"{name} needs a value ({option.ValueName})");
            }

            string? error = option.Set(options, value);
            if (error is not null)
                return Fail($"{name}: {error}");
            if (option.Writes is not null)
                outputs[option.Name] = (option, value);
        }

        if (check?.Invoke(options) is { } wrong)
            return Fail(wrong);
        if (options.Headless && options.ScreenshotPath is not null)
            return Fail("--screenshot needs a window and cannot run with --headless");
        if (!options.Help)
        {
            foreach (var (option, value) in outputs.Values)
            {
                if (CheckOutput(option, value, options) is { } unusable)
                    return new(null, unusable, ShowUsage: false);
            }
        }
        return new CommandLineResult(options, null);
    }

    // The option gets the absolute path back when it can write there; otherwise one line naming the option and the path.
    private static string? CheckOutput(Option option, string value, DesktopOptions options)
    {
        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option.Name}: cannot write to {Paths.Show(value)}: {FlyingCar.Engine.EngineLog.OneLine(e.Message).TrimEnd('.')}";
        }
        if (OutputTarget.Problem(full, option.Writes!.Value) is { } problem)
            return $"{option.Name}: cannot write to {Paths.Show(full)}: {problem}";
        option.Set(options, full);
        return null;
    }

    // "--frames -5" must complain about the value, not about a missing one; only names count as options.
    private static bool IsOptionName(string arg) => arg.StartsWith("--", StringComparison.Ordinal) || arg == "-h";

    private static CommandLineResult Fail(string error) => new(null, error);

    internal static string? Flag(Action set)
    {
        set();
        return null;
    }

    internal static string? Int(string value, int min, int max, Action<int> set)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            return $"'{value}' is not a whole number";
        if (n < min || n > max)
            return max == int.MaxValue ? $"{n} is below {min}" : $"{n} is outside {min}..{max}";
        set(n);
        return null;
    }

    internal static string? NonEmpty(string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "needs a non-empty value";
        set(value);
        return null;
    }

    internal static string? Png(string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "needs a file name";
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"'{value}' must end in .png";
        set(value);
        return null;
    }

    internal static string BuildUsage(string program, IReadOnlyList<Option> table)
    {
        var sb = new StringBuilder();
        sb.Append("Usage: ").Append(program).AppendLine(" [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        int width = table.Max(o => Left(o).Length);
        foreach (var o in table)
            sb.Append("  ").Append(Left(o).PadRight(width + 2)).AppendLine(o.Help);
        sb.AppendLine();
        sb.AppendLine("Keys: F11 full screen, F12 screenshot into the data folder, Escape back.");
        return sb.ToString();
    }

    private static string Left(Option o) => o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
}
