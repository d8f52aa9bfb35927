using System.Runtime.InteropServices;

namespace FlyingCar.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to close the way the window's close button does: the frame
/// loop ends after the frame, the store is flushed and the program exits 0. A second signal of any of the
/// three, while the first is being handled, ends the process at once (a game stuck in a frame can still
/// be stopped with Ctrl+C). A signal the program was started ignoring stays ignored, as the runtime leaves it:
/// a background job of a script ignores SIGINT, and a program under nohup SIGHUP.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile int received;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not on this platform (SIGHUP on Windows): its default stays.
            }
        }
    }

    /// <summary>A signal has asked the game to close.</summary>
    public bool Requested => received != 0;

    /// <summary>The first signal's name, for the closing line.</summary>
    public string? SignalName { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref received, 1, 0) != 0)
            return; // the second one: let the default end the process
        SignalName = context.Signal.ToString();
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }
}
