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
    private const float Step = 1f / 60f;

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
        using var run = new ShotRun(folder, "data-settings", stop, saves);
        var engine = run.Engine;
        DesktopAndroidHost.Install(engine, run.Data);
        DesktopBindings.Install(engine);
        MenuScene.Register(engine);
        mainmenu.FirstRunSetup();
        engine.LoadSceneNow(SceneIndex.Menu);
        run.StartDrawing();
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
        using var run = new ShotRun(folder, "data-scale", stop, saves);
        var engine = run.Engine;
        DesktopBindings.Install(engine);
        LevelScene.Register(engine);
        engine.RegisterScene(SceneIndex.Menu, "MainMenu", _ => new SceneObject("menu"));
        mainmenu.FirstRunSetup();
        engine.Prefs.SetInt(PrefKeys.GameHelp, 1);
        engine.Prefs.SetString(PrefKeys.Control, PrefKeys.ControlButton);
        PlayerSettings.Of(engine).Set(Settings.UiScale, (int)scale);
        mainmenu.levelSelected = 1;
        engine.LoadSceneNow(SceneIndex.Level);
        run.StartDrawing();
        run.Frames(10);
        if (SceneObject.FindFirstComponent<gameManagers>() is { } gm)
            gm.gameStart();
        run.Frames(60 * 2);
        string name = $"level01-ui{PlayerSettings.Of(engine).Words(Settings.UiScale).Replace(" %", "", StringComparison.Ordinal)}-{size}.png";
        run.Draw(name);
        output.WriteLine(Path.Combine(folder, name));
    }

    /// <summary>One fresh engine and its drawing, its store saved for the last time when done.</summary>
    private sealed class ShotRun : IDisposable
    {
        private readonly Finger finger = new(93);
        private readonly string folder;
        private readonly CancellationToken stop;
        private readonly FinalSaves saves;
        private EngineLoop? loop;

        public ShotRun(string folder, string dataName, CancellationToken stop, FinalSaves saves)
        {
            this.folder = folder;
            this.stop = stop;
            this.saves = saves;
            Data = Path.Combine(folder, dataName);
            if (Directory.Exists(Data))
                Directory.Delete(Data, true);
            ClassWideState.ResetAll();
            Engine = new GameEngine(new EngineOptions { DataDirectory = Data });
            Engine.MakeCurrent();
        }

        public GameEngine Engine { get; }

        public string Data { get; }

        public void StartDrawing() => loop = new EngineLoop(Engine, audioReady: false);

        public void Frame()
        {
            Engine.Ui.ScreenWidth = Raylib.GetScreenWidth();
            Engine.Ui.ScreenHeight = Raylib.GetScreenHeight();
            ScreenFit.Apply(Engine.Ui);
            Engine.Frame(Step);
            Engine.Audio.ClearOneShots();
            stop.ThrowIfCancellationRequested();
        }

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
                Frame();
        }

        public void Tap(string name)
        {
            Engine.MakeCurrent();
            foreach (var _ in finger.Tap(name))
            {
                finger.Apply(Engine.Input);
                Frame();
            }
            Frame();
        }

        public void Draw(string picture)
        {
            Raylib.BeginDrawing();
            loop!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screenshot.Save(Path.Combine(folder, picture), out _);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            saves.Flush(Engine.Prefs);
            loop?.Dispose();
            Engine.Dispose();
        }
    }
}
