using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>Creates the engine for the command line's options, with the game's scenes and host, and loads the first scene.</summary>
internal static class Startup
{
    /// <param name="readOnly">The data folder takes no files: the preferences are read and never saved.</param>
    public static GameEngine CreateEngine(DesktopOptions options, string dataFolder, bool readOnly = false)
    {
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataFolder, DataFolderReadOnly = readOnly });
        // Q/E and a stick only stand in for tilting: a fresh install steers with the on-screen buttons.
        engine.Input.HasAccelerometer = false;
        // There is no Android runtime here: the version the game asks for exists only when given.
        if (options.AndroidSdk is int sdk)
            engine.Bridge.SetStaticInt(Device_Spec.VersionClass, "SDK_INT", sdk);
        // A quality asked for on the command line is the player's choice: kept, and it beats the device guess.
        if (options.Quality is int quality)
            engine.Prefs.SetInt(Device_Spec.QualityKey, quality);
        engine.MakeCurrent();
        Device_Spec.ApplyChosenQuality();
        // The host answers the game's bridge calls (event texts, rewarded adverts); without it those
        // calls fail as they would on a platform without the host layer.
        if (!options.NoHost)
            DesktopAndroidHost.Install(engine, dataFolder);
        // The keyboard and gamepad reach the player's car and guns, and the settings dialog gets the desktop's rows.
        DesktopBindings.Install(engine);
        // Every run of a level or chase is recorded; kept in the data folder where it takes files. The window
        // fits the canvases to the screen around each frame, a headless run does not.
        var store = readOnly ? null : new RunStore(dataFolder, DesktopReplays.Build, line => engine.Log.Write(LogLevel.Warning, line));
        var recorder = RunRecorder.Install(engine, DesktopReplays.Build, store, fitsCanvases: !options.Headless);
        // The records kept of the runs: best times checked by playback, the ghost, WATCH and WATCH BEST.
        RunViewer.Install(engine, recorder, store, DesktopReplays.Install);
        recorder.RunFinished += run => engine.Log.Write(LogLevel.Info,
            $"run kept: {run.Header.MissionName} {run.Header.Outcome.ToString().ToLowerInvariant()} in {run.Header.MissionSeconds:0.00} s ({run.Header.Frames} frames)");
        MenuScene.Register(engine);
        LevelScene.Register(engine);
        ChaseScene.Register(engine);
        DemoScene.Register(engine);
        return engine;
    }

    /// <summary>The scene <see cref="LoadFirstScene"/> loads for these options.</summary>
    public static int FirstSceneIndex(DesktopOptions options) =>
        options.Demo ? DemoScene.BuildIndex
        : options.Level is not null ? SceneIndex.Level
        : options.Chase is not null ? SceneIndex.Chase
        : SceneIndex.Menu;

    /// <summary>Loads the scene the options ask for; returns a line for the user when it had to fall back.</summary>
    public static string? LoadFirstScene(GameEngine engine, DesktopOptions options)
    {
        int scene = FirstSceneIndex(options);
        // A level or chase level named on the command line is started as if picked in the menu.
        if (!options.Demo && (options.Level ?? options.Chase) is int level)
            return DirectLevelStart.Start(engine, level, scene);
        engine.LoadSceneNow(scene);
        return null;
    }
}
