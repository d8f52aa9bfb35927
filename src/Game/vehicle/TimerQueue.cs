namespace FlyingCar.Game;

/// <summary>
/// Expiry times of many equal timers started one after another, so they expire in the order started.
/// Lets a component start a timer every frame without a routine object for each: one long-running
/// routine pops the timers that are due. Grows to the largest number pending and then stays put.
/// </summary>
internal sealed class TimerQueue
{
    private float[] due = new float[64];
    private int head;
    private int count;

    public int Count => count;

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    /// <summary>
    /// Adds a timer. One due at the same moment as the last one is merged with it: both would run out in the
    /// same frame with the same effect (this keeps a paused game, whose clock stands still, from piling up).
    /// </summary>
    public void Push(float dueTime)
    {
        if (count > 0 && due[(head + count - 1) % due.Length] >= dueTime)
            return;
        if (count == due.Length)
        {
            var bigger = new float[due.Length * 2];
            for (int i = 0; i < count; i++)
                bigger[i] = due[(head + i) % due.Length];
            due = bigger;
            head = 0;
        }
        due[(head + count) % due.Length] = dueTime;
        count++;
    }

    /// <summary>Removes the timers due at <paramref name="now"/>; returns how many expired.</summary>
    public int PopDue(float now)
    {
        int n = 0;
        while (count > 0 && now >= due[head])
        {
            head = (head + 1) % due.Length;
            count--;
            n++;
        }
        return n;
    }
}
