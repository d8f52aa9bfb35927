using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>Creates the engine for the command line's options and loads the first scene.</summary>
internal static class Startup
{
    public const int MenuScene = 0;
    public const int LevelScene = 1;

    /// <summary>The Java class whose static SDK_INT field tells the game the Android version.</summary>
    public const string AndroidVersionClass = "android.os.Build$VERSION";

    public static GameEngine CreateEngine(DesktopOptions options, string dataFolder)
    {
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataFolder });
        if (options.AndroidSdk is int sdk)
            engine.Bridge.SetStaticInt(AndroidVersionClass, "SDK_INT", sdk);
        RegisterScenes(engine);
        return engine;
    }

    private static void RegisterScenes(GameEngine engine)
    {
        // The game's menu scene (0) is registered here once FlyingCar.Game has it.
        FlyingCar.Game.LevelScene.Register(engine);
        DemoScene.Register(engine);
    }

    /// <summary>Loads the scene the options ask for; returns a line for the user when it had to fall back.</summary>
    public static string? LoadFirstScene(GameEngine engine, DesktopOptions options)
    {
        if (!options.Demo && options.Level is int level && engine.HasScene(LevelScene))
        {
            FlyingCar.Game.mainmenu.levelSelected = level;
            engine.LoadSceneNow(LevelScene);
            return null;
        }
        if (options.Demo || !engine.HasScene(MenuScene))
        {
            engine.LoadSceneNow(DemoScene.BuildIndex);
            return options.Demo ? null : "the game's scenes are not in this build; showing the demo scene";
        }
        if (options.Level is int && engine.HasScene(LevelScene))
        {
            engine.LoadSceneNow(LevelScene);
            return null;
        }
        engine.LoadSceneNow(MenuScene);
        return null;
    }
}
