using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;

namespace FlyingCar.Tests.Game;

/// <summary>
/// A level or chase level on a headless host at 60 frames a second with the run recorder on, as the desktop sets
/// it up (its bindings, its host), and a data folder of its own that holds the store's <c>replays/</c>.
/// </summary>
internal sealed class RunKit : IDisposable
{
    /// <param name="fitsCanvases">Step as the desktop does, fitting the canvases to the screen around each frame.</param>
    public RunKit(RunMode mode, int number, Action<PreferenceStore>? prefs = null, bool fitsCanvases = true)
    {
        FitsCanvases = fitsCanvases;
        ClassWideState.ResetAll();
        Dir = Path.Combine(Path.GetTempPath(), "flyingcar-runs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = Dir });
        var engine = Host.Engine;
        engine.MakeCurrent();
        engine.Prefs.SetInt(PrefKeys.GameHelp, 1);
        engine.Prefs.SetString(PrefKeys.Control, PrefKeys.ControlButton);
        prefs?.Invoke(engine.Prefs);
        DesktopReplays.Install(engine, Dir);
        Store = new RunStore(Dir, DesktopReplays.Build, Lines.Add);
        Recorder = RunRecorder.Install(engine, DesktopReplays.Build, Store, fitsCanvases);
        Recorder.RunFinished += Runs.Add;
        Host.RegisterScene(SceneIndex.Menu, "MainMenu", _ => new SceneObject("MenuRoot"));
        Level = LevelScene.Register(engine);
        Chase = ChaseScene.Register(engine);
        mainmenu.levelSelected = number;
        Host.Load(mode == RunMode.Chase ? SceneIndex.Chase : SceneIndex.Level);
        Fit();
    }

    public bool FitsCanvases { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>Every run finished so far, in order.</summary>
    public List<RunRecord> Runs { get; } = new();

    /// <summary>One frame, the canvases fitted to the screen before and after it where the kit does that.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Fit();
            Host.Step();
            Fit();
        }
    }

    /// <summary>Taps a named button with a finger of the kit's own: on it for a frame, then lifted for a frame.</summary>
    public void Tap(string name)
    {
        Host.Press(name);
        Step();
        Host.Release(name);
        Step();
    }

    /// <summary>Holds a key for one frame.</summary>
    public void Press(Key key)
    {
        Host.HoldKey(key);
        Step();
        Host.ReleaseKey(key);
    }

    /// <summary>The window resized to <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Resize(float width, float height)
    {
        Engine.Ui.ScreenWidth = width;
        Engine.Ui.ScreenHeight = height;
    }

    private void Fit()
    {
        if (FitsCanvases)
            ScreenFit.Apply(Engine.Ui);
    }

    public string Dir { get; }
    public HeadlessHost Host { get; }
    public RunStore Store { get; }
    public RunRecorder Recorder { get; }
    public BuiltScene<LevelScene.Parts> Level { get; }
    public BuiltScene<ChaseScene.Parts> Chase { get; }
    public List<string> Lines { get; } = new();

    /// <summary>The autopilot of the scene just loaded.</summary>
    public Autopilot Pilot() => Level.Parts is { } level ? Autopilot.ForLevel(level) : Autopilot.ForChase(Chase.Parts!);

    /// <summary>Ends the run by going back to the menu, as the panels' menu buttons do; the run kept.</summary>
    public RunRecord Leave()
    {
        Host.Engine.LoadScene(SceneIndex.Menu);
        Step();
        return Recorder.Last!;
    }

    public void Dispose()
    {
        Host.Dispose();
        ClassWideState.ResetAll();
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
