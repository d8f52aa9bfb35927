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

    // The waits are kept, so a phase switch makes only its routine.
    private readonly WaitScaled wait2 = new(2f);
    private readonly WaitScaled wait40_5 = new(40.5f);
    private readonly WaitScaled wait51 = new(51f);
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
            yield return wait40_5;
            repeat = true;
            check = true;
            b = true;
            yield break;
        }
        yield return wait51;
        repeat = true;
        check = true;
    }

    private IEnumerator stopshooting()
    {
        yield return wait2;
        repeat = false;
        check = false;
    }
}
