namespace FlyingCar.Engine;

/// <summary>
/// Sees every frame of an engine from outside: a run's recorder, or a playback checking the run it plays.
/// An engine has at most one (<see cref="GameEngine.FrameObserver"/>).
/// </summary>
public interface IFrameObserver
{
    /// <summary>A frame of <paramref name="realSeconds"/> is about to take in its input.</summary>
    void BeforeFrame(GameEngine engine, float realSeconds);

    /// <summary>The frame is over, its end-of-frame work (and any scene load it asked for) done.</summary>
    void AfterFrame(GameEngine engine);
}

/// <summary>
/// Where an engine's clocks stood at a moment, with what the physics step still owed: what a fresh engine is
/// set to before it plays a run recorded in the middle of another game, so every clock reads the same.
/// </summary>
public readonly record struct ClockMark(long ScaledTicks, long RealTicks, long FrameCount, float Speed, float PhysicsOwed);
