using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Tests.Game;

/// <summary>The real chase scene on a headless host at 60 frames a second, with its own data folder.</summary>
internal sealed class ChaseSceneKit : IDisposable
{
    private readonly string dir;

    /// <summary>
    /// Loads chase <paramref name="level"/> (none for 0) and runs its first frame, the briefing; unless told to
    /// stay on it, presses START and runs the frame that opens the HUD. <paramref name="prefs"/> seeds the preferences first.
    /// </summary>
    public ChaseSceneKit(int level, bool withMenu = false, bool briefing = false, Action<PreferenceStore>? prefs = null)
    {
        ClassWideState.ResetAll();
        dir = Path.Combine(Path.GetTempPath(), "flyingcar-chase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        prefs?.Invoke(Host.Engine.Prefs);
        DesktopBindings.Install(Host.Engine);
        Host.Engine.MakeCurrent();
        Android = DesktopAndroidHost.Install(Host.Engine, dir);
        if (withMenu)
            MenuScene.Register(Host.Engine);
        else
            Host.RegisterScene(0, "MainMenu", _ => new SceneObject("MenuRoot"));
        LevelScene.Register(Host.Engine);
        Chase = ChaseScene.Register(Host.Engine);
        if (level > 0)
        {
            mainmenu.levelSelected = level;
            Host.Load(ChaseScene.BuildIndex);
            Host.Step();
            if (!briefing)
                Play();
        }
    }

    public HeadlessHost Host { get; }
    public DesktopAndroidHost Android { get; }
    public BuiltScene<ChaseScene.Parts> Chase { get; }
    public ChaseScene.Parts Parts => Chase.Parts!;
    public PlayerCarRig Rig => Parts.Cars;
    public FlyingCarControls Car => Rig.Active;
    public PreferenceStore Prefs => Host.Engine.Prefs;

    /// <summary>Presses the briefing's START and runs the frame that opens the HUD.</summary>
    public void Play()
    {
        Host.Click(ChasePanels.StartButton);
        Host.Step();
    }

    public IEnumerable<ChaseTarget> Of(ChaseKind kind) => Parts.Enemies.Where(e => e.kind == kind);

    public void Dispose()
    {
        Host.Dispose();
        ClassWideState.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
