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

    public bool QuitRequested => engine.QuitRequested;

    public void Update(float seconds)
    {
        engine.Ui.ScreenWidth = Raylib.GetScreenWidth();
        engine.Ui.ScreenHeight = Raylib.GetScreenHeight();
        ScreenFit.Apply(engine.Ui);
        window.Follow(engine);
        Pacing?.Follow(settings);
        // In the background (when the player wants it so) the game stands still: no frame, no sound.
        bool held = window.InBackground && DesktopSettings.PauseInBackground;
        if (!held)
        {
            input.Sample(engine, seconds);
            engine.Frame(seconds);
        }
        var camera = engine.Rendering.MainCamera;
        audio.Sync(engine.Audio, camera is null ? Vector3.Zero : camera.Transform.Position, held);
    }

    public void Draw(int width, int height)
    {
        world.Draw(engine, width, height);
        ScreenFit.Apply(engine.Ui); // canvases a scene load made this frame fit too
        ui.Draw(engine);
        if (settings.FrameCounter)
            counter.Draw(font, Raylib.GetFPS(), width, height);
    }

    public void Flush() => engine.Prefs.Flush();

    public string Describe() =>
        $"{world.DrawCalls} draws, {world.Culled} culled, {world.StaticChunkCount} static chunks of {world.StaticVertexCount} vertices ({world.FarPieces} drawn far), " +
        $"{engine.Rendering.Renderers.Count} renderers, {ui.WidgetsDrawn} widgets";

    public void Dispose()
    {
        engine.Log.Write(LogLevel.Info, audio.Ready
            ? $"audio: {audio.Started} sounds started"
            : "audio: no sound device, ran silently");
        audio.Dispose();
        ui.Dispose();
        world.Dispose();
        font.Dispose();
        shader.Dispose();
    }
}
