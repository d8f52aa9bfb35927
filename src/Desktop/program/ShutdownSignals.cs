using System.Runtime.InteropServices;

namespace FlyingCar.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the program to close the way the window's close button does, whatever it is
/// running (the game in a window or headless, a benchmark, the autopilot's pictures): the run ends after the
/// frame it is in, its stores are saved and the program exits. A second signal of any of the three, while the
/// first is being handled, ends the process at once (a run stuck in a frame can still be stopped with Ctrl+C).
/// SIGHUP and SIGINT that the program was started ignoring stay ignored, as the runtime leaves them: a program
/// under nohup keeps running when its terminal goes, a background job of a script ignores Ctrl+C. SIGTERM
/// cannot be kept ignored: the .NET runtime takes it over before the program's first line runs.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly CancellationTokenSource stop = new();
    private volatile int received;

    public ShutdownSignals()
        : this(register: true)
    {
    }

    /// <summary>With <paramref name="register"/> false, nothing is registered: a test hands signals to <see cref="OnSignal"/>.</summary>
    internal ShutdownSignals(bool register)
    {
        if (!register)
            return;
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

    /// <summary>A signal has asked the program to close.</summary>
    public bool Requested => received != 0;

    /// <summary>
    /// Cancelled by the first signal: loops that run frames of their own (the benchmarks, the pictures) end
    /// through <see cref="CancellationToken.ThrowIfCancellationRequested"/> after their frame.
    /// </summary>
    public CancellationToken Stop => stop.Token;

    /// <summary>The first signal's name, for the closing line.</summary>
    public string? SignalName { get; private set; }

    /// <summary>The first signal is taken (the run closes itself); a later one is left to end the process.</summary>
    internal void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref received, 1, 0) != 0)
            return; // the second one: let the default end the process
        SignalName = context.Signal.ToString();
        context.Cancel = true;
        stop.Cancel();
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
        stop.Dispose();
    }
}
