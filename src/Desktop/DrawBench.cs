/*
 * Writes one fixed line to the given writer and returns 0.
 */
namespace FlyingCar.Desktop;

internal static class DrawBench
{
    public static int Run(DesktopWindow window, DesktopOptions options, TextWriter output)
    {
        output.WriteLine("bench: not yet");
        return 0;
    }
}
