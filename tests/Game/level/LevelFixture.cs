using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Tests.Game;

/// <summary>
/// A small level scene for the level controller: a <see cref="gameManagers"/> with its panels, four dummy
/// player cars, the content groups, the ring guides, the host bridge components and two audio sources.
/// Build index 1 is this level scene, build index 0 an empty menu scene.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const string SceneMissionText = "scene's own mission text";
    public const int SceneRings = 5;
    public const int SceneCars = 7;
    public const string ManagerName = "GameManager";

    private readonly Action<gameManagers>? arrangeScene;

    private LevelFixture(bool withHost, float frameTime, Action<PreferenceStore>? seedPrefs, Action<gameManagers>? arrangeScene)
    {
        this.arrangeScene = arrangeScene;
        ClassWideState.ResetAll();
        DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory }, frameTime);
        DesktopBindings.Install(Host.Engine);
        Host.Engine.MakeCurrent();
        // A player who has seen the help: its slides hold the game. A test of the help seeds 0.
        Host.Engine.Prefs.SetInt(PrefKeys.GameHelp, 1);
        seedPrefs?.Invoke(Host.Engine.Prefs);
        if (withHost)
        {
            Android = DesktopAndroidHost.Install(Host.Engine, DataDirectory);
            Android.AdvertSeconds = 0.5f;
        }
        Host.RegisterScene(0, "MainMenu", _ => new SceneObject("MenuRoot"));
        Host.RegisterScene(1, "Level", BuildLevel);
    }

    public HeadlessHost Host { get; }
    public DesktopAndroidHost? Android { get; }
    public string DataDirectory { get; }
    public LevelPanels Panels { get; private set; } = null!;
    public PreferenceStore Prefs => Host.Engine.Prefs;
    public EngineLog Log => Host.Log;
    public gameManagers Gm => Host.Get<gameManagers>(ManagerName);

    /// <summary>Event texts the host received (none without a host).</summary>
    public IReadOnlyList<string> Events => Android?.Events ?? Array.Empty<string>();

    /// <summary>
    /// Loads the level scene for <paramref name="level"/> and runs its first frame (start steps, set-up,
    /// first GUI pass: the mission briefing). <paramref name="arrangeScene"/> changes the scene as built,
    /// before anything starts.
    /// </summary>
    public static LevelFixture Start(int level, bool withHost = true, float frameTime = 0.25f,
        Action<PreferenceStore>? seedPrefs = null, Action<gameManagers>? arrangeScene = null)
    {
        var f = new LevelFixture(withHost, frameTime, seedPrefs, arrangeScene);
        mainmenu.levelSelected = level;
        f.Host.Load(1);
        f.Host.Step();
        return f;
    }

    /// <summary>Starts the mission as the start button would, and runs the frame that shows the HUD.</summary>
    public void Play()
    {
        Gm.gameStart();
        Host.Step();
    }

    /// <summary>The parking zone reports the car (as its trigger does: 1, then flush).</summary>
    public void Park()
    {
        Prefs.SetInt("isParked", 1);
        Prefs.Flush();
    }

    public SceneObject Obj(string name) => Host.Find(name);

    private void BuildLevel(GameEngine engine)
    {
        var bridge = new SceneObject(ReciveAndroidMsgUtil.ObjectName);
        bridge.AddComponent<SendMsgAndroidUtil>();
        bridge.AddComponent<ReciveAndroidMsgUtil>();

        var go = new SceneObject(ManagerName);
        var gm = go.AddComponent<gameManagers>();
        Panels = LevelPanels.Build(gm);

        gm.ringsobject = new SceneObject("ringsobject");
        gm.carsobject = new SceneObject("carsobject");
        gm.level1 = Group("level1");
        gm.level2 = Group("level2");
        gm.level3 = Group("level3");
        gm.level4 = Group("level4");
        gm.level5 = Group("level5");
        gm.level6 = Group("level6");
        gm.level7 = Group("level7");
        gm.level8 = Group("level8");
        gm.level9 = Group("level9");
        gm.level10 = Group("level10");
        gm.car1 = Car("car1");
        gm.car2 = Car("car2");
        gm.car3 = Car("car3");
        gm.car4 = Car("car4");
        gm.level1r1 = Group("level1r1");
        gm.level1r2 = Group("level1r2");
        gm.level1r3 = Group("level1r3");

        // What the scene itself holds, seen when a level gets no set-up.
        gm.startMissionTxt.Content = SceneMissionText;
        gm.ringsToPassed = SceneRings;
        gm.cartodestroy = SceneCars;

        var music = new SceneObject("MusicSource").AddComponent<AudioSource>();
        music.Clip = LevelPanels.LoadingClip;
        var hidden = new SceneObject("HiddenSource");
        hidden.AddComponent<AudioSource>().Clip = LevelPanels.LoadingClip;
        hidden.SetActive(false);

        arrangeScene?.Invoke(gm);
    }

    private static SceneObject Group(string name)
    {
        var g = new SceneObject(name);
        g.SetActive(false);
        return g;
    }

    private static SceneObject Car(string name)
    {
        var c = new SceneObject(name);
        c.Transform.Position = new Vector3(1f, 2f, 3f);
        return c;
    }

    public void Dispose()
    {
        Host.Dispose();
        ClassWideState.ResetAll();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}
