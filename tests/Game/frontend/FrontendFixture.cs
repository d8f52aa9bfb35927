using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Tests.Game;

/// <summary>
/// A headless engine with the menu scene registered, a fresh data folder and a recording host.
/// Class-wide game state is reset, so each test starts as a new run of the game.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const float StartImageSeconds = 2f;

    /// <param name="readOnlyData">The data folder takes no files: the store only reads.</param>
    public MenuFixture(bool withHost = true, Action<PreferenceStore>? seedPrefs = null, bool readOnlyData = false)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-front-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        ClassWideState.ResetAll();
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory, DataFolderReadOnly = readOnlyData });
        DesktopBindings.Install(Host.Engine);
        Host.Engine.MakeCurrent();
        seedPrefs?.Invoke(Host.Engine.Prefs);
        if (withHost)
        {
            Android = DesktopAndroidHost.Install(Host.Engine, DataDirectory);
            Android.AdvertSeconds = 0.5f;
        }
        MenuScene.Register(Host.Engine);
    }

    public HeadlessHost Host { get; }
    public DesktopAndroidHost? Android { get; }
    public string DataDirectory { get; }
    public GameEngine Engine => Host.Engine;
    public IReadOnlyList<string> Events => Android?.Events ?? Array.Empty<string>();
    public PreferenceStore Prefs => Host.Engine.Prefs;

    /// <summary>The store as the next run of the game would read it from disk.</summary>
    public PreferenceStore StoredPrefs() => new(Path.Combine(DataDirectory, "prefs.dat"));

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
        ClassWideState.ResetAll();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
