using System.Security.Cryptography;
using System.Text;
using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>
/// What the start will need in a moment and can be done beside it from the first lines of Main: the one-off
/// set-up of the physics library, of the crypto library and JSON reader the preferences read their file with (all
/// done inside the engine's build otherwise, on the way to the first frame) and of the console's writers, and a
/// quiet compose table for the window. Nothing here changes what the program does later: what is set up ahead is
/// only found set up when it is asked for, and whatever fails here fails again, with its own message, where it is
/// really needed.
/// </summary>
internal static unsafe class EarlyStart
{
    /// <summary>
    /// Starts the work on two threads of its own (the thread pool is not up this early), one for the physics
    /// library and one for what the preferences read their file with, since the engine's build needs the first
    /// a moment before the second; returns at once.
    /// </summary>
    public static void Begin(IReadOnlyList<string> args)
    {
        if (!args.Contains("--headless") && !args.Contains("--help"))
            QuietComposeTable(Environment.GetEnvironmentVariable, SetEnvironment);
        new Thread(() =>
        {
            // The thread pool, which the start hands its first work to a few milliseconds from now, is set up here.
            Task.Run(static () => { });
            HeadStart(PhysicsWorld.PrepareLibrary);
        })
        { IsBackground = true, Name = "early start: physics" }.Start();
        // The first hash loads and sets up OpenSSL (about 10 ms), the first JSON document the reader (about 20 ms).
        new Thread(() =>
        {
            HeadStart(PreferenceStore.PrepareLibraries);
            // Then the console's writers, well before the first line the start prints.
            GuardedWriter.Prepare();
        })
        { IsBackground = true, Name = "early start: preferences" }.Start();
    }

    private static void HeadStart(Action prepare)
    {
        try
        {
            prepare();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or CryptographicException or TypeInitializationException)
        {
            // Only a head start.
        }
    }

    /// <summary>
    /// X11's input method reads the locale's whole compose table (thousands of lines, about 40 ms here) inside
    /// raylib's InitWindow. The table only turns key sequences into typed text, and the game reads keys, never
    /// typed text; so unless the player chose a compose file of their own, the window gets an empty one. Runs
    /// before any thread of ours starts, since it sets the process environment. Returns whether it set it.
    /// </summary>
    internal static bool QuietComposeTable(Func<string, string?> environment, Func<string, string, bool> setEnvironment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return false;
        if (!string.IsNullOrEmpty(environment("XCOMPOSEFILE")))
            return false;
        return setEnvironment("XCOMPOSEFILE", "/dev/null");
    }

    /// <summary>Sets a variable in the process environment native libraries read (the runtime's own setter does not reach them).</summary>
    private static bool SetEnvironment(string name, string value)
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libc.so.6", out IntPtr libc) ||
            !System.Runtime.InteropServices.NativeLibrary.TryGetExport(libc, "setenv", out IntPtr address))
            return false;
        var setenv = (delegate* unmanaged<byte*, byte*, int, int>)address;
        byte[] n = Encoding.UTF8.GetBytes(name + "\0");
        byte[] v = Encoding.UTF8.GetBytes(value + "\0");
        fixed (byte* pn = n)
        fixed (byte* pv = v)
            return setenv(pn, pv, 1) == 0;
    }
}
