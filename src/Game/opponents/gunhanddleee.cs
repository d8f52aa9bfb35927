using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The gun of an <see cref="enemycarfly"/>: a 2 s burst every 53 s, the first 40.5 s after it starts, so the
/// bursts begin as the flyer turns to its target.
/// </summary>
public class gunhanddleee : GunHandlerFamily
{
    public bool check;
    public bool b;

    private Routine? waiting;
    private Routine? burst;

    protected override void OnFrame()
    {
        FireWhileRepeating();
        if (!check)
        {
            if (waiting is not { IsRunning: true })
                waiting = StartRoutine(startshooting());
            StopRoutine(nameof(stopshooting));
        }
        else
        {
            if (burst is not { IsRunning: true })
                burst = StartRoutine(stopshooting());
            StopRoutine(nameof(startshooting));
        }
    }

    private IEnumerator startshooting()
    {
        if (!b)
        {
            yield return new WaitScaled(40.5f);
            repeat = true;
            check = true;
            b = true;
            yield break;
        }
        yield return new WaitScaled(51f);
        repeat = true;
        check = true;
    }

    private IEnumerator stopshooting()
    {
        yield return new WaitScaled(2f);
        repeat = false;
        check = false;
    }
}
