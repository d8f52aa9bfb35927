using System.Runtime.InteropServices;

namespace FlyingCar.Desktop;

/// <summary>
/// Two things of the OpenGL driver raylib opened that raylib does not pass on: the renderer's name (to tell a
/// software rasterizer such as llvmpipe from a graphics card) and waiting until everything drawn so far is on the
/// back buffer (so a frame's own drawing can be timed apart from the swap's wait). Both are core OpenGL 1.1 entry
/// points, exported by the system's GL library itself; where it cannot be found the name is empty and the wait
/// does nothing.
/// </summary>
internal static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;

    private static readonly delegate* unmanaged<uint, byte*> GetStringEntry;
    private static readonly delegate* unmanaged<void> FinishEntry;

    static GlDriver()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var gl))
                continue;
            if (NativeLibrary.TryGetExport(gl, "glGetString", out var s))
                GetStringEntry = (delegate* unmanaged<uint, byte*>)s;
            if (NativeLibrary.TryGetExport(gl, "glFinish", out var f))
                FinishEntry = (delegate* unmanaged<void>)f;
            return;
        }
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    /// <summary>The renderer's name as the driver gives it ("llvmpipe (LLVM 15.0.7, 256 bits)"), or "" without a window.</summary>
    public static string Renderer
    {
        get
        {
            if (GetStringEntry is null)
                return "";
            var text = GetStringEntry(GlRenderer);
            return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
    }

    /// <summary>Whether the window's renderer draws on the processor; read once, with the first window's context current.</summary>
    public static bool SoftwareRenderer => software ??= IsSoftware(Renderer);

    private static bool? software;

    /// <summary>True when the renderer named so draws on the processor: Mesa's llvmpipe, softpipe or swrast.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Waits until the driver has drawn everything it was given.</summary>
    public static void Finish()
    {
        if (FinishEntry is not null)
            FinishEntry();
    }
}
