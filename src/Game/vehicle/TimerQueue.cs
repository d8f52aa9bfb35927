namespace FlyingCar.Game;

/// <summary>
/// Many equal timers started one after another, which therefore run out in the order started. Lets a
/// component start a timer every frame without a routine object for each: one long-running routine pops
/// the timers that are due. It keeps its own clock the way the engine keeps the scaled clock (each frame's
/// scaled time added up in double precision, a moment counting as come within a millionth of a second), so
/// a timer runs out in exactly the frame a routine waiting the same time would resume, and never in the
/// frame that started it. Grows to the largest number pending and then stays put.
/// </summary>
internal sealed class TimerQueue
{
    private const double Tolerance = 1e-6;

    private double[] due = new double[64];
    private long[] startFrame = new long[64];
    private int head;
    private int count;
    private double clock;
    private long clockFrame = long.MinValue;

    public int Count => count;

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    /// <summary>Adds this frame's scaled time to the clock, once per frame.</summary>
    private void Advance(long frame, float frameDelta)
    {
        if (frame == clockFrame)
            return;
        clockFrame = frame;
        clock += frameDelta;
    }

    /// <summary>
    /// Starts a timer of <paramref name="wait"/> scaled seconds in <paramref name="frame"/>, whose scaled frame
    /// time is <paramref name="frameDelta"/>. One due at the same moment as the last one and not due yet is
    /// merged with it: both would run out in the same later frame with the same effect (this keeps a paused
    /// game, whose clock stands still, from piling them up).
    /// </summary>
    public void Push(long frame, float frameDelta, float wait)
    {
        Advance(frame, frameDelta);
        double dueTime = clock + wait;
        if (count > 0 && clock + Tolerance < dueTime && due[(head + count - 1) % due.Length] == dueTime)
            return;
        if (count == due.Length)
        {
            var biggerDue = new double[due.Length * 2];
            var biggerFrame = new long[due.Length * 2];
            for (int i = 0; i < count; i++)
            {
                biggerDue[i] = due[(head + i) % due.Length];
                biggerFrame[i] = startFrame[(head + i) % due.Length];
            }
            due = biggerDue;
            startFrame = biggerFrame;
            head = 0;
        }
        int at = (head + count) % due.Length;
        due[at] = dueTime;
        startFrame[at] = frame;
        count++;
    }

    /// <summary>Removes the timers that have run out by <paramref name="frame"/> (started before it); returns how many.</summary>
    public int PopDue(long frame, float frameDelta)
    {
        Advance(frame, frameDelta);
        int n = 0;
        while (count > 0 && clock + Tolerance >= due[head] && startFrame[head] < frame)
        {
            head = (head + 1) % due.Length;
            count--;
            n++;
        }
        return n;
    }
}
