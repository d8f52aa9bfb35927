using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The gun of an <see cref="enemyfly"/>: a 1.5 s burst every 17 s, inside the flyer's holds. The first burst of
/// the run comes 3.5 s after the handler starts; once any handler has burst (the class-wide <see cref="a"/>),
/// every wait is 15.5 s, in any level.
/// </summary>
public class Gunhandlecar : GunHandlerFamily
{
    /// <summary>Set when the first burst of the run begins; never reset in play.</summary>
    public static bool a;

    public bool check;

    // The waits are kept, so a phase switch makes only its routine.
    private readonly WaitScaled wait1_5 = new(1.5f);
    private readonly WaitScaled wait3_5 = new(3.5f);
    private readonly WaitScaled wait15_5 = new(15.5f);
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
        if (!a)
        {
            yield return wait3_5;
            a = true;
            repeat = true;
            check = true;
            yield break;
        }
        yield return wait15_5;
        repeat = true;
        check = true;
    }

    private IEnumerator stopshooting()
    {
        yield return wait1_5;
        repeat = false;
        check = false;
    }
}
