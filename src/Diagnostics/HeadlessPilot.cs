using System.Globalization;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;

namespace FlyingCar.Diagnostics;

/// <summary>
/// A pilot for a headless run of the diagnostics program, chosen by the environment variable
/// <see cref="Variable"/>, that brings the game to a moment a test wants to look at from outside the process,
/// and says so in one line on stdout:
/// <list type="bullet">
/// <item><c>win</c>, with <c>--level N</c> or <c>--chase N</c> (1 to 10): the autopilot plays the mission until
/// the win panel shows ("FlyingCar: pilot: level N won", "chase N won"), then leaves the game on that panel;</item>
/// <item><c>win-and-quit</c>: as <c>win</c>, then quits the game a second (<see cref="QuitAfterFrames"/> frames) after
/// the win panel showed, so that the run is kept as won whatever the frames' lengths were;</item>
/// <item><c>unlock:N</c>, starting in the menu: taps PLAY and the WATCH AD of level N and watches the advert to
/// its end ("FlyingCar: pilot: level N unlocked").</item>
/// </list>
/// The game itself plays as always: the pilot only sets the player's keys and pointer before each frame. In a
/// window, <see cref="ClockVariable"/> set to a whole number from 2 to <see cref="MaxClock"/> makes the window's
/// clock run that many times fast (each frame as long as the time the window took for it, times that, and never
/// longer than the window's longest frame), so that a test gets a long mission played and drawn in less time than
/// it takes to play; the frames still come as unevenly as the window's do.
/// </summary>
internal sealed class HeadlessPilot : Program.IHeadlessPlayer
{
    public const string Variable = "FLYINGCAR_PILOT";
    public const string ClockVariable = "FLYINGCAR_PILOT_CLOCK";
    public const int MaxClock = 8;
    public const int QuitAfterFrames = 60;

    private readonly TextWriter output;
    private readonly Autopilot? levelPilot;
    private readonly MenuPilot? menuPilot;
    private readonly int level;
    private readonly bool chase;
    private bool told;
    private GameEngine? quits;
    private int framesSinceTold;

    private HeadlessPilot(TextWriter output, int level, bool chase, Autopilot? levelPilot, MenuPilot? menuPilot)
    {
        this.output = output;
        this.level = level;
        this.chase = chase;
        this.levelPilot = levelPilot;
        this.menuPilot = menuPilot;
    }

    /// <summary>How many times fast the window's clock runs: 1 unless <see cref="ClockVariable"/> asks for more.</summary>
    public int Clock { get; private init; } = 1;

    /// <summary>The pilot <paramref name="value"/> asks for in the scene just loaded; null (and a line why) when none fits.</summary>
    public static HeadlessPilot? For(string? value, GameEngine engine, TextWriter output)
    {
        if (string.IsNullOrEmpty(value))
            return null;
        int clock = ClockFrom(Environment.GetEnvironmentVariable(ClockVariable), output);
        bool win = value is "win" or "win-and-quit", inRange = mainmenu.levelSelected is >= 1 and <= MenuScene.LevelCount;
        var quits = value == "win-and-quit" ? engine : null;
        if (win && inRange && engine.ActiveSceneIndex == SceneIndex.Level && engine.Offered<LevelScene.Parts>() is { } parts)
            return new HeadlessPilot(output, mainmenu.levelSelected, false, Autopilot.ForLevel(parts), null) { Clock = clock, quits = quits };
        if (win && inRange && engine.ActiveSceneIndex == SceneIndex.Chase && engine.Offered<ChaseScene.Parts>() is { } chaseParts)
            return new HeadlessPilot(output, mainmenu.levelSelected, true, Autopilot.ForChase(chaseParts), null) { Clock = clock, quits = quits };
        if (value.StartsWith("unlock:", StringComparison.Ordinal) && engine.ActiveSceneIndex == SceneIndex.Menu &&
            int.TryParse(value.AsSpan("unlock:".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) &&
            n is >= 2 and <= MenuScene.LevelCount)
            return new HeadlessPilot(output, n, false, null, new MenuPilot(n)) { Clock = clock };
        output.WriteLine($"FlyingCar: pilot: {Variable}={value} does not fit this start (win or win-and-quit with --level or --chase 1 to 10, unlock:N from the menu)");
        return null;
    }

    private static int ClockFrom(string? value, TextWriter output)
    {
        if (string.IsNullOrEmpty(value))
            return 1;
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int clock) && clock is >= 1 and <= MaxClock)
            return clock;
        output.WriteLine($"FlyingCar: pilot: {ClockVariable}={value} is not a whole number from 1 to {MaxClock}; the clock runs as the window's");
        return 1;
    }

    /// <summary>The length of the window frame about to run, from the time the window took for it.</summary>
    public float FrameSeconds(float windowSeconds) => Math.Min(windowSeconds * Clock, DesktopWindow.MaxFrameSeconds);

    /// <summary>Sets the input of the frame about to run.</summary>
    public void BeforeFrame()
    {
        levelPilot?.Tick();
        menuPilot?.Tick();
    }

    /// <summary>Says once that the pilot got where it was going (or why it did not).</summary>
    public void AfterFrame()
    {
        if (told)
        {
            if (quits is not null && ++framesSinceTold == QuitAfterFrames)
                quits.Quit();
            return;
        }
        string n = (chase ? "chase " : "level ") + level.ToString(CultureInfo.InvariantCulture);
        if (levelPilot is not null && (chase ? ChaseOver() : LevelOver()) is bool won)
            Tell(won ? $"{n} won" : $"{n} lost while the autopilot was {levelPilot.Doing}");
        else if (menuPilot is { Finished: true })
        {
            Tell(menuPilot.Unlocked ? $"{n} unlocked" : $"{n} not unlocked: {menuPilot.Doing}");
        }
    }

    // Whether the level was won, once its end panel shows (in the frame's GUI pass, where its progress is banked).
    private static bool? LevelOver()
    {
        if (gameManagers.menu is not (gameManagers.MenuOptions.levelComplete or gameManagers.MenuOptions.gameover))
            return null;
        bool won = gameManagers.menu == gameManagers.MenuOptions.levelComplete;
        if (won && SceneObject.FindFirstComponent<gameManagers>() is { } gm && !gm.levelCompleteDailog.ActiveSelf && !gm.moreLevels.ActiveSelf)
            return null;
        return won;
    }

    private static bool? ChaseOver()
    {
        if (gameManager.menu is not (gameManager.MenuOptions.levelComplete or gameManager.MenuOptions.gameover))
            return null;
        bool won = gameManager.menu == gameManager.MenuOptions.levelComplete;
        if (won && SceneObject.FindFirstComponent<gameManager>() is { } gm && !gm.levelCompleteDailog.ActiveSelf)
            return null;
        return won;
    }

    private void Tell(string line)
    {
        told = true;
        output.WriteLine("FlyingCar: pilot: " + line);
    }
}
