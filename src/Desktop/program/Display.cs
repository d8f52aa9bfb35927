using System.Runtime.InteropServices;

namespace FlyingCar.Desktop;

/// <summary>
/// Decides whether a window can open, and keeps the display steady while raylib opens it.
/// raylib's InitWindow does not fail politely: when GLFW cannot create the window (no GLX on the X server,
/// say) it goes on to ask the missing window for its position and the process dies of a segmentation
/// fault. So the program connects to the X server itself first, checks that it offers GLX, and holds that
/// connection open until the window is up. Holding it matters: an X server resets when its last client
/// leaves, and a check that connected and left at once could make raylib's own connection, made a moment
/// later, land in that reset and fail.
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

    public static string Message(string reason) => $"FlyingCar: cannot open a window: {reason}; {HeadlessHint}.";

    /// <summary>
    /// Connects to the display for the time the window takes to open. Returns null with the reason when no
    /// window can open there; otherwise a connection to dispose once the window is up (or has failed).
    /// </summary>
    public static IDisposable? Connect(out string? reason)
    {
        reason = MissingReason(Environment.GetEnvironmentVariable);
        if (reason is not null)
            return null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new Held(IntPtr.Zero, IntPtr.Zero);
        return X11Connection.Open(Environment.GetEnvironmentVariable("DISPLAY")!, out reason);
    }

    private sealed class Held(IntPtr lib, IntPtr connection) : IDisposable
    {
        private IntPtr connection = connection;

        public void Dispose()
        {
            if (connection == IntPtr.Zero)
                return;
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            close(connection);
            connection = IntPtr.Zero;
            // libX11 stays loaded: GLFW uses the same library, and unloading it under a live client is asking for trouble.
        }
    }

    private static class X11Connection
    {
        public static IDisposable? Open(string display, out string? reason)
        {
            reason = null;
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
            {
                reason = "the X11 client library (libX11.so.6) is not installed";
                return null;
            }
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(lib, "XQueryExtension");
            IntPtr connection = open(null);
            if (connection == IntPtr.Zero)
            {
                reason = $"the X display '{Paths.Show(display)}' cannot be reached";
                return null;
            }
            var held = new Held(lib, connection);
            int opcode, evt, err;
            byte* glx = stackalloc byte[] { (byte)'G', (byte)'L', (byte)'X', 0 };
            if (query(connection, glx, &opcode, &evt, &err) == 0)
            {
                held.Dispose();
                reason = $"the X display '{Paths.Show(display)}' has no OpenGL support (no GLX extension)";
                return null;
            }
            return held;
        }
    }
}
