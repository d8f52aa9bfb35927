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

    // The waits and the two phase routines are kept, so a phase switch makes nothing.
    private readonly WaitScaled wait2 = new(2f);
    private readonly WaitScaled wait40_5 = new(40.5f);
    private readonly WaitScaled wait51 = new(51f);
    private readonly PhaseRoutine waiting;
    private readonly PhaseRoutine burst;

    public gunhanddleee()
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

    // 40.5 s before this handler's first burst (stretch 2 marks it done), 51 s before every later one.
    private object? Waiting(ref int at)
    {
        switch (at)
        {
            case 0:
                at = b ? 1 : 2;
                return b ? wait51 : wait40_5;
            case 1:
                repeat = true;
                check = true;
                return PhaseRoutine.End;
            default:
                repeat = true;
                check = true;
                b = true;
                return PhaseRoutine.End;
        }
    }

    // A 2 s burst.
    private object? Burst(ref int at)
    {
        if (at++ == 0)
            return wait2;
        repeat = false;
        check = false;
        return PhaseRoutine.End;
    }
}
