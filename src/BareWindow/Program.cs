using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace FlyingCar.BareWindow;

/// <summary>
/// The least a raylib program does before its first frame: opens a 1280x720 window with the sound device
/// opening beside it, draws one cleared frame and closes. It takes the shortcuts the game's program takes
/// that are only the environment (an empty X compose table, the sound device opened on another thread), so
/// the game is held against the quickest start of the same libraries. Prints the first frame's time after
/// the process started and the peak resident memory then, in the lines the game's <c>--stats</c> prints.
/// </summary>
internal static unsafe class Program
{
    private static int Main()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XCOMPOSEFILE")))
            SetEnvironment("XCOMPOSEFILE", "/dev/null");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var audio = Task.Run(Raylib.InitAudioDevice);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        long asked = Stopwatch.GetTimestamp();
        Raylib.InitWindow(1280, 720, "bare window");
        long opened = Stopwatch.GetTimestamp();
        audio.Wait();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare window: the window failed to open");
            return 1;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        long drawn = Stopwatch.GetTimestamp();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        double At(long mark) => ms - Stopwatch.GetElapsedTime(mark, drawn).TotalMilliseconds;
        Console.WriteLine($"bare window: first frame drawn {ms:0} ms after the program started; peak memory {PeakMiB():0.0} MiB; sound {(Raylib.IsAudioDeviceReady() ? "on" : "off")}");
        Console.WriteLine($"bare window: start, ms after the program started: window asked {At(asked):0}, window {At(opened):0}, first draw {ms:0}");
        if (Raylib.IsAudioDeviceReady())
            Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The process's peak resident memory so far (VmHWM), in MiB; 0 where the system does not say.</summary>
    private static double PeakMiB()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static void SetEnvironment(string name, string value)
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out IntPtr libc) || !NativeLibrary.TryGetExport(libc, "setenv", out IntPtr address))
            return;
        var setenv = (delegate* unmanaged<byte*, byte*, int, int>)address;
        byte[] n = Encoding.UTF8.GetBytes(name + "\0");
        byte[] v = Encoding.UTF8.GetBytes(value + "\0");
        fixed (byte* pn = n)
        fixed (byte* pv = v)
            setenv(pn, pv, 1);
    }
}
