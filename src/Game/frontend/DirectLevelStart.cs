using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Starting straight in a level, skipping the menu (the program's <c>--level N</c>). The menu's wake-up
/// makes a fresh install's settings and its level buttons set the selected level; here both happen
/// before the level scene loads, so the level plays as if it had been picked in the menu.
/// </summary>
public static class DirectLevelStart
{
    /// <summary>
    /// Runs the first-run set-up, selects <paramref name="level"/> (from 1) and loads <paramref name="scene"/> now
    /// (the level scene unless told; the program's <c>--chase N</c> starts the chase scene).
    /// Returns a line for the player when the level is past the last one, null otherwise.
    /// </summary>
    public static string? Start(GameEngine engine, int level, int scene = SceneIndex.Level)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        engine.MakeCurrent();
        mainmenu.FirstRunSetup();
        mainmenu.levelSelected = level;
        engine.LoadSceneNow(scene);
        return level > MenuScene.LevelCount ? $"level {level} is past the last level ({MenuScene.LevelCount})" : null;
    }
}
