using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Every class-wide (static, mutable) field of the game in one list, with its start value. In play these
/// fields survive scene loads and are never reset all at once: each component resets what it owns when the
/// game's rules say so (a level start zeroes the mission counters, a first-cycle flag stays set for the
/// rest of the run). <see cref="ResetAll"/> is for tests and benchmarks only, so that each one starts as a
/// fresh run of the game would, whatever ran before it on the same process.
/// </summary>
/// <remarks>
/// A new static field in the game belongs in this list; a test walks the game's types and fails on any
/// mutable static field that <see cref="ResetAll"/> does not put back to its declared start value. That holds
/// for the first-cycle flags too (set once in a run and never cleared in play): they are listed here so each
/// test starts on a first cycle, while the game itself still never resets them.
/// </remarks>
public static class ClassWideState
{
    /// <summary>
    /// Static fields that only cache content built from constants (the same every time it is built), so a
    /// run never sees a difference; they are kept to spare rebuilding. Named "Type.field".
    /// </summary>
    internal static readonly IReadOnlyList<string> KeptCaches = new[]
    {
        "PlayerCar.bonusClip", // the synthesised bonus tone, built with the first car
        "PlayerCar.crashClip", // the synthesised crash noise, built with the first car
        "PlayerCar.flyClip", // the synthesised rotor hum, built with the first car
        "MenuArt.kept", // the menu's art as read from the data folder's cache: the same as drawn afresh
    };

    /// <summary>Puts every class-wide field of the game back to its start value (tests and benchmarks).</summary>
    public static void ResetAll()
    {
        // The level controller's mission state.
        gameManagers.menu = gameManagers.MenuOptions.onStart; // play state; onStart
        gameManagers.ringsPassedCount = 0; // rings flown through this mission; 0
        gameManagers.carsdestroycount = 0; // opponents destroyed this mission; 0
        gameManagers.coin = 0; // coins collected this mission; 0
        DamageManagercity.HP = DamageManagercity.FullHealth; // the city's health; 400

        // The chase controller's state.
        gameManager.menu = gameManager.MenuOptions.onStart; // chase play state; onStart
        gameManager.carsDestroyCount = 0; // enemy cars destroyed this chase; 0
        gameManager.ringsPassedCount = 0; // rings flown through this chase; 0
        gameManager.helisDestroyCount = 0; // helicopters destroyed this chase; 0
        gameManager.tanksDestroyCount = 0; // tanks destroyed this chase; 0

        // The menus.
        mainmenu.levelSelected = 1; // level being played or about to be played; 1

        // The player car.
        FlyingCarControls.isflying = false; // in fly mode; false
        FlyingCarControls.isSwitchCar = false; // mode-switch pressed since the last change; false
        FlyingCarControls.flyingCamRotationDumping = 3f; // chase camera heading damping in flight; 3
        HeightCanBeDecreased.downSpeed = 25; // descent speed for large height differences; 25
        HeightCanBeDecreased.heightCanBeDecreasedScript = null; // the registered ground sensor; none
        FlySoundController.flySoundControllerScript = null; // the registered fly sound; none

        // The opponents' first-cycle flags (never reset in play).
        enemyfly.b = false; // an enemyfly has turned to its target this run; false
        Gunhandlecar.a = false; // a Gunhandlecar has burst this run; false
    }
}
