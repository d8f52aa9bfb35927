using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Where the check of a finished run stands.</summary>
public enum RunCheckState
{
    /// <summary>The recording is still being played back.</summary>
    Checking,

    /// <summary>The recording played back to the same win, in the time it reports.</summary>
    Matched,

    /// <summary>The recording played back to something else: another outcome, another time, another state.</summary>
    Differed,

    /// <summary>The run could not be checked (no recording of it, or it could not be read).</summary>
    Unavailable,
}

/// <summary>
/// The check of one finished run: its recording played back on an engine of its own. <see cref="Advance"/> is
/// called once a frame while the check is <see cref="RunCheckState.Checking"/> and does a slice of the work
/// that never holds the frame up long (or nothing, where the work runs elsewhere).
/// </summary>
public interface IRunCheck
{
    RunCheckState State { get; }

    /// <summary>How far the check has come, 0 to 1.</summary>
    float Progress { get; }

    /// <summary>The mission time the playback reached, in seconds, once it <see cref="RunCheckState.Matched"/>.</summary>
    float Seconds { get; }

    void Advance();

    /// <summary>Stops the check and lets go of what it holds; a check no longer wanted is dropped this way.</summary>
    void Cancel();
}

/// <summary>What starts the check of the run that just ended on an engine.</summary>
public interface IRunChecker
{
    /// <summary>A check of the run of mission <paramref name="number"/> of <paramref name="kind"/> that just ended, won.</summary>
    IRunCheck Begin(RunMode kind, int number);
}

/// <summary>
/// The engine's checker of finished runs, set by whoever records the runs (the program, a test); with none, no
/// run is checked and so none sets a best time.
/// </summary>
public sealed class RunChecks
{
    public IRunChecker? Checker { get; set; }

    /// <summary>The engine plays a recorded run for watching: its missions are shown, not checked or kept.</summary>
    public bool Replaying { get; set; }

    public static RunChecks Of(GameEngine engine) => engine.Service<RunChecks>();
}
