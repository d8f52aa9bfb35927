using FlyingCar.Engine;
using FlyingCar.Game;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>What runs inside the window, one frame at a time.</summary>
internal interface IWindowLoop
{
    /// <summary>Advances by <paramref name="seconds"/> of real time (already clamped after stalls).</summary>
    void Update(float seconds);

    /// <summary>Draws the frame; called between BeginDrawing and EndDrawing.</summary>
    void Draw(int width, int height);

    /// <summary>The game asked to close.</summary>
    bool QuitRequested { get; }

    /// <summary>A line about what the last frame drew, for --stats.</summary>
    string Describe();

    /// <summary>The window is going away or into the background: save what needs saving.</summary>
    void Flush();

    /// <summary>The keys of the loop's engine, as the player bound them; null where the loop has none.</summary>
    KeyRouter? Keys => null;
}

/// <summary>Where frame time goes, summed over a couple of seconds (only with --stats).</summary>
internal sealed class FrameStats
{
    public enum Phase { Start, Updated, Drawn, Presented }

    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private double start, update, draw, present, windowStart;
    private int frames;

    public bool Due => clock.Elapsed.TotalSeconds - windowStart >= 2.0;

    public void Mark(Phase phase)
    {
        double now = clock.Elapsed.TotalMilliseconds;
        switch (phase)
        {
            case Phase.Start: start = now; break;
            case Phase.Updated: update += now - start; start = now; break;
            case Phase.Drawn: draw += now - start; start = now; break;
            case Phase.Presented: present += now - start; frames++; break;
        }
    }

    public string Report(string scene)
    {
        double seconds = clock.Elapsed.TotalSeconds - windowStart;
        int n = Math.Max(1, frames);
        string line = $"stats: {frames / seconds:0.0} fps, update {update / n:0.00} ms, draw {draw / n:0.00} ms, present {present / n:0.00} ms; {scene}";
        windowStart = clock.Elapsed.TotalSeconds;
        update = draw = present = 0;
        frames = 0;
        return line;
    }
}

/// <summary>
/// The native window: opening it (or saying clearly why it cannot), the frame clock, the
/// full-screen and screenshot keys, and the audio device (which may well not exist).
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    /// <summary>After a stall (a drag, a minimised window) the game moves on by at most this much.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>The window's title, as the system's task bar and window list show it.</summary>
    public const string WindowTitle = "Flying Car";

    private readonly DesktopOptions options;
    private readonly string dataFolder;
    private bool wasFocused = true;

    private DesktopWindow(DesktopOptions options, string dataFolder)
    {
        this.options = options;
        this.dataFolder = dataFolder;
    }

    public bool AudioReady { get; private set; }

    public int FramesDrawn { get; private set; }

    /// <summary>Opens the window, or returns null after printing why it could not.</summary>
    public static DesktopWindow? Open(DesktopOptions options, string dataFolder, TextWriter error)
    {
        // Held until the window is up; see Display for why.
        using var display = Display.Connect(out string? reason);
        if (display is null)
        {
            error.WriteLine(Display.Message(reason ?? "the display cannot be reached"));
            return null;
        }

        // raylib writes its own F12 capture into the working directory it finds when the window opens:
        // make that the screenshots folder. Every path the program uses is absolute by now. Without that
        // folder F12 still works, into whatever the working directory is.
        try
        {
            Directory.CreateDirectory(Screenshot.Folder(dataFolder));
            Directory.SetCurrentDirectory(Screenshot.Folder(dataFolder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"FlyingCar: no screenshots folder in {Paths.Show(dataFolder)} ({EngineLog.OneLine(e.Message)}); F12 may not keep its pictures");
        }

        // raylib prints its own lines on stdout; only its errors are for the player (a missing sound device, its
        // commonest warning, the program says in a line of its own).
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // The sound device takes about as long to open as the window and needs nothing of it: open both at once.
        var audio = Task.Run(Raylib.InitAudioDevice);
        // The draw bench wants frames as fast as they come; otherwise follow the display.
        var flags = ConfigFlags.ResizableWindow;
        if (!options.BenchDraw && !options.BenchDrawLevel)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Never smaller than the size every screen of the game fits (see ScreenFit).
        StartMarks.Mark("window asked");
        Raylib.InitWindow(Math.Max(options.Width, ScreenFit.MinWidth), Math.Max(options.Height, ScreenFit.MinHeight), WindowTitle);
        StartMarks.Mark("window");
        audio.Wait();
        StartMarks.Mark("sound device");
        if (!Raylib.IsWindowReady())
        {
            if (Raylib.IsAudioDeviceReady())
                Raylib.CloseAudioDevice();
            error.WriteLine(Display.Message("the window failed to open"));
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(ScreenFit.MinWidth, ScreenFit.MinHeight);
        if (!options.BenchDraw && !options.BenchDrawLevel)
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(hz is >= 30 and <= 360 ? hz : 60);
        }
        if (options.Fullscreen)
            Raylib.ToggleBorderlessWindowed();

        var window = new DesktopWindow(options, dataFolder);
        window.OpenAudio();
        return window;
    }

    private void OpenAudio()
    {
        // Without a sound device raylib logs the failure and every later audio call is a no-op,
        // except a few that crash: everything audio checks IsAudioDeviceReady first. It was opened
        // next to the window.
        AudioReady = Raylib.IsAudioDeviceReady();
        if (!AudioReady)
            Console.Error.WriteLine("FlyingCar: no sound device; running silently");
    }

    /// <summary>
    /// Runs until the window closes, the game quits, a signal asks to stop or the frame budget is spent.
    /// Whatever ends it, the loop's final flush runs.
    /// </summary>
    public void Run(IWindowLoop loop, ShutdownSignals? signals = null)
    {
        try
        {
            RunFrames(loop, signals);
        }
        finally
        {
            loop.Flush();
        }
    }

    private void RunFrames(IWindowLoop loop, ShutdownSignals? signals)
    {
        double previous = Raylib.GetTime();
        var stats = options.Stats ? new FrameStats() : null;
        while (!Raylib.WindowShouldClose() && !loop.QuitRequested && signals?.Requested != true)
        {
            double now = Raylib.GetTime();
            stats?.Mark(FrameStats.Phase.Start);
            float dt = Math.Clamp((float)(now - previous), 0f, MaxFrameSeconds);
            previous = now;

            TrackFocus(loop);
            loop.Update(dt);
            HandleWindowKeys(loop);
            if (FramesDrawn == 0)
                StartMarks.Mark("first update");
            stats?.Mark(FrameStats.Phase.Updated);

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            loop.Draw(w, h);
            Rlgl.DrawRenderBatchActive();
            stats?.Mark(FrameStats.Phase.Drawn);
            if (FramesDrawn == 0)
                StartMarks.Mark("first draw");
            FramesDrawn++;
            bool lastFrame = options.Frames is int n && FramesDrawn >= n;
            if (lastFrame && options.ScreenshotPath is { } path)
                SaveScreenshot(path);
            Raylib.EndDrawing();
            if (FramesDrawn == 1 && stats is not null)
            {
                double ms = StartMarks.SinceProcessStart;
                Console.WriteLine($"FlyingCar: first frame drawn {ms:0} ms after the program started; {StartMarks.DescribeMemory()}");
                Console.WriteLine($"FlyingCar: start, ms after the program started: {StartMarks.Describe()}");
            }
            ShowIconWhenDrawn();
            if (screenshotRequested)
            {
                // raylib captured this frame in EndDrawing; give the file the game's name.
                screenshotRequested = false;
                try
                {
                    if (!Screenshot.AdoptRaylibCapture(dataFolder, screenshotPresses++))
                        Console.Error.WriteLine("FlyingCar: the screenshot was not written");
                }
                catch (IOException e)
                {
                    Console.Error.WriteLine($"FlyingCar: could not keep the screenshot: {e.Message}");
                }
            }
            stats?.Mark(FrameStats.Phase.Presented);
            if (stats is not null && stats.Due)
                Console.WriteLine(stats.Report(loop.Describe()));
            if (lastFrame)
                break;
        }
    }

    private bool screenshotRequested;
    private int screenshotPresses;
    private Task<FlyingCar.Engine.Texture2D[]>? iconDrawing;
    private bool iconShown;

    /// <summary>
    /// Draws the game's icon now, on this thread, and gives it to the window: for a window whose frames are not
    /// run by <see cref="Run"/>.
    /// </summary>
    public void ShowIcon()
    {
        iconShown = true;
        GameIcon.SetOnWindow(DrawIcons());
    }

    private static FlyingCar.Engine.Texture2D[] DrawIcons() => GameIcon.Sizes.Select(GameIcon.Draw).ToArray();

    /// <summary>
    /// The icon is drawn on a pool thread once the first frame is up, and given to the window after the frame in
    /// which it is ready: drawing it takes 45-95 ms of a core, which beside the window's opening held up the start.
    /// </summary>
    private void ShowIconWhenDrawn()
    {
        if (iconShown)
            return;
        if (iconDrawing is null)
        {
            iconDrawing = Task.Run(DrawIcons);
            return;
        }
        if (!iconDrawing.IsCompleted)
            return;
        iconShown = true;
        if (iconDrawing.IsCompletedSuccessfully)
            GameIcon.SetOnWindow(iconDrawing.Result);
        else
            Console.Error.WriteLine($"FlyingCar: the window keeps the system's icon ({EngineLog.OneLine(iconDrawing.Exception?.InnerException?.Message ?? "not drawn")})");
    }

    /// <summary>Full screen and screenshot, on the keys bound to them (F11 and F12 where nothing is bound).</summary>
    private void HandleWindowKeys(IWindowLoop loop)
    {
        var keys = loop.Keys;
        if (keys?.WentDown(PlayerAction.FullScreen) ?? Raylib.IsKeyPressed(KeyboardKey.F11))
            Raylib.ToggleBorderlessWindowed();
        if (keys?.WentDown(PlayerAction.Screenshot) ?? Raylib.IsKeyPressed(KeyboardKey.F12))
            screenshotRequested = true;
    }

    private void TrackFocus(IWindowLoop loop)
    {
        bool focused = Raylib.IsWindowFocused();
        if (wasFocused && !focused)
            loop.Flush();
        wasFocused = focused;
    }

    private static void SaveScreenshot(string path)
    {
        if (Screenshot.Save(path, out string? problem))
            Console.WriteLine($"FlyingCar: screenshot saved to {Paths.Show(Path.GetFullPath(path))}");
        else
            Console.Error.WriteLine($"FlyingCar: could not write the screenshot {Paths.Show(path)}: {problem}");
    }

    public void Dispose()
    {
        if (AudioReady)
            Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }
}
