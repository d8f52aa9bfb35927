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

    // The waits are kept, so a phase switch makes only its routine.
    private readonly WaitScaled wait10_5 = new(10.5f);
    private readonly WaitScaled wait12_5 = new(12.5f);
    private readonly WaitScaled wait30 = new(30f);
    private Routine? travel;
    private Routine? hold;
    private OpponentLog log;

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
        {
            if (travel is not { IsRunning: true })
                travel = StartRoutine(stopwaypoint());
            StopRoutine(nameof(stopanimation));
        }
        else
        {
            if (hold is not { IsRunning: true })
                hold = StartRoutine(stopanimation());
            StopRoutine(nameof(stopwaypoint));
        }
    }

    private IEnumerator stopwaypoint()
    {
        yield return wait30;
        SetTween(false);
        SetAnimator(true);
        blades?.SetActive(true);
        yield return wait10_5;
        if (car != null && conjustedarea != null)
            car.LookAt(conjustedarea.Position, System.Numerics.Vector3.UnitY);
        else if (conjustedarea == null)
            log.Missing(this, 8, "conjustedarea not set, so it does not turn to a target");
        else
            log.Missing(this, 16, "car not set, so it does not turn to a target");
        chk = true;
    }

    private IEnumerator stopanimation()
    {
        yield return wait12_5;
        SetTween(true);
        SetAnimator(false);
        blades?.SetActive(false);
        chk = false;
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
