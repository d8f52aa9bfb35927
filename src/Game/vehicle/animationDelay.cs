using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Releases an animation after a delay: every frame starts a timer of <see cref="wt"/> seconds of game time,
/// and each timer that runs out sets the animator's "delay" to true, so it stays true while this is active.
/// </summary>
public class animationDelay : Component
{
    public float wt;
    public Animator? anim;

    // All timers wait the same time, so one routine pops them in order instead of a routine per frame.
    private readonly TimerQueue timers = new();

    /// <summary>Timers started and not yet run out.</summary>
    public int PendingTimers => timers.Count;

    protected override void OnActivated()
    {
        timers.Clear();
        StartRoutine(animationdelay());
    }

    protected override void OnFirstFrame() => anim = GetComponent<Animator>();

    protected override void OnFrame() => timers.Push(SceneObject.Engine.Clock.FrameCount, SceneObject.Engine.Clock.FrameSeconds, wt);

    private IEnumerator animationdelay()
    {
        while (true)
        {
            if (timers.PopDue(SceneObject.Engine.Clock.FrameCount, SceneObject.Engine.Clock.FrameSeconds) > 0)
                anim?.SetBool("delay", true);
            yield return null;
        }
    }
}
