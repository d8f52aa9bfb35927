/*
 * Runs the diagnostics program as a chain of steps, each giving an exit code or null to pass
 * control on. Run parses the arguments, lets Program.Answer deal with whatever needs no run, then
 * tries the two jobs that write files and exit, icons before colour-blind views. Only when all of
 * them pass does Program.Run start, with the window task from DiagnosticsCommandLine and a factory
 * for the headless pilot. Both file jobs stop at their first failure and leave what they had
 * already written.
 */
using FlyingCar.Desktop;

namespace FlyingCar.Diagnostics;

/// <summary>
/// The diagnostics program: the game's program with the draw benchmarks and the pictures of whole missions
/// played by the autopilot. Without one of those options it plays the game as the game's program does.
/// </summary>
internal static class DiagnosticsProgram
{
    private static int Main(string[] args) => Program.Start(args, Run);

    /// <summary>
    /// The output and error writers are parameters, so a caller can capture what the program says.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = DiagnosticsCommandLine.Parse(args);
        // The order of the ?? chain matters. Options is read with ! after Answer, which relies on
        // Answer having returned a code whenever there are no options. The (int?)null casts make
        // each conditional nullable, so that null falls through to the next step. With both
        // --icons and --colour-blind given, the icons are written and the picture is not touched.
        return Program.Answer(parsed, DiagnosticsCommandLine.Usage, output, error)
            ?? (parsed.Options!.IconsFolder is { } icons ? WriteIcons(icons, output, error) : (int?)null)
            ?? (parsed.Options!.ColourBlindPicture is { } picture ? WriteColourBlindViews(picture, output, error) : (int?)null)
            ?? Program.Run(parsed.Options!, output, error, DiagnosticsCommandLine.TaskFor(parsed.Options!),
                (engine, o) => HeadlessPilot.For(Environment.GetEnvironmentVariable(HeadlessPilot.Variable), engine, o));
    }

    /// <summary>The picture at <paramref name="path"/> as each kind of colour blindness sees it, written beside it.</summary>
    private static unsafe int WriteColourBlindViews(string path, TextWriter output, TextWriter error)
    {
        // Checked apart from the decoding below, so that a mistyped path and an unreadable file
        // get different messages.
        if (!File.Exists(path))
        {
            error.WriteLine($"FlyingCar: no picture at {path}");
            return Program.ExitBadArguments;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        foreach (var kind in ColourVision.Kinds)
        {
            // Loaded afresh for each kind because Simulate works on the pixels in place; reusing
            // one image would put the second simulation on top of the first.
            var image = Raylib_cs.Raylib.LoadImage(path);
            if (image.Data == null)
            {
                error.WriteLine($"FlyingCar: {path} is not a picture this program reads");
                return Program.ExitBadArguments;
            }
            // Forces four bytes per pixel, which the span's length on the next line depends on: a
            // 640x480 picture gives 640 * 480 * 4 = 1,228,800 bytes. A picture in another format
            // would make the span the wrong size for its memory.
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            ColourVision.Simulate(new Span<byte>(image.Data, image.Width * image.Height * 4), kind);
            // The path is made full first so that a bare name still has a folder: shot.png in the
            // current folder gives shot-protanopia.png beside it.
            string to = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!,
                $"{Path.GetFileNameWithoutExtension(path)}-{kind.ToString().ToLowerInvariant()}.png");
            // The outcome is kept while the image is unloaded, so that the native memory is freed
            // on the failing path too.
            bool ok = Raylib_cs.Raylib.ExportImage(image, to);
            Raylib_cs.Raylib.UnloadImage(image);
            if (!ok)
            {
                error.WriteLine($"FlyingCar: could not write {to}");
                return Program.ExitEnvironment;
            }
            output.WriteLine($"FlyingCar: {kind.ToString().ToLowerInvariant()} view written to {to}");
        }
        return Program.ExitOk;
    }

    /// <summary>The game's icon at every size it ships, as icon-N.png in <paramref name="folder"/> (the release build's).</summary>
    private static int WriteIcons(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            // A folder that already exists is no error, and missing parents are made as well.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"FlyingCar: cannot make {folder}: {e.Message}");
            return Program.ExitBadArguments;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        foreach (int size in GameIcon.Sizes)
        {
            string path = Path.Combine(Path.GetFullPath(folder), $"icon-{size}.png");
            if (!GameIcon.WritePng(size, path))
            {
                error.WriteLine($"FlyingCar: could not write {path}");
                return Program.ExitEnvironment;
            }
            output.WriteLine($"FlyingCar: icon written to {path}");
        }
        return Program.ExitOk;
    }
}
