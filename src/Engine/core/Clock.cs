namespace FlyingCar.Engine;

/// <summary>The current engine's clocks, for game code.</summary>
public static class Clock
{
    private static ClockState S => GameEngine.Current.Clock;

    /// <summary>Scaled length of this frame (the physics step while physics-step hooks run).</summary>
    public static float FrameSeconds => S.FrameSeconds;

    /// <summary>Real length of this frame.</summary>
    public static float RealFrameSeconds => S.RealFrameSeconds;

    /// <summary>Scaled seconds since the game started.</summary>
    public static float Seconds => S.Seconds;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static float SecondsInScene => S.SecondsInScene;

    /// <summary>Real seconds since the game started.</summary>
    public static float RealSeconds => S.RealSeconds;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public static float PhysicsStep => S.PhysicsStep;

    public static long FrameCount => S.FrameCount;

    /// <summary>How fast game time runs against real time: 1 normal, 0 frozen.</summary>
    public static float Speed
    {
        get => S.Speed;
        set => S.Speed = value;
    }
}
