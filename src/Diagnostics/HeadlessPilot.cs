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
/// <item><c>win</c>, with <c>--level N</c> (1 to 10): the autopilot plays the level until the win panel shows
/// ("FlyingCar: pilot: level N won"), then leaves the game on that panel;</item>
/// <item><c>unlock:N</c>, starting in the menu: taps PLAY and the WATCH AD of level N and watches the advert to
/// its end ("FlyingCar: pilot: level N unlocked").</item>
/// </list>
/// The game itself plays as always: the pilot only sets the player's keys and pointer before each frame.
/// </summary>
internal sealed class HeadlessPilot : Program.IHeadlessPlayer
{
    public const string Variable = "FLYINGCAR_PILOT";

    private readonly TextWriter output;
    private readonly Autopilot? levelPilot;
    private readonly MenuPilot? menuPilot;
    private readonly int level;
    private bool told;

    private HeadlessPilot(TextWriter output, int level, Autopilot? levelPilot, MenuPilot? menuPilot)
    {
        this.output = output;
        this.level = level;
        this.levelPilot = levelPilot;
        this.menuPilot = menuPilot;
    }

    /// <summary>The pilot <paramref name="value"/> asks for in the scene just loaded; null (and a line why) when none fits.</summary>
    public static HeadlessPilot? For(string? value, GameEngine engine, TextWriter output)
    {
        if (string.IsNullOrEmpty(value))
            return null;
        if (value == "win" && engine.ActiveSceneIndex == SceneIndex.Level && engine.Offered<LevelScene.Parts>() is { } parts &&
            mainmenu.levelSelected is >= 1 and <= MenuScene.LevelCount)
            return new HeadlessPilot(output, mainmenu.levelSelected, Autopilot.ForLevel(parts), null);
        if (value.StartsWith("unlock:", StringComparison.Ordinal) && engine.ActiveSceneIndex == SceneIndex.Menu &&
            int.TryParse(value.AsSpan("unlock:".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) &&
            n is >= 2 and <= MenuScene.LevelCount)
            return new HeadlessPilot(output, n, null, new MenuPilot(n));
        output.WriteLine($"FlyingCar: pilot: {Variable}={value} does not fit this start (win with --level 1 to 10, unlock:N from the menu)");
        return null;
    }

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
            return;
        string n = level.ToString(CultureInfo.InvariantCulture);
        if (levelPilot is not null && gameManagers.menu is gameManagers.MenuOptions.levelComplete or gameManagers.MenuOptions.gameover)
        {
            // The panel shows in the frame's GUI pass, where the level's progress is banked.
            bool won = gameManagers.menu == gameManagers.MenuOptions.levelComplete;
            if (won && SceneObject.FindFirstComponent<gameManagers>() is { } gm && !gm.levelCompleteDailog.ActiveSelf && !gm.moreLevels.ActiveSelf)
                return;
            Tell(won ? $"level {n} won" : $"level {n} lost while the autopilot was {levelPilot.Doing}");
        }
        else if (menuPilot is { Finished: true })
        {
            Tell(menuPilot.Unlocked ? $"level {n} unlocked" : $"level {n} not unlocked: {menuPilot.Doing}");
        }
    }

    private void Tell(string line)
    {
        told = true;
        output.WriteLine("FlyingCar: pilot: " + line);
    }
}
