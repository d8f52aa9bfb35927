using System.Runtime.InteropServices;

namespace FlyingCar.Desktop;

/// <summary>
/// Decides before raylib is touched whether a window can open: raylib's InitWindow crashes the
/// process when it cannot reach a display, instead of failing politely.
/// </summary>
internal static unsafe class Display
{
    public const string HeadlessHint = "run with --headless to play without a window";

    /// <summary>Why no window can open, judged from the environment alone; null when it looks fine.</summary>
    public static string? MissingReason(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        bool x11 = !string.IsNullOrEmpty(environment("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        if (!x11 && !wayland)
            return "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        if (!x11)
            return "WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X11 (XWayland)";
        return null;
    }

    /// <summary>The environment check, then an actual connection to the X server.</summary>
    public static string? MissingReason()
    {
        string? reason = MissingReason(Environment.GetEnvironmentVariable);
        if (reason is not null || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()))
            return reason;
        return ProbeX11(Environment.GetEnvironmentVariable("DISPLAY")!);
    }

    public static string Message(string reason) => $"FlyingCar: cannot open a window: {reason}; {HeadlessHint}.";

    private static string? ProbeX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            IntPtr connection = open(null);
            if (connection == IntPtr.Zero)
                return $"the X display '{display}' cannot be reached";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
