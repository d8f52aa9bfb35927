namespace FlyingCar.Engine;

/// <summary>The engine's clocks. All game clocks are scaled; a time scale of 0 freezes them.</summary>
public sealed class ClockState
{
    /// <summary>
    /// The clocks count whole ticks of this many a second. It is a multiple of every common frame rate (24, 25, 30,
    /// 48, 50, 60, 72, 75, 90, 100, 120, 144, 165, 240 and more) and of 10,000, so frames of 1/60 s or 0.02 s are a
    /// whole number of ticks each and whole seconds a whole number of frames, however long the game runs: added up
    /// as seconds, even in double precision, each 0.02f frame would fall 0.45 ns short and a 51 s wait end a
    /// frame late. A long holds 10,000 years of ticks.
    /// </summary>
    public const long TicksPerSecond = 27_720_000;

    private float speed = 1f;

    /// <summary>Scaled duration of the current frame (the fixed step while physics hooks run).</summary>
    public float FrameSeconds { get; internal set; }

    /// <summary>Real duration of the current frame.</summary>
    public float RealFrameSeconds { get; internal set; }

    internal long ScaledTicks;
    internal long SceneTicks;
    internal long RealTicks;

    /// <summary>Tolerance for "has this moment come": far below a frame, far above any rounding (1 µs).</summary>
    internal const long DueToleranceTicks = TicksPerSecond / 1_000_000;

    // A moment no clock reaches: what a wait of NaN or of endless seconds waits for.
    private const long Never = long.MaxValue / 4;

    /// <summary>Scaled seconds since the game started.</summary>
    public float Seconds => (float)SecondsExact;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float SecondsInScene => (float)(SceneTicks / (double)TicksPerSecond);

    /// <summary>Real seconds since the game started.</summary>
    public float RealSeconds => (float)RealSecondsExact;

    internal double SecondsExact => ScaledTicks / (double)TicksPerSecond;

    internal double RealSecondsExact => RealTicks / (double)TicksPerSecond;

    internal void Advance(float realDelta, float scaledDelta)
    {
        RealTicks += FrameTicks(realDelta);
        long scaled = FrameTicks(scaledDelta);
        ScaledTicks += scaled;
        SceneTicks += scaled;
    }

    /// <summary>A frame's length in ticks, to the nearest tick (so frames as long as a tick's multiple add up exactly).</summary>
    internal static long FrameTicks(float seconds) => (long)Math.Round(seconds * (double)TicksPerSecond);

    /// <summary>
    /// A wait's length in ticks: the fewest ticks the float <paramref name="seconds"/> could stand for, so a wait
    /// written as 2.3 (a hair under it as a float) or 1.1 (a hair over) ends just when the clock reaches that many
    /// seconds, never a tick later. NaN and endless waits never end.
    /// </summary>
    internal static long WaitTicks(float seconds)
    {
        if (!(Math.Abs(seconds) < Never / (double)TicksPerSecond))
            return seconds < 0f ? -Never : Never;
        // The lowest value that still rounds to this float: halfway down to the float below.
        double lowest = (seconds + (double)MathF.BitDecrement(seconds)) / 2;
        return (long)Math.Ceiling(lowest * TicksPerSecond);
    }

    /// <summary>The moment on the scaled clock that many scaled seconds from now.</summary>
    internal long ScaledAfter(float seconds) => ScaledTicks + WaitTicks(seconds);

    /// <summary>The moment on the real clock that many real seconds from now.</summary>
    internal long RealAfter(float seconds) => RealTicks + WaitTicks(seconds);

    /// <summary>Whether a moment on the scaled clock has come.</summary>
    internal bool ScaledReached(long moment) => ScaledTicks + DueToleranceTicks >= moment;

    /// <summary>Whether a moment on the real clock has come.</summary>
    internal bool RealReached(long moment) => RealTicks + DueToleranceTicks >= moment;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float PhysicsStep { get; set; } = 1f / 50f;

    public long FrameCount { get; internal set; }

    public float Speed
    {
        get => speed;
        set => speed = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}
