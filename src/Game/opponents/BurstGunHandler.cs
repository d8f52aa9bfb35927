using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// What the two clocked gun handlers share: a waiting phase ("startshooting") and a burst phase
/// ("stopshooting"), switched by <see cref="check"/> every frame. The run's first wait is
/// <see cref="FirstWait"/>, every later one <see cref="LaterWait"/>; whether the first has been had is each
/// handler's own flag (<see cref="FirstBurstDone"/>). The waits and both phase routines are made once, so a
/// phase switch makes nothing.
/// </summary>
public abstract class BurstGunHandler : GunHandlerFamily
{
    public bool check;

    private readonly WaitScaled firstWait;
    private readonly WaitScaled laterWait;
    private readonly WaitScaled burstLength;
    private readonly PhaseRoutine waiting;
    private readonly PhaseRoutine burst;

    protected BurstGunHandler(float firstWaitSeconds, float laterWaitSeconds, float burstSeconds)
    {
        firstWait = new WaitScaled(firstWaitSeconds);
        laterWait = new WaitScaled(laterWaitSeconds);
        burstLength = new WaitScaled(burstSeconds);
        waiting = new PhaseRoutine(this, nameof(startshooting), Waiting);
        burst = new PhaseRoutine(this, nameof(stopshooting), Burst);
    }

    /// <summary>Whether the first burst has begun (the flag that makes every later wait the long one).</summary>
    protected abstract bool FirstBurstDone { get; set; }

    protected override void OnFrame()
    {
        FireWhileRepeating();
        if (!check)
            PhaseRoutine.Drive(waiting, burst);
        else
            PhaseRoutine.Drive(burst, waiting);
    }

    private IEnumerator startshooting() => waiting.Rewound();

    private IEnumerator stopshooting() => burst.Rewound();

    // The first wait or a later one (stretch 2 marks the first burst begun), then the trigger goes on.
    private object? Waiting(ref int at)
    {
        switch (at)
        {
            case 0:
                at = FirstBurstDone ? 1 : 2;
                return FirstBurstDone ? laterWait : firstWait;
            case 1:
                repeat = true;
                check = true;
                return PhaseRoutine.End;
            default:
                FirstBurstDone = true;
                repeat = true;
                check = true;
                return PhaseRoutine.End;
        }
    }

    // The burst, then the trigger goes off.
    private object? Burst(ref int at)
    {
        if (at++ == 0)
            return burstLength;
        repeat = false;
        check = false;
        return PhaseRoutine.End;
    }
}
