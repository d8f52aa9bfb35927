using FlyingCar.Desktop;

namespace FlyingCar.Diagnostics;

/// <summary>
/// The diagnostics program: the game's program with the draw benchmarks and the pictures of whole missions
/// played by the autopilot. Without one of those options it plays the game as the game's program does.
/// </summary>
internal static class DiagnosticsProgram
{
    private static int Main(string[] args) => Program.Start(args, Run);

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = DiagnosticsCommandLine.Parse(args);
        return Program.Answer(parsed, DiagnosticsCommandLine.Usage, output, error)
            ?? Program.Run(parsed.Options!, output, error, DiagnosticsCommandLine.TaskFor(parsed.Options!),
                (engine, o) => HeadlessPilot.For(Environment.GetEnvironmentVariable(HeadlessPilot.Variable), engine, o));
    }
}
