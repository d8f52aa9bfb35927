using System.Diagnostics;
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// One engine inside the window: input in, an engine frame (its fixed physics steps run inside),
/// sound out, then the world and the widgets drawn.
/// </summary>
internal sealed class EngineLoop : IWindowLoop, IDisposable
{
    private readonly GameEngine engine;
    private readonly LitShader shader;
    private readonly GameFont font;
    private readonly WorldRenderer world;
    private readonly UiPainter ui;
    private readonly InputBridge input = new();
    private readonly AudioBridge audio;
    private readonly WindowSettings window = new();
    private readonly PlayerSettings settings;
    private readonly FrameCounter counter = new();
    private readonly ScaledWorld scaled = new();
    private readonly ResolutionScaler scaler = new();
    private long frameStarted, lastDrawn;

    public EngineLoop(GameEngine engine, bool audioReady)
        : this(engine, audioReady, new LitShader(), new GameFont(Paths.Font, 48))
    {
    }

    /// <summary>With the shader and the font made ahead (see <see cref="PrepareDrawing"/>); the loop owns them from here.</summary>
    public EngineLoop(GameEngine engine, bool audioReady, LitShader shader, GameFont font)
    {
        this.engine = engine;
        this.engine.Rendering.HasViewer = true;
        this.shader = shader;
        this.font = font;
        world = new WorldRenderer(this.shader);
        ui = new UiPainter(this.font, world.Cache);
        audio = new AudioBridge(audioReady);
        settings = PlayerSettings.Of(engine);
        settings.UseDefault(Settings.DynamicResolution, GlDriver.SoftwareRenderer ? 1 : 0);
    }

    /// <summary>
    /// The frame-rate cap and vertical sync of the player's settings, followed every frame; null (the draw
    /// benchmarks) leaves the window's pacing as it is.
    /// </summary>
    public FramePacing? Pacing { get; set; }

    /// <summary>
    /// The drawing's own set-up, which needs the window but no engine: the shader, the font, and the shader
    /// variants the first frame would otherwise compile (see <see cref="DrawingWarmUp"/>) for as long as
    /// <paramref name="engineReady"/> says the engine is not.
    /// </summary>
    public static (LitShader Shader, GameFont Font) PrepareDrawing(Func<bool> engineReady)
    {
        var shader = new LitShader();
        var font = new GameFont(Paths.Font, 48);
        DrawingWarmUp.Run(shader, font, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), engineReady);
        return (shader, font);
    }

    public GameEngine Engine => engine;

    public KeyRouter? Keys => KeyRouter.Of(engine);
    public WorldRenderer World => world;
    internal UiPainter Ui => ui;

    /// <summary>The scale the world is drawn at, chosen frame by frame while dynamic resolution is on.</summary>
    internal ResolutionScaler Scaler => scaler;

    internal ScaledWorld Scaled => scaled;

    /// <summary>When set, the world is drawn at this step of <see cref="ResolutionScaler.Steps"/> whatever the setting (pictures of each step).</summary>
    internal int? HeldStep { get; set; }

    public bool QuitRequested => engine.QuitRequested || stepsOver;

    /// <summary>
    /// When set, each window frame runs this instead of the devices' input and a frame of the window's length (a
    /// recorded run played back, which sets its own input, frame length and screen size); false once it has no
    /// frame left, which closes the window.
    /// </summary>
    public Func<bool>? Stepper { get; init; }

    private bool stepsOver;

    /// <summary>Runs after the devices' input is taken and before the frame (a stand-in player setting its keys).</summary>
    public Action? BeforeFrame { get; init; }

    /// <summary>Runs after each frame, before it is drawn.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>When set, the length each frame is given from the time the window took for it (a stand-in player's clock).</summary>
    public Func<float, float>? FrameSeconds { get; init; }

    public void Update(float seconds)
    {
        frameStarted = Stopwatch.GetTimestamp();
        if (Stepper is { } step)
        {
            stepsOver = !step();
            var eye = engine.Rendering.MainCamera;
            audio.Sync(engine.Audio, eye is null ? Vector3.Zero : eye.Transform.Position, false);
            return;
        }
        engine.Ui.ScreenWidth = Raylib.GetScreenWidth();
        engine.Ui.ScreenHeight = Raylib.GetScreenHeight();
        ScreenFit.Apply(engine.Ui);
        window.Follow(engine);
        Pacing?.Follow(settings);
        // In the background (when the player wants it so) the game stands still: no frame, no sound.
        bool held = window.InBackground && DesktopSettings.PauseInBackground;
        if (!held)
        {
            if (FrameSeconds is { } clock)
                seconds = clock(seconds);
            input.Sample(engine, seconds);
            BeforeFrame?.Invoke();
            engine.Frame(seconds);
            AfterFrame?.Invoke();
        }
        var camera = engine.Rendering.MainCamera;
        audio.Sync(engine.Audio, camera is null ? Vector3.Zero : camera.Transform.Position, held);
    }

    public void Draw(int width, int height)
    {
        bool dynamic = settings.DynamicResolution;
        if (!dynamic)
            scaler.Reset();
        scaled.Draw(world, engine, width, height, HeldStep ?? scaler.Step);
        ScreenFit.Apply(engine.Ui); // canvases a scene load made this frame fit too
        ui.Draw(engine);
        if (settings.FrameCounter)
            counter.Draw(font, Raylib.GetFPS(), width, height);
        if (dynamic)
            ChooseScale();
        else
            frameStarted = lastDrawn = 0;
    }

    /// <summary>
    /// The frame's own work, from the start of its update (or, where nothing updated through this loop, the end of
    /// the last one's drawing) to its drawing done, against the frame-rate cap's budget (60 fps without a cap).
    /// </summary>
    private void ChooseScale()
    {
        // The drawing is timed to its end, not to where it was handed over: a software renderer does most of its
        // work after that, inside the swap.
        Rlgl.DrawRenderBatchActive();
        GlDriver.Finish();
        long now = Stopwatch.GetTimestamp();
        long from = frameStarted != 0 ? frameStarted : lastDrawn;
        int fps = settings.FrameCapFps;
        if (from != 0)
            scaler.Next(Stopwatch.GetElapsedTime(from, now).TotalSeconds, 1.0 / (fps > 0 ? fps : 60));
        lastDrawn = now;
        frameStarted = 0;
    }

    public void Flush() => engine.Prefs.Flush();

    public string Describe() =>
        $"{world.DrawCalls} draws, {world.Culled} culled, {world.StaticChunkCount} static chunks of {world.StaticVertexCount} vertices ({world.FarPieces} drawn far), " +
        $"{engine.Rendering.Renderers.Count} renderers, {ui.WidgetsDrawn} widgets, world drawn at {scaled.Width}x{scaled.Height}";

    public void Dispose()
    {
        engine.Log.Write(LogLevel.Info, audio.Ready
            ? $"audio: {audio.Started} sounds started"
            : "audio: no sound device, ran silently");
        audio.Dispose();
        ui.Dispose();
        scaled.Dispose();
        world.Dispose();
        font.Dispose();
        shader.Dispose();
    }
}
