using System.Globalization;
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using Raylib_cs;

namespace FlyingCar.Diagnostics;

/// <summary>
/// Plays missions with the autopilot, each from a fresh data folder, and saves pictures of them: levels 2 to 10
/// (briefing, play, a fight, the end), or a chase from the main menu (its level selection, a fight with every
/// enemy kind in view, the end, the way back). Most frames run without drawing, so a mission takes seconds.
/// </summary>
internal static class MissionShots
{
    private const float Step = 1f / 60f;
    private const int MaxFrames = 60 * 600;
    private const int PointerId = 91;

    // Every projectile of the game, the player's and the enemies', carries this tag.
    private const string ProjectileTag = "Bullet";

    public static int RunLevels(DesktopWindow _, DesktopOptions options, TextWriter output, CancellationToken stop, FinalSaves saves)
    {
        string folder = Path.GetFullPath(options.ShotsFolder!);
        Directory.CreateDirectory(folder);
        int from = options.Level ?? 2, to = options.Level ?? 10;
        for (int level = from; level <= to; level++)
            output.WriteLine(Level(level, folder, stop, saves));
        return 0;
    }

    public static int RunChase(DesktopWindow _, DesktopOptions options, TextWriter output, CancellationToken stop, FinalSaves saves)
    {
        string folder = Path.GetFullPath(options.ChaseShotsFolder!);
        Directory.CreateDirectory(folder);
        int level = options.Chase ?? 10;
        // The run repeats exactly: the first finds the moment with all three kinds nearest in view, the second draws it.
        int best = Chase(folder, level, -1, output, stop, saves);
        // A chase without enemies (chase 1) is drawn all the same, its fight picture a moment of its play.
        Chase(folder, level, best >= 0 ? best : PlayShotFrame, output, stop, saves);
        return 0;
    }

    private static string Level(int level, string folder, CancellationToken stop, FinalSaves saves)
    {
        string data = FreshFolder(folder, "data-" + level);
        using var run = new Run(new GameEngine(new EngineOptions { DataDirectory = data }), folder, stop, saves);
        var engine = run.Engine;
        run.FitScreen();
        DesktopBindings.Install(engine);
        var scene = LevelScene.Register(engine);
        engine.RegisterScene(SceneIndex.Menu, "MainMenu", _ => new SceneObject("menu"));
        ClassWideState.ResetAll();
        mainmenu.FirstRunSetup();
        mainmenu.levelSelected = level;
        engine.LoadSceneNow(SceneIndex.Level);
        run.StartDrawing();
        var parts = scene.Parts!;
        var pilot = Autopilot.ForLevel(parts);
        string name = "level" + level.ToString("00", CultureInfo.InvariantCulture);
        bool fightShot = false;
        int firing = 0;
        string? Moment(int frames, bool over)
        {
            if (frames == 3)
                return name + "-start.png";
            if (frames == 60 * 4)
                return name + "-play.png";
            // A fight: the pilot firing at the enemy it is after from near its height, shells in the air.
            if (!fightShot && pilot.FiringFrames > 0 && pilot.Target is { IsDestroyed: false } target &&
                MathF.Abs(target.Transform.Position.Y - parts.Cars.Active.Transform.Position.Y) < 15f)
            {
                if (SceneObject.FindWithTag(ProjectileTag) != null && ++firing > 20)
                {
                    fightShot = true;
                    return name + "-fight.png";
                }
            }
            return null;
        }
        var (frames, ended) = run.PlayOut(pilot, Moment, name, endFrames: 90, drawing: true);
        return $"level {level}: {(ended < 0 ? "unfinished" : gameManagers.menu.ToString())} after {frames * Step:0.0} s of game time; " +
            $"pilot {pilot.Doing}, fired {pilot.FiringFrames} frames, levelsCleared {engine.Prefs.GetInt(PrefKeys.LevelsCleared)}, " +
            $"coin {engine.Prefs.GetInt(PrefKeys.Coin)}";
    }

    /// <summary>The frame of a chase's play picture: four seconds in.</summary>
    private const int PlayShotFrame = 60 * 4;

    private static int Chase(string folder, int level, int fightFrame, TextWriter output, CancellationToken stop, FinalSaves saves)
    {
        bool drawing = fightFrame >= 0;
        string data = FreshFolder(folder, "data-chase");
        ClassWideState.ResetAll();
        using var run = new Run(new GameEngine(new EngineOptions { DataDirectory = data }), folder, stop, saves);
        var engine = run.Engine;
        engine.MakeCurrent();
        DesktopAndroidHost.Install(engine, data);
        DesktopBindings.Install(engine);
        MenuScene.Register(engine);
        LevelScene.Register(engine);
        var chase = ChaseScene.Register(engine);
        mainmenu.FirstRunSetup();
        engine.Prefs.SetInt(PrefKeys.LevelsCleared, level - 1);
        engine.LoadSceneNow(SceneIndex.Menu);
        run.StartDrawing();

        run.Frames(60 * 3);
        run.Tap(MenuScene.ChaseButton);
        run.Frames(20);
        if (drawing)
            run.Draw("chase-selection.png");
        run.Tap($"Level{level}Button");
        for (int i = 0; i < 60 * 10 && engine.ActiveSceneIndex != SceneIndex.Chase; i++)
            run.Frame();
        var parts = chase.Parts!;
        run.Frames(3);
        if (drawing)
            run.Draw("chase-briefing.png");
        var pilot = Autopilot.ForChase(parts);
        bool fightShot = false;
        int bestFrame = -1;
        float bestScore = float.MaxValue;
        string? Moment(int frames, bool over)
        {
            if (!drawing && !over && frames > 30 && AllKindsInView(parts) is float score && score < bestScore)
            {
                bestScore = score;
                bestFrame = frames;
            }
            if (drawing && frames == PlayShotFrame && frames != fightFrame)
                return "chase-play.png";
            if (drawing && frames == fightFrame)
            {
                fightShot = true;
                return "chase-fight.png";
            }
            return null;
        }
        var (frames, _) = run.PlayOut(pilot, Moment, "chase", endFrames: 60, drawing);
        pilot.LetGo();
        run.Tap(ChasePanels.LevelCompleteHomeButton);
        run.Frames(30);
        if (drawing)
            run.Draw("chase-back-to-menu.png");
        output.WriteLine($"chase {level}: {gameManager.menu} after {frames * Step:0.0} s of game time; " +
            (drawing ? $"fight picture {(fightShot ? "taken" : "not taken")} at frame {fightFrame}; " : $"best fight frame {bestFrame} (farthest kind {bestScore:0} m); ") +
            $"levelsCleared {engine.Prefs.GetInt(PrefKeys.LevelsCleared)}; back in scene {engine.ActiveSceneIndex}");
        return bestFrame;
    }

    private static string FreshFolder(string folder, string name)
    {
        string data = Path.Combine(folder, name);
        if (Directory.Exists(data))
            Directory.Delete(data, true);
        return data;
    }

    /// <summary>With an enemy car, a helicopter and a tank in the picture, the farthest of the kinds' nearest; otherwise null.</summary>
    private static float? AllKindsInView(ChaseScene.Parts parts)
    {
        var cam = Camera.Main;
        if (cam == null)
            return null;
        float car = float.MaxValue, heli = float.MaxValue, tank = float.MaxValue;
        var eye = cam.Transform.Position;
        foreach (var e in parts.Enemies)
        {
            if (e.IsDestroyed || e.IsDead)
                continue;
            var v = cam.WorldToViewportPoint(e.Transform.Position);
            // Inside the picture and clear of the HUD's left column and the buttons on the right.
            if (v.Z <= 0f || v.X < 0.2f || v.X > 0.7f || v.Y < 0.25f || v.Y > 0.85f)
                continue;
            float d = Vector3.Distance(eye, e.Transform.Position);
            switch (e.kind)
            {
                case ChaseKind.Car: car = MathF.Min(car, d); break;
                case ChaseKind.Helicopter: heli = MathF.Min(heli, d); break;
                default: tank = MathF.Min(tank, d); break;
            }
        }
        float worst = MathF.Max(car, MathF.Max(heli, tank));
        return worst < float.MaxValue ? worst : null;
    }

    /// <summary>
    /// One mission's engine and its drawing, the pictures going into one folder. A signal ends the mission after
    /// the frame it came in (<see cref="Frame"/> throws); the mission's store is saved for the last time either way.
    /// </summary>
    internal sealed class Run(GameEngine engine, string folder, CancellationToken stop, FinalSaves saves) : IDisposable
    {
        private readonly Finger finger = new(PointerId);
        private EngineLoop? loop;

        public GameEngine Engine => engine;

        public void FitScreen()
        {
            engine.Ui.ScreenWidth = Raylib.GetScreenWidth();
            engine.Ui.ScreenHeight = Raylib.GetScreenHeight();
        }

        /// <summary>Sets up the drawing, once the first scene is loaded.</summary>
        public void StartDrawing() => loop = new EngineLoop(engine, audioReady: false);

        public void Frame()
        {
            FitScreen();
            engine.Frame(Step);
            engine.Audio.ClearOneShots();
            stop.ThrowIfCancellationRequested();
        }

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
                Frame();
        }

        /// <summary>A finger on a named widget for two frames, lifted in the third, gone in the fourth.</summary>
        public void Tap(string name)
        {
            engine.MakeCurrent();
            bool tapped = false;
            foreach (var _ in finger.Tap(name))
            {
                finger.Apply(engine.Input);
                Frame();
                tapped = true;
            }
            if (tapped)
                Frame();
        }

        /// <summary>Draws a frame, and saves it as <paramref name="picture"/> in the folder when named.</summary>
        public void Draw(string? picture)
        {
            Raylib.BeginDrawing();
            loop!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (picture is not null)
                Screenshot.Save(Path.Combine(folder, picture), out _);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Plays with the pilot until <paramref name="endFrames"/> after the mission's end, saving the pictures
        /// <paramref name="moment"/> names (given the frame and whether the mission has ended) and the end as
        /// "<paramref name="name"/>-won.png" or "-lost.png"; draws every 30th frame while <paramref name="drawing"/>,
        /// else every 600th. Returns the frames played and the frame the mission ended in (-1 if it did not).
        /// </summary>
        public (int Frames, int Ended) PlayOut(Autopilot pilot, Func<int, bool, string?> moment, string name, int endFrames, bool drawing)
        {
            int frames = 0, ended = -1;
            for (; frames < MaxFrames; frames++)
            {
                pilot.Tick();
                Frame();
                string? shot = moment(frames, ended >= 0);
                if (ended < 0 && pilot.Mission.Over)
                    ended = frames;
                if (ended >= 0 && frames == ended + endFrames)
                    shot = name + (pilot.Mission.Lost ? "-lost.png" : "-won.png");
                if (drawing && (shot is not null || frames % 30 == 0))
                    Draw(shot);
                else if (frames % 600 == 0)
                    Draw(null);
                if (ended >= 0 && frames >= ended + endFrames)
                    break;
            }
            return (frames, ended);
        }

        public void Dispose()
        {
            saves.Flush(engine.Prefs);
            loop?.Dispose();
            engine.Dispose();
        }
    }
}
