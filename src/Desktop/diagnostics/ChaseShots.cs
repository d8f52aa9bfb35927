using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// Plays chase level 10 from the main menu with the game's chase pilot and saves pictures into a folder: the
/// level selection for chases, a fight with an enemy car, a helicopter and a tank in view, and the win panel.
/// Frames in between run without drawing, so the chase takes seconds, not minutes.
/// </summary>
internal static class ChaseShots
{
    private const float Step = 1f / 60f;
    private const int MaxFrames = 60 * 600;
    private const int PointerId = 91;

    public static int Run(DesktopOptions options, TextWriter output)
    {
        string folder = Path.GetFullPath(options.ChaseShotsFolder!);
        Directory.CreateDirectory(folder);
        int level = options.Chase ?? 10;
        // The run repeats exactly: the first one finds the moment with all three kinds nearest in view, the
        // second one draws it.
        int best = Play(folder, level, -1, output);
        Play(folder, level, best, output);
        return 0;
    }

    private static int Play(string folder, int level, int fightFrame, TextWriter output)
    {
        bool drawing = fightFrame >= 0;
        string data = Path.Combine(folder, "data-chase");
        if (Directory.Exists(data))
            Directory.Delete(data, true);
        ClassWideState.ResetAll();
        using var engine = new GameEngine(new EngineOptions { DataDirectory = data });
        engine.MakeCurrent();
        DesktopAndroidHost.Install(engine, data);
        MenuScene.Register(engine);
        LevelScene.Register(engine);
        var chase = ChaseScene.Register(engine);
        mainmenu.FirstRunSetup();
        engine.Prefs.SetInt(PrefKeys.LevelsCleared, level - 1);
        engine.LoadSceneNow(SceneIndex.Menu);
        using var loop = new EngineLoop(engine, audioReady: false);

        void Frame()
        {
            engine.Ui.ScreenWidth = Raylib.GetScreenWidth();
            engine.Ui.ScreenHeight = Raylib.GetScreenHeight();
            engine.Frame(Step);
            engine.Audio.ClearOneShots();
        }
        void Tap(string name)
        {
            var w = engine.FindByName(name)?.GetComponent<Widget>();
            if (w == null)
                return;
            for (int i = 0; i < 3; i++)
            {
                engine.Input.SetPointer(PointerId, w.ScreenRect.Center, i < 2);
                Frame();
            }
            engine.Input.RemovePointer(PointerId);
            Frame();
        }

        for (int i = 0; i < 60 * 3; i++)
            Frame();
        Tap(MenuScene.ChaseButton);
        for (int i = 0; i < 20; i++)
            Frame();
        if (drawing)
            Draw(loop, Path.Combine(folder, "chase-selection.png"));
        Tap($"Level{level}Button");
        for (int i = 0; i < 60 * 10 && engine.ActiveSceneIndex != SceneIndex.Chase; i++)
            Frame();
        var parts = chase.Parts!;
        var pilot = new ChasePilot(parts);
        bool fightShot = false;
        int frames = 0, ended = -1, bestFrame = -1;
        float bestScore = float.MaxValue;
        for (; frames < MaxFrames; frames++)
        {
            pilot.Tick();
            Frame();
            string? shot = null;
            if (!drawing && ended < 0 && frames > 30 && AllKindsInView(parts) is float score && score < bestScore)
            {
                bestScore = score;
                bestFrame = frames;
            }
            if (drawing && frames == fightFrame)
            {
                fightShot = true;
                shot = "chase-fight.png";
            }
            if (ended < 0 && gameManager.menu is gameManager.MenuOptions.levelComplete or gameManager.MenuOptions.gameover)
                ended = frames;
            if (ended >= 0 && frames == ended + 60)
                shot = gameManager.menu == gameManager.MenuOptions.levelComplete ? "chase-won.png" : "chase-lost.png";
            if (drawing && (shot is not null || frames % 30 == 0))
                Draw(loop, shot is null ? null : Path.Combine(folder, shot));
            else if (frames % 600 == 0)
                Draw(loop, null);
            if (ended >= 0 && frames >= ended + 60)
                break;
        }
        ChasePilot.LetGo();
        Tap(ChasePanels.LevelCompleteHomeButton);
        for (int i = 0; i < 30; i++)
            Frame();
        if (drawing)
            Draw(loop, Path.Combine(folder, "chase-back-to-menu.png"));
        output.WriteLine($"chase {level}: {gameManager.menu} after {frames * Step:0.0} s of game time; " +
            (drawing ? $"fight picture {(fightShot ? "taken" : "not taken")} at frame {fightFrame}; " : $"best fight frame {bestFrame} (farthest kind {bestScore:0} m); ") +
            $"levelsCleared {engine.Prefs.GetInt(PrefKeys.LevelsCleared)}; back in scene {engine.ActiveSceneIndex}");
        return bestFrame;
    }

    /// <summary>
    /// When an enemy car, a helicopter and a tank are all in the picture: the distance to the farthest of the
    /// three kinds' nearest ones; otherwise null.
    /// </summary>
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

    private static void Draw(EngineLoop loop, string? path)
    {
        Raylib.BeginDrawing();
        loop.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (path is not null)
            Screenshot.Save(path, out _);
        Raylib.EndDrawing();
    }
}
