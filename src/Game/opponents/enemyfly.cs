using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A flying enemy without blades, on a 17 s cycle: 10 s of travel, a halt, a turn to its target area 2.5 s
/// later, a 4.5 s hold. The very first halt of the run comes at once (while the class-wide <see cref="b"/> is
/// still false); after any <c>enemyfly</c> has turned, every travel phase, in any level, starts with 10 s of
/// travel. Its gun handler is <see cref="Gunhandlecar"/>.
/// </summary>
public class enemyfly : Component
{
    /// <summary>Set by the first halt of the run that completes its turn; never reset in play.</summary>
    public static bool b;

    public bool chk;
    public Transform? conjustedarea;

    // The waits and the two phase routines are kept, so a phase switch makes nothing.
    private readonly WaitScaled wait2_5 = new(2.5f);
    private readonly WaitScaled wait4_5 = new(4.5f);
    private readonly WaitScaled wait10 = new(10f);
    private readonly PhaseRoutine travel;
    private readonly PhaseRoutine hold;
    private OpponentLog log;

    public enemyfly()
    {
        travel = new PhaseRoutine(this, nameof(stopwaypoint), Travel);
        hold = new PhaseRoutine(this, nameof(stopanimation), Hold);
    }

    protected override void OnFirstFrame()
    {
        if (GetComponent<Animator>() is { } anim)
            anim.Enabled = false;
        else
            log.Missing(this, 1, "no animator on the object");
        if (GetComponentInParent<RouteTween>() == null)
            log.Missing(this, 2, "no route tween on the object or above it, so it never travels");
    }

    protected override void OnFrame()
    {
        if (!chk)
            PhaseRoutine.Drive(travel, hold);
        else
            PhaseRoutine.Drive(hold, travel);
    }

    private IEnumerator stopwaypoint() => travel.Rewound();

    private IEnumerator stopanimation() => hold.Rewound();

    // The run's first halt at once, then the turn 2.5 s later (stretches 0 and 3); every later travel phase
    // 10 s of travel, the halt, and the turn 2.5 s later (stretches 0, 1 and 2).
    private object? Travel(ref int at)
    {
        switch (at)
        {
            case 0 when !b:
                Halt();
                at = 3;
                return wait2_5;
            case 0:
                at = 1;
                return wait10;
            case 1:
                Halt();
                at = 2;
                return wait2_5;
            case 2:
                TurnToTarget();
                chk = true;
                return PhaseRoutine.End;
            default:
                TurnToTarget();
                b = true;
                chk = true;
                return PhaseRoutine.End;
        }
    }

    // A 4.5 s hold, then on along the route.
    private object? Hold(ref int at)
    {
        if (at++ == 0)
            return wait4_5;
        SetTween(true);
        SetAnimator(false);
        chk = false;
        return PhaseRoutine.End;
    }

    private void Halt()
    {
        SetTween(false);
        SetAnimator(true);
    }

    private void TurnToTarget()
    {
        if (conjustedarea != null)
            Transform.LookAt(conjustedarea.Position, System.Numerics.Vector3.UnitY);
        else
            log.Missing(this, 4, "conjustedarea not set, so it does not turn to a target");
    }

    private void SetTween(bool on)
    {
        if (GetComponentInParent<RouteTween>() is { } tween)
            tween.Enabled = on;
        else
            log.Missing(this, 2, "no route tween on the object or above it, so it never travels");
    }

    private void SetAnimator(bool on)
    {
        if (GetComponent<Animator>() is { } anim)
            anim.Enabled = on;
        else
            log.Missing(this, 1, "no animator on the object");
    }
}
