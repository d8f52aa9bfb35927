using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Tests.Game;

/// <summary>Stands in for the Android host: records every event text the game sends.</summary>
internal sealed class RecordingHost : IJavaHostObject
{
    public List<string> Events { get; } = new();

    public void Call(string method, string argument)
    {
        if (method == SendMsgAndroidUtil.methodNameStr)
            Events.Add(argument);
    }
}

/// <summary>
/// A headless engine with the menu scene registered, a fresh data folder and a recording host.
/// Class-wide game state is reset, so each test starts as a new run of the game.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const float StartImageSeconds = 2f;

    private readonly string dataDir;

    public MenuFixture(bool withHostClass = true, float asyncLoadSeconds = 0.5f)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "flyingcar-front-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        mainmenu.levelSelected = 1;
        SendMsgAndroidUtil.ResetClassState();
        ReciveAndroidMsgUtil.ResetClassState();
        Host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir, AsyncLoadSeconds = asyncLoadSeconds });
        if (withHostClass)
            Host.Engine.Bridge.RegisterClass(SendMsgAndroidUtil.JavaClassStr, () => Recorder);
        MenuScene.Register(Host.Engine);
    }

    public HeadlessHost Host { get; }
    public RecordingHost Recorder { get; } = new();
    public GameEngine Engine => Host.Engine;
    public List<string> Events => Recorder.Events;
    public PreferenceStore Prefs => Host.Engine.Prefs;

    /// <summary>Loads the menu scene and runs its first frame.</summary>
    public MenuFixture Start()
    {
        Host.Load(MenuScene.BuildIndex);
        Host.Step();
        return this;
    }

    /// <summary>Loads the menu and waits until the start-up image has gone.</summary>
    public MenuFixture StartAndWait()
    {
        Start();
        Host.StepSeconds(StartImageSeconds + 0.1f);
        return this;
    }

    public mainmenu Menu => Host.Get<mainmenu>("MainMenu");
    public maimmenuManager Garage => Host.Get<maimmenuManager>("GarageManager");
    public bool Active(string name) => Host.Find(name).ActiveInHierarchy;
    public bool ActiveSelf(string name) => Host.Find(name).ActiveSelf;

    public void Dispose()
    {
        Host.Dispose();
        SendMsgAndroidUtil.ResetClassState();
        ReciveAndroidMsgUtil.ResetClassState();
        mainmenu.levelSelected = 1;
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
