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
    private readonly GameEngine _engine;
    private readonly LitShader _shader;
    private readonly GameFont _font;
    private readonly WorldRenderer _world;
    private readonly UiPainter _ui;
    private readonly InputBridge _input = new();
    private readonly AudioBridge _audio;
    private readonly WindowSettings _window = new();

    public EngineLoop(GameEngine engine, bool audioReady)
        : this(engine, audioReady, new LitShader(), new GameFont(Paths.Font, 48))
    {
    }

    /// <summary>With the shader and the font made ahead (see <see cref="PrepareDrawing"/>); the loop owns them from here.</summary>
    public EngineLoop(GameEngine engine, bool audioReady, LitShader shader, GameFont font)
    {
        _engine = engine;
        _engine.Rendering.HasViewer = true;
        _shader = shader;
        _font = font;
        _world = new WorldRenderer(_shader);
        _ui = new UiPainter(_font, _world.Cache);
        _audio = new AudioBridge(audioReady);
    }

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

    public GameEngine Engine => _engine;
    public WorldRenderer World => _world;
    internal UiPainter Ui => _ui;

    public bool QuitRequested => _engine.QuitRequested;

    public void Update(float seconds)
    {
        _engine.Ui.ScreenWidth = Raylib.GetScreenWidth();
        _engine.Ui.ScreenHeight = Raylib.GetScreenHeight();
        ScreenFit.Apply(_engine.Ui);
        _window.Follow(_engine);
        // In the background (when the player wants it so) the game stands still: no frame, no sound.
        bool held = _window.InBackground && DesktopSettings.PauseInBackground;
        if (!held)
        {
            _input.Sample(_engine.Input, seconds);
            _engine.Frame(seconds);
        }
        var camera = _engine.Rendering.MainCamera;
        _audio.Sync(_engine.Audio, camera is null ? Vector3.Zero : camera.Transform.Position, held);
    }

    public void Draw(int width, int height)
    {
        _world.Draw(_engine, width, height);
        ScreenFit.Apply(_engine.Ui); // canvases a scene load made this frame fit too
        _ui.Draw(_engine);
    }

    public void Flush() => _engine.Prefs.Flush();

    public string Describe() =>
        $"{_world.DrawCalls} draws, {_world.Culled} culled, {_world.StaticChunkCount} static chunks of {_world.StaticVertexCount} vertices ({_world.FarPieces} drawn far), " +
        $"{_engine.Rendering.Renderers.Count} renderers, {_ui.WidgetsDrawn} widgets";

    public void Dispose()
    {
        _engine.Log.Write(LogLevel.Info, _audio.Ready
            ? $"audio: {_audio.Started} sounds started"
            : "audio: no sound device, ran silently");
        _audio.Dispose();
        _ui.Dispose();
        _world.Dispose();
        _font.Dispose();
        _shader.Dispose();
    }
}
