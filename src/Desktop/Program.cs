/*
 * Parses the arguments, opens the window and runs the preview in it, turning each outcome into an
 * exit code. Bad arguments give 2, a window that does not open gives 1, and help or a finished run
 * gives 0. Help returns before any folder is created.
 */
namespace FlyingCar.Desktop;

internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 1;
    public const int ExitBadArguments = 2;

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            error.WriteLine($"FlyingCar: {parsed.Error}");
            error.WriteLine();
            error.Write(CommandLine.Usage);
            return ExitBadArguments;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            output.Write(CommandLine.Usage);
            return ExitOk;
        }

        string dataFolder = Paths.DataFolder(options.DataDir);
        Directory.CreateDirectory(dataFolder);

        using var window = DesktopWindow.Open(options, dataFolder, error);
        if (window is null)
            return ExitNoDisplay;
        // Declared after the window, so it is disposed first, while the graphics context still
        // exists.
        using var preview = new PreviewLoop();
        window.Run(preview);
        return ExitOk;
    }
}
