using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>What the desktop puts around a recorded run: its build's id, and its bindings and host for a playback.</summary>
public static class DesktopReplays
{
    /// <summary>The id of this build's engine, game and desktop code: runs of any other build are refused.</summary>
    public static Guid Build { get; } = BuildIdentity.Of(typeof(DesktopReplays).Assembly);

    /// <summary>
    /// Gives a playback's engine what the desktop gives the game's (the keys for the car and the guns, the host
    /// behind the bridge, its event log in <paramref name="scratchFolder"/>), in the same order.
    /// </summary>
    public static void Install(GameEngine engine, string scratchFolder)
    {
        DesktopBindings.Install(engine);
        DesktopAndroidHost.Install(engine, scratchFolder);
    }

    /// <summary>Keeps the run in progress on <paramref name="engine"/>, if any, as left: the program is closing.</summary>
    public static void FinishRun(GameEngine engine) => (engine.FrameObserver as RunRecorder)?.FinishNow();
}
