using FlyingCar.Engine;
using FlyingCar.Game;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// Plays levels 2 to 10 with the game's autopilot, each from a fresh data folder, and saves three pictures
/// of each into a folder: the briefing, the first seconds of play, a fight (the pilot firing, a projectile in flight) and the end of the
/// mission. Frames in between run without drawing, so a level takes seconds, not minutes.
/// </summary>
internal static class LevelShots
{
    private const float Step = 1f / 60f;
    private const int MaxFrames = 60 * 600;

    // Every projectile of the game, the player's and the enemies', carries this tag.
    private const string ProjectileTag = "Bullet";

    public static int Run(DesktopWindow window, DesktopOptions options, TextWriter output)
    {
        string folder = Path.GetFullPath(options.ShotsFolder!);
        Directory.CreateDirectory(folder);
        int from = options.Level ?? 2, to = options.Level ?? 10;
        for (int level = from; level <= to; level++)
            output.WriteLine(Level(level, folder));
        return 0;
    }

    private static string Level(int level, string folder)
    {
        string data = Path.Combine(folder, "data-" + level);
        if (Directory.Exists(data))
            Directory.Delete(data, true);
        using var engine = new GameEngine(new EngineOptions { DataDirectory = data });
        engine.Ui.ScreenWidth = Raylib.GetScreenWidth();
        engine.Ui.ScreenHeight = Raylib.GetScreenHeight();
        var scene = LevelScene.Register(engine);
        engine.RegisterScene(SceneIndex.Menu, "MainMenu", _ => new SceneObject("menu"));
        ClassWideState.ResetAll();
        mainmenu.FirstRunSetup();
        mainmenu.levelSelected = level;
        engine.LoadSceneNow(SceneIndex.Level);
        using var loop = new EngineLoop(engine, audioReady: false);
        var parts = scene.Parts!;
        var pilot = new LevelPilot(parts, LevelPilot.DefaultFireKey);
        string name = "level" + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        bool fightShot = false;
        int firing = 0, frames = 0, ended = -1;
        var bullets = new List<SceneObject>();
        for (; frames < MaxFrames; frames++)
        {
            engine.Ui.ScreenWidth = Raylib.GetScreenWidth();
            engine.Ui.ScreenHeight = Raylib.GetScreenHeight();
            pilot.Tick();
            engine.Frame(Step);
            engine.Audio.ClearOneShots();
            var menu = gameManagers.menu;
            string? shot = null;
            if (frames == 3)
                shot = name + "-start.png";
            if (frames == 60 * 4)
                shot = name + "-play.png";
            // A fight: the pilot firing at the enemy it is after from near its height, shells in the air.
            if (!fightShot && pilot.FiringFrames > 0 && pilot.Target is { IsDestroyed: false } target &&
                MathF.Abs(target.Transform.Position.Y - parts.Cars.Active.Transform.Position.Y) < 15f)
            {
                bullets.Clear();
                SceneObject.FindAllWithTag(ProjectileTag, bullets);
                if (bullets.Count > 0 && ++firing > 20)
                {
                    fightShot = true;
                    shot = name + "-fight.png";
                }
            }
            if (ended < 0 && menu is gameManagers.MenuOptions.levelComplete or gameManagers.MenuOptions.gameover)
                ended = frames;
            if (ended >= 0 && frames == ended + 90)
                shot = name + (menu == gameManagers.MenuOptions.gameover ? "-lost.png" : "-won.png");
            if (shot is not null || frames % 30 == 0)
                Draw(loop, shot is null ? null : Path.Combine(folder, shot));
            if (ended >= 0 && frames >= ended + 90)
                break;
        }
        return $"level {level}: {(ended < 0 ? "unfinished" : gameManagers.menu.ToString())} after {frames * Step:0.0} s of game time; " +
            $"pilot {pilot.Doing}, fired {pilot.FiringFrames} frames, levelsCleared {engine.Prefs.GetInt(PrefKeys.LevelsCleared)}, " +
            $"coin {engine.Prefs.GetInt(PrefKeys.Coin)}";
    }

    private static void Draw(EngineLoop loop, string? path)
    {
        Raylib.BeginDrawing();
        loop.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (path is not null)
            Screenshot.Save(path, out _);
        Raylib.EndDrawing();
    }
}
