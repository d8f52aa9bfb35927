/*
 * Photographs the desktop settings dialog and level 1 by driving the real game scenes with
 * scripted frames and taps. Run first makes one picture per settings page from the menu, then one
 * picture of level 1 per UI scale. Each session gets its engine from Fresh, registers and loads
 * its scenes, starts drawing, plays frames unseen and draws only the frame to be saved. The
 * sessions share class-wide state and reuse data folders, so each run is disposed before the next
 * begins.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using Raylib_cs;

namespace FlyingCar.Diagnostics;

/// <summary>
/// Pictures of the settings dialog, page by page, as a player opens it from the first menu, and of level 1 in
/// play at each UI scale, all at the window's size and each from a fresh data folder.
/// </summary>
internal static class SettingsShots
{
    public static int Run(DesktopWindow _, DesktopOptions options, TextWriter output, CancellationToken stop, FinalSaves saves)
    {
        string folder = Path.GetFullPath(options.SettingsShotsFolder!);
        Directory.CreateDirectory(folder);
        string size = $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";
        Pages(folder, size, stop, saves, output);
        foreach (var scale in Enum.GetValues<UiScale>())
            Level(folder, size, scale, stop, saves, output);
        return 0;
    }

    private static void Pages(string folder, string size, CancellationToken stop, FinalSaves saves, TextWriter output)
    {
        var (run, data) = Fresh(folder, "data-settings", stop, saves);
        // Disposal at the end of the method flushes the preferences and releases the drawing
        // before the engine.
        using var _ = run;
        var engine = run.Engine;
        DesktopAndroidHost.Install(engine, data);
        DesktopBindings.Install(engine);
        MenuScene.Register(engine);
        mainmenu.FirstRunSetup();
        engine.LoadSceneNow(SceneIndex.Menu);
        run.StartDrawing();
        // 180 steps of 1/60 s give the menu three seconds of game time before the tap.
        run.Frames(60 * 3);
        run.Tap("SettingsButton");
        foreach (var page in Enum.GetValues<SettingsPage>())
        {
            run.Tap(MenuDesktopSettings.TabName(page));
            run.Frames(5);
            string name = $"settings-{page.ToString().ToLowerInvariant()}-{size}.png";
            run.Draw(name);
            output.WriteLine(Path.Combine(folder, name));
        }
    }

    private static void Level(string folder, string size, UiScale scale, CancellationToken stop, FinalSaves saves, TextWriter output)
    {
        var (run, _) = Fresh(folder, "data-scale", stop, saves);
        using var __ = run;
        var engine = run.Engine;
        DesktopBindings.Install(engine);
        LevelScene.Register(engine);
        // Only an empty object stands in for the menu here, since this session never shows it.
        engine.RegisterScene(SceneIndex.Menu, "MainMenu", _ => new SceneObject("menu"));
        mainmenu.FirstRunSetup();
        engine.Prefs.SetInt(PrefKeys.GameHelp, 1);
        engine.Prefs.SetString(PrefKeys.Control, PrefKeys.ControlButton);
        // Set before the level loads, so the scene is built with the scale already in the
        // preferences.
        PlayerSettings.Of(engine).Set(Settings.UiScale, (int)scale);
        mainmenu.levelSelected = 1;
        engine.LoadSceneNow(SceneIndex.Level);
        run.StartDrawing();
        run.Frames(10);
        if (SceneObject.FindFirstComponent<gameManagers>() is { } gm)
            gm.gameStart();
        run.Frames(60 * 2);
        // Dropping " %" keeps the space and percent sign out of the file name: "100 %" would give
        // "ui100".
        string name = $"level01-ui{PlayerSettings.Of(engine).Words(Settings.UiScale).Replace(" %", "", StringComparison.Ordinal)}-{size}.png";
        run.Draw(name);
        output.WriteLine(Path.Combine(folder, name));
    }

    /// <summary>A fresh engine on a fresh data folder in <paramref name="folder"/>, drawn as the mission pictures are.</summary>
    private static (MissionShots.Run Run, string Data) Fresh(string folder, string name, CancellationToken stop, FinalSaves saves)
    {
        string data = Path.Combine(folder, name);
        if (Directory.Exists(data))
            Directory.Delete(data, true);
        // Static game state outlives an engine, so it is reset here, or one picture's session
        // would leak into the next.
        ClassWideState.ResetAll();
        var engine = new GameEngine(new EngineOptions { DataDirectory = data });
        engine.MakeCurrent();
        return (new MissionShots.Run(engine, folder, stop, saves), data);
    }
}
