namespace FlyingCar.Desktop;

/// <summary>
/// Chooses the scale the 3D world is drawn at, from how long each frame's own work took against the frame budget:
/// a step down as soon as a few frames in a row went over (<see cref="DropAfter"/> frames above
/// <see cref="OverShare"/> of the budget; the swap and the wait for the next frame are not in the time, hence the
/// margin), a step up only after a long run of frames well under it (<see cref="RiseAfter"/> frames below
/// <see cref="WellUnderShare"/>). Between the two it stays where it is. A step up that has to be taken back within
/// <see cref="RiseAfter"/> frames doubles the run of quiet frames the next one waits for (up to
/// <see cref="LongestRiseWait"/>), so a view that sits on the edge between two steps does not flicker between them;
/// a step up that holds puts the wait back.
/// </summary>
internal sealed class ResolutionScaler
{
    private static readonly float[] Scales = [1f, 0.85f, 0.7f, 0.55f, 0.5f];

    /// <summary>The scales, full size first.</summary>
    public static ReadOnlySpan<float> Steps => Scales;

    public const int DropAfter = 3;
    public const int RiseAfter = 90;
    public const int LongestRiseWait = RiseAfter * 8;
    public const float OverShare = 0.9f;
    public const float WellUnderShare = 0.65f;

    private int step, over, under, riseWait = RiseAfter;
    private int sinceRise = -1; // frames since the last step up, -1 once it has held

    /// <summary>The step in <see cref="Steps"/> the next frame is drawn at.</summary>
    public int Step => step;

    public float Scale => Steps[step];

    /// <summary>Frames of work below <see cref="WellUnderShare"/> the next step up waits for.</summary>
    public int RiseWait => riseWait;

    /// <summary>Takes one frame's work, in seconds, against the budget; returns the scale for the next frame.</summary>
    public float Next(double workSeconds, double budgetSeconds)
    {
        if (!(workSeconds >= 0) || !(budgetSeconds > 0))
            return Scale;
        if (sinceRise >= 0 && ++sinceRise >= RiseAfter)
        {
            sinceRise = -1;
            riseWait = RiseAfter;
        }
        if (workSeconds > OverShare * budgetSeconds)
        {
            under = 0;
            if (++over < DropAfter)
                return Scale;
            over = 0;
            if (step < Steps.Length - 1)
            {
                step++;
                if (sinceRise >= 0)
                    riseWait = Math.Min(riseWait * 2, LongestRiseWait);
                sinceRise = -1;
            }
            return Scale;
        }
        over = 0;
        if (workSeconds >= WellUnderShare * budgetSeconds || step == 0)
        {
            under = 0;
            return Scale;
        }
        if (++under >= riseWait)
        {
            under = 0;
            step--;
            sinceRise = 0;
        }
        return Scale;
    }

    /// <summary>Back to full size, as a fresh one starts.</summary>
    public void Reset()
    {
        step = over = under = 0;
        riseWait = RiseAfter;
        sinceRise = -1;
    }
}
