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

    /// <summary>Play chase level 10 (or the one --chase names) from the menu with the pilot, saving pictures into this folder.</summary>
    public string? ChaseShotsFolder { get; set; }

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

    /// <summary>Measure drawing: the program's renderer against a bare raylib loop.</summary>
    public bool BenchDraw { get; set; }

    /// <summary>Measure drawing level 1 in play: the program against a bare raylib loop of the same geometry.</summary>
    public bool BenchDrawLevel { get; set; }
    public bool Flight { get; set; }

    /// <summary>Play levels 2 to 10 (or the one --level names) with the autopilot and save pictures into this folder.</summary>
    public string? ShotsFolder { get; set; }

    /// <summary>Print frame statistics every two seconds.</summary>
    public bool Stats { get; set; }

    /// <summary>Android system version the desktop host reports (there is no Android runtime here).</summary>
    public int? AndroidSdk { get; set; }
    public int? Quality { get; set; }

    /// <summary>Leave out the desktop host that answers the game's bridge calls.</summary>
    public bool NoHost { get; set; }
}

/// <summary>The outcome of parsing: options, or what was wrong with the arguments.</summary>
internal readonly record struct CommandLineResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Error is null;
}

/// <summary>
/// Parses the program's arguments. Each option is one row of <see cref="Table"/>, which also
/// produces the usage text, so a new option is one line here.
/// Values follow their flag as the next argument or after '=' (<c>--level 3</c>, <c>--level=3</c>).
/// </summary>
internal static class CommandLine
{
    private delegate string? Apply(DesktopOptions options, string value);

    private sealed record Option(string Name, string? ValueName, string Help, Apply Set);

    private static readonly Option[] Table =
    [
        new("--level", "N", "start in the level scene with level N selected (N >= 1)",
            (o, v) => Int(v, 1, 999, n => o.Level = n)),
        new("--chase", "N", "start in the chase scene with chase level N selected (N >= 1)",
            (o, v) => Int(v, 1, 999, n => o.Chase = n)),
        new("--chase-shots", "DIR", "play chase 10 (or --chase N) from the menu with the pilot, saving pictures into DIR",
            (o, v) => NonEmpty(v, d => o.ChaseShotsFolder = d)),
        new("--headless", null, "run without a window: fixed 1/60 s frames, as fast as possible",
            (o, _) => Flag(() => o.Headless = true)),
        new("--frames", "N", "quit after N frames",
            (o, v) => Int(v, 1, int.MaxValue, n => o.Frames = n)),
        new("--screenshot", "PATH", "write the last drawn frame to PATH (.png) before quitting",
            (o, v) => Png(v, p => o.ScreenshotPath = p)),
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
        new("--bench-draw", null, "measure drawing against a bare raylib loop and print the medians",
            (o, _) => Flag(() => o.BenchDraw = true)),
        new("--bench-draw-level", null, "measure drawing level 1 (or --level N, the autopilot fighting) against a bare raylib loop of the same geometry",
            (o, _) => Flag(() => o.BenchDrawLevel = true)),
        new("--flight", null, "with --bench-draw-level: measure level 1 with the car in flight over the city",
            (o, _) => Flag(() => o.Flight = true)),
        new("--shots", "DIR", "play levels 2-10 (or --level N) with the autopilot, saving pictures of each into DIR",
            (o, v) => NonEmpty(v, d => o.ShotsFolder = d)),
        new("--stats", null, "print how the start went, then frame time, draw calls and culling every two seconds",
            (o, _) => Flag(() => o.Stats = true)),
        new("--android-sdk", "N", "Android system version the desktop host reports",
            (o, v) => Int(v, 1, 1000, n => o.AndroidSdk = n)),
        new("--quality", "N", "render quality 0 (fastest) to 5 (most detail), kept for later runs (default 3)",
            (o, v) => Int(v, 0, 5, n => o.Quality = n)),
        new("--no-host", null, "run without the desktop host behind the game's bridge calls",
            (o, _) => Flag(() => o.NoHost = true)),
        new("--help", null, "print this help and exit",
            (o, _) => Flag(() => o.Help = true)),
    ];

    /// <summary>The usage text, made when first asked for (a start that parses its options needs none).</summary>
    public static string Usage => usage ??= BuildUsage();

    private static string? usage;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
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

            Option? option = Array.Find(Table, o => o.Name == name);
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
        }

        if (options.Headless && (options.BenchDraw || options.BenchDrawLevel))
            return Fail("--bench-draw and --bench-draw-level draw in a window and cannot run with --headless");
        if (options.Flight && !options.BenchDrawLevel)
            return Fail("--flight only goes with --bench-draw-level");
        if (options.Headless && options.ChaseShotsFolder is not null)
            return Fail("--chase-shots draws in a window and cannot run with --headless");
        if (options.Headless && options.ShotsFolder is not null)
            return Fail("--shots draws in a window and cannot run with --headless");
        if (options.Headless && options.ScreenshotPath is not null)
            return Fail("--screenshot needs a window and cannot run with --headless");
        return new CommandLineResult(options, null);
    }

    // "--frames -5" must complain about the value, not about a missing one; only names count as options.
    private static bool IsOptionName(string arg) => arg.StartsWith("--", StringComparison.Ordinal) || arg == "-h";

    private static CommandLineResult Fail(string error) => new(null, error);

    private static string? Flag(Action set)
    {
        set();
        return null;
    }

    private static string? Int(string value, int min, int max, Action<int> set)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            return $"'{value}' is not a whole number";
        if (n < min || n > max)
            return max == int.MaxValue ? $"{n} is below {min}" : $"{n} is outside {min}..{max}";
        set(n);
        return null;
    }

    private static string? NonEmpty(string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "needs a non-empty value";
        set(value);
        return null;
    }

    private static string? Png(string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "needs a file name";
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"'{value}' must end in .png";
        set(value);
        return null;
    }

    private static string BuildUsage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: FlyingCar [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        int width = Table.Max(o => Left(o).Length);
        foreach (var o in Table)
            sb.Append("  ").Append(Left(o).PadRight(width + 2)).AppendLine(o.Help);
        sb.AppendLine();
        sb.AppendLine("Keys: F11 full screen, F12 screenshot into the data folder, Escape back.");
        return sb.ToString();
    }

    private static string Left(Option o) => o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
}
