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

    // The waits and the two phase routines are kept, so a phase switch makes nothing.
    private readonly WaitScaled wait1_5 = new(1.5f);
    private readonly WaitScaled wait3_5 = new(3.5f);
    private readonly WaitScaled wait15_5 = new(15.5f);
    private readonly PhaseRoutine waiting;
    private readonly PhaseRoutine burst;

    public Gunhandlecar()
    {
        waiting = new PhaseRoutine(this, nameof(startshooting), Waiting);
        burst = new PhaseRoutine(this, nameof(stopshooting), Burst);
    }

    protected override void OnFrame()
    {
        FireWhileRepeating();
        if (!check)
        {
            if (!waiting.IsRunning)
                waiting.Start();
            StopRoutine(nameof(stopshooting));
        }
        else
        {
            if (!burst.IsRunning)
                burst.Start();
            StopRoutine(nameof(startshooting));
        }
    }

    private IEnumerator startshooting() => waiting.Rewound();

    private IEnumerator stopshooting() => burst.Rewound();

    // The run's first burst 3.5 s after the start (stretch 2 marks it done), every later one 15.5 s after
    // the last.
    private object? Waiting(ref int at)
    {
        switch (at)
        {
            case 0:
                at = a ? 1 : 2;
                return a ? wait15_5 : wait3_5;
            case 1:
                repeat = true;
                check = true;
                return PhaseRoutine.End;
            default:
                a = true;
                repeat = true;
                check = true;
                return PhaseRoutine.End;
        }
    }

    // A 1.5 s burst.
    private object? Burst(ref int at)
    {
        if (at++ == 0)
            return wait1_5;
        repeat = false;
        check = false;
        return PhaseRoutine.End;
    }
}
