namespace FlyingCar.Engine;

/// <summary>The engine's clocks. All game clocks are scaled; a time scale of 0 freezes them.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;

    /// <summary>Scaled duration of the current frame (the fixed step while physics hooks run).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real duration of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    // The clocks add up in double precision, so a long session does not drift and a wait of whole
    // seconds ends in the frame it should.
    internal double TimeExact;
    internal double TimeSinceLevelLoadExact;
    internal double RealtimeExact;

    /// <summary>Tolerance for "has this moment come": far below a frame, far above the clocks' rounding.</summary>
    internal const double DueTolerance = 1e-6;

    /// <summary>Scaled seconds since the game started.</summary>
    public float Time => (float)TimeExact;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float TimeSinceLevelLoad => (float)TimeSinceLevelLoadExact;

    /// <summary>Real seconds since the game started.</summary>
    public float RealtimeSinceStartup => (float)RealtimeExact;

    internal void Advance(float realDelta, float scaledDelta)
    {
        RealtimeExact += realDelta;
        TimeExact += scaledDelta;
        TimeSinceLevelLoadExact += scaledDelta;
    }

    /// <summary>Whether a moment on the scaled clock has come.</summary>
    internal bool ScaledReached(double moment) => TimeExact + DueTolerance >= moment;

    /// <summary>Whether a moment on the real clock has come.</summary>
    internal bool RealReached(double moment) => RealtimeExact + DueTolerance >= moment;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    public long FrameCount { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}

/// <summary>The current engine's clocks, for game code.</summary>
public static class Time
{
    private static TimeState S => GameEngine.Current.Time;
    public static float deltaTime => S.DeltaTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float time => S.Time;
    public static float timeSinceLevelLoad => S.TimeSinceLevelLoad;
    public static float realtimeSinceStartup => S.RealtimeSinceStartup;
    public static float fixedDeltaTime => S.FixedDeltaTime;
    public static long frameCount => S.FrameCount;

    public static float timeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }
}
