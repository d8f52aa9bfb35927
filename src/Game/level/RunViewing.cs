using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>What plays a recorded run in the window: the run just ended, or a mission's best run.</summary>
public interface IRunViewer
{
    /// <summary>Plays the run that just ended; false (with a line in the log) when there is none to play.</summary>
    bool WatchLatest();

    /// <summary>Plays the best run of mission <paramref name="number"/> of <paramref name="kind"/>; false when it has none.</summary>
    bool WatchBest(RunMode kind, int number);

    /// <summary>Whether mission <paramref name="number"/> of <paramref name="kind"/> has a best run to play.</summary>
    bool HasBest(RunMode kind, int number);
}

/// <summary>The engine's viewer of recorded runs, set by the program that has a window; with none, WATCH does nothing.</summary>
public sealed class RunViewing
{
    public IRunViewer? Viewer { get; set; }

    public static RunViewing Of(GameEngine engine) => engine.Service<RunViewing>();
}
