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
            yield return new WaitScaled(3.5f);
            a = true;
            repeat = true;
            check = true;
            yield break;
        }
        yield return new WaitScaled(15.5f);
        repeat = true;
        check = true;
    }

    private IEnumerator stopshooting()
    {
        yield return new WaitScaled(1.5f);
        repeat = false;
        check = false;
    }
}
