namespace FlyingCar.Engine;

/// <summary>The engine's clocks. All game clocks are scaled; a time scale of 0 freezes them.</summary>
public sealed class ClockState
{
    private float speed = 1f;

    /// <summary>Scaled duration of the current frame (the fixed step while physics hooks run).</summary>
    public float FrameSeconds { get; internal set; }

    /// <summary>Real duration of the current frame.</summary>
    public float RealFrameSeconds { get; internal set; }

    // The clocks add up in double precision, so a long session does not drift and a wait of whole
    // seconds ends in the frame it should.
    internal double SecondsExact;
    internal double SecondsInSceneExact;
    internal double RealSecondsExact;

    /// <summary>Tolerance for "has this moment come": far below a frame, far above the clocks' rounding.</summary>
    internal const double DueTolerance = 1e-6;

    /// <summary>Scaled seconds since the game started.</summary>
    public float Seconds => (float)SecondsExact;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float SecondsInScene => (float)SecondsInSceneExact;

    /// <summary>Real seconds since the game started.</summary>
    public float RealSeconds => (float)RealSecondsExact;

    internal void Advance(float realDelta, float scaledDelta)
    {
        RealSecondsExact += realDelta;
        SecondsExact += scaledDelta;
        SecondsInSceneExact += scaledDelta;
    }

    /// <summary>Whether a moment on the scaled clock has come.</summary>
    internal bool ScaledReached(double moment) => SecondsExact + DueTolerance >= moment;

    /// <summary>Whether a moment on the real clock has come.</summary>
    internal bool RealReached(double moment) => RealSecondsExact + DueTolerance >= moment;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float PhysicsStep { get; set; } = 1f / 50f;

    public long FrameCount { get; internal set; }

    public float Speed
    {
        get => speed;
        set => speed = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}
