using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A flying enemy car with rotor blades. It travels its route for 30 s, halts and shows its blades, turns to
/// its target area 10.5 s later, holds 12.5 s, then travels on: a 53 s cycle. Its gun handler
/// (<see cref="gunhanddleee"/>) bursts from the turn on.
/// </summary>
public class enemycarfly : Component
{
    public bool chk;
    public Transform? car;
    public Transform? conjustedarea;
    public SceneObject? blades;

    // The waits and the two phase routines are kept, so a phase switch makes nothing.
    private readonly WaitScaled wait10_5 = new(10.5f);
    private readonly WaitScaled wait12_5 = new(12.5f);
    private readonly WaitScaled wait30 = new(30f);
    private readonly PhaseRoutine travel;
    private readonly PhaseRoutine hold;
    private OpponentLog log;

    public enemycarfly()
    {
        travel = new PhaseRoutine(this, nameof(stopwaypoint), Travel);
        hold = new PhaseRoutine(this, nameof(stopanimation), Hold);
    }

    protected override void OnFirstFrame()
    {
        if (FindAnimator() is { } anim)
            anim.Enabled = false;
        else
            log.Missing(this, 1, "no animator on the object or below it");
        if (blades != null)
            blades.SetActive(false);
        else
            log.Missing(this, 2, "blades not set");
        if (GetComponent<RouteTween>() == null)
            log.Missing(this, 4, "no route tween on the object, so it never travels");
    }

    protected override void OnFrame()
    {
        // One routine per phase: the phase's routine starts when none of that phase is running, and the
        // other phase's routines end.
        if (!chk)
            PhaseRoutine.Drive(travel, hold);
        else
            PhaseRoutine.Drive(hold, travel);
    }

    private IEnumerator stopwaypoint() => travel.Rewound();

    private IEnumerator stopanimation() => hold.Rewound();

    // 30 s of travel, the halt with the blades out, 10.5 s later the turn to the target area.
    private object? Travel(ref int at)
    {
        switch (at++)
        {
            case 0:
                return wait30;
            case 1:
                SetTween(false);
                SetAnimator(true);
                blades?.SetActive(true);
                return wait10_5;
            default:
                if (car != null && conjustedarea != null)
                    car.LookAt(conjustedarea.Position, System.Numerics.Vector3.UnitY);
                else if (conjustedarea == null)
                    log.Missing(this, 8, "conjustedarea not set, so it does not turn to a target");
                else
                    log.Missing(this, 16, "car not set, so it does not turn to a target");
                chk = true;
                return PhaseRoutine.End;
        }
    }

    // A 12.5 s hold, then on along the route with the blades in.
    private object? Hold(ref int at)
    {
        if (at++ == 0)
            return wait12_5;
        SetTween(true);
        SetAnimator(false);
        blades?.SetActive(false);
        chk = false;
        return PhaseRoutine.End;
    }

    private Animator? FindAnimator() => GetComponentInChildren<Animator>(true);

    private void SetTween(bool on)
    {
        if (GetComponent<RouteTween>() is { } tween)
            tween.Enabled = on;
        else
            log.Missing(this, 4, "no route tween on the object, so it never travels");
    }

    private void SetAnimator(bool on)
    {
        if (FindAnimator() is { } anim)
            anim.Enabled = on;
        else
            log.Missing(this, 1, "no animator on the object or below it");
    }
}
