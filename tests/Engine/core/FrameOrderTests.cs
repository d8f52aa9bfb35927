/*
 * Pins down what happens within a frame and how scaled time drives routines, delayed calls and
 * physics. Each test builds a scene in an EngineFixture, advances it by whole frames with Step,
 * and compares a Journal, a counter or the engine's error list with exact expectations. Small
 * private components supply the hooks and routines, while ActionComponent lets a test plug in
 * delegates instead. Most expectations are frame counts worked out from the frame length given to
 * the fixture, so changing that length or the number of steps before a start shifts them.
 */
using System.Collections;
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>The order of one frame, timed routines, delayed calls and the clocks.</summary>
public class FrameOrderTests
{
    /// <summary>Writes every hook into the journal, tagged with the frame it ran in.</summary>
    private sealed class FrameProbe : Component
    {
        public Journal J = null!;

        /// <summary>
        /// Read at the moment of each entry, so a hook that slips into a neighbouring frame shows
        /// up as a wrong prefix.
        /// </summary>
        private string F => "f" + SceneObject.Engine.Clock.FrameCount;

        protected internal override void OnFirstFrame()
        {
            J.Add(F + " start");
            StartRoutine(EveryFrame());
            // The interval is far shorter than a frame, yet the test expects one "delayed" per
            // frame: missed repeats are not made up for within the frame.
            CallRepeatedly(nameof(Delayed), 0f, 0.0001f);
        }

        protected internal override void OnPhysicsStep() => J.Add(F + " fixed");
        protected internal override void OnEarlyFrame() => J.Add(F + " early");
        protected internal override void OnFrame() => J.Add(F + " update");
        protected internal override void OnLateFrame() => J.Add(F + " late");
        protected internal override void OnGuiPass() => J.Add(F + " gui");
        protected internal override void OnDestroyed() => J.Add(F + " destroy");

        private void Delayed() => J.Add(F + " delayed");

        private IEnumerator EveryFrame()
        {
            // Has no end of its own; it runs for as long as the component's routines do, giving
            // one entry per frame.
            while (true)
            {
                J.Add(F + " routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void One_frame_runs_physics_start_update_routines_delayed_calls_late_update_and_two_gui_passes_in_order()
    {
        using var fx = new EngineFixture(1f / 50f);
        var j = new Journal();
        fx.Scene(_ => new SceneObject("probe").AddComponent<FrameProbe>().J = j);

        fx.Step(2);

        // Frame 1: no physics hook yet (the component starts after the physics step), the routine runs at once
        // inside Start, then the frame goes on. Frame 2 is a steady frame.
        Assert.Equal(new[]
        {
            "f1 start", "f1 routine", "f1 early", "f1 update", "f1 delayed", "f1 late", "f1 gui", "f1 gui",
            "f2 fixed", "f2 early", "f2 update", "f2 routine", "f2 delayed", "f2 late", "f2 gui", "f2 gui",
        }, j.Lines);
    }

    // A key binding joins the scene after the components it drives: its early hook still runs before their
    // per-frame hooks, the frame it starts included, so what it sets is read in the same frame.
    [Fact]
    public void An_early_hook_added_after_the_scene_runs_before_every_per_frame_hook_from_its_first_frame_on()
    {
        using var fx = new EngineFixture();
        int set = 0;
        var seen = new List<(long frame, int value)>();
        fx.Scene(_ => new SceneObject("reader").AddComponent<ActionComponent>().WhenFrame =
            () => seen.Add((fx.Engine.Clock.FrameCount, set)));
        fx.Step();
        new SceneObject("binding").AddComponent<ActionComponent>().WhenEarlyFrame = () => set = (int)fx.Engine.Clock.FrameCount;

        fx.Step(2);

        // Frame 1 has no binding yet and reads 0. In frame 2 the binding starts and sets 2 before
        // the reader looks, although it joined the scene later.
        Assert.Equal(new[] { (1L, 0), (2L, 2), (3L, 3) }, seen);
    }

    // Five components on one hook; those marked throw. Each throw is reported with its component and hook,
    // and every other component still runs, in order, in the same frame.
    [Theory]
    [InlineData("OnFrame", "..x..")]
    [InlineData("OnFrame", "xx..x")]
    [InlineData("OnEarlyFrame", ".x..x")]
    [InlineData("OnLateFrame", "x.x.x")]
    [InlineData("OnPhysicsStep", ".xxx.")]
    [InlineData("OnGuiPass", "....x")]
    public void A_hook_that_throws_is_reported_and_the_components_after_it_still_run(string hook, string throws)
    {
        using var fx = new EngineFixture(1f / 50f);
        var ran = new List<string>();
        fx.Scene(_ =>
        {
            for (int i = 0; i < throws.Length; i++)
            {
                // Declared inside the loop, so each delegate captures its own name and flag.
                string name = "c" + i;
                bool fails = throws[i] == 'x';
                var c = new SceneObject(name).AddComponent<ActionComponent>();
                Action run = () =>
                {
                    // Recorded before the throw, so a failing component still counts as having
                    // run.
                    ran.Add(name);
                    if (fails)
                        throw new InvalidOperationException("broke");
                };
                switch (hook)
                {
                    case "OnFrame": c.WhenFrame = run; break;
                    case "OnEarlyFrame": c.WhenEarlyFrame = run; break;
                    case "OnLateFrame": c.WhenLateFrame = run; break;
                    case "OnPhysicsStep": c.WhenPhysicsStep = run; break;
                    default: c.WhenGuiPass = run; break;
                }
            }
        });
        // Frame 1 starts the components after its physics step, so their physics hook first runs
        // in frame 2. Two warm-up frames make the measured frame a steady one for each hook
        // tested.
        fx.Step(2);
        ran.Clear();
        int errorsBefore = fx.Errors().Count();

        fx.Step();

        var all = Enumerable.Range(0, throws.Length).Select(i => "c" + i).ToList();
        // The GUI hook runs in two passes, so the whole list of names comes twice, and so do the
        // reports: "....x" gives two errors for c4.
        Assert.Equal(hook == "OnGuiPass" ? all.Concat(all) : all, ran);
        var expected = all.Where((_, i) => throws[i] == 'x')
            .Select(n => $"InvalidOperationException in ActionComponent.{hook} on '{n}': broke").ToList();
        // Skipping the errors of the warm-up frames leaves just those of the measured frame, in
        // component order.
        Assert.Equal(hook == "OnGuiPass" ? expected.Concat(expected) : expected, fx.Errors().Skip(errorsBefore));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_after_the_gui_passes()
    {
        using var fx = new EngineFixture(1f / 50f);
        var j = new Journal();
        fx.Scene(_ => new SceneObject("probe").AddComponent<FrameProbe>().J = j);
        fx.Step(2);
        j.Clear();

        var probe = fx.Host.Find("probe");
        // Joins after the probe, so in frame 3 its hook runs after the probe's "update" and its
        // entry lands between "update" and "routine".
        var killer = new SceneObject("killer").AddComponent<ActionComponent>();
        killer.WhenFrame = () =>
        {
            SceneObject.Destroy(probe);
            j.Add("requested; still found: " + (SceneObject.Find("probe") != null));
            // Cleared after one use; otherwise frame 4 would request the destruction again and add
            // another journal entry.
            killer.WhenFrame = null;
        };
        // The second step shows that a destroyed probe writes nothing more: the journal holds no
        // "f4" entry.
        fx.Step(2);

        Assert.Equal(new[]
        {
            "f3 fixed", "f3 early", "f3 update", "requested; still found: True", "f3 routine", "f3 delayed", "f3 late",
            "f3 gui", "f3 gui", "f3 destroy",
        }, j.Lines);
        Assert.True(probe.IsDestroyed);
        Assert.Null(SceneObject.Find("probe"));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 2f)]
    public void A_wait_counts_scaled_seconds(float speed, float waitSeconds)
    {
        using var fx = new EngineFixture(1f / 50f);
        var j = new Journal();
        // The component does nothing itself; it is there to own the routine.
        fx.Scene(_ => new SceneObject("w").AddComponent<ActionComponent>());
        var c = fx.Host.Get<ActionComponent>("w");
        fx.Engine.Clock.Speed = speed;
        c.StartRoutine(Wait(waitSeconds, j, c));
        // The longest case needs about 100 frames, so 1000 leave ample room; a wait that never
        // ended would leave the journal empty and fail at Single.
        fx.Step(1000);

        // The wait started at frame 0; it ends in the first frame whose scaled clock has reached the wait.
        float expectedFrames = waitSeconds / (speed / 50f);
        long endedAt = long.Parse(j.Lines.Single());
        // At speed 0.5 a frame adds 0.01 scaled seconds, so a 1 s wait takes 100 frames; at speed
        // 2 it takes 25. One frame more is tolerated for rounding.
        Assert.InRange(endedAt, (long)MathF.Round(expectedFrames), (long)MathF.Round(expectedFrames) + 1);
    }

    /// <summary>
    /// Writes the number of the frame in which the wait ended, which the callers read back from the
    /// journal.
    /// </summary>
    private static IEnumerator Wait(float seconds, Journal j, Component c)
    {
        yield return new WaitScaled(seconds);
        j.Add(c.SceneObject.Engine.Clock.FrameCount.ToString());
    }

    [Fact]
    public void A_two_second_wait_at_fifty_frames_a_second_ends_in_frame_one_hundred()
    {
        // Float clocks must not push a whole-second wait one frame late.
        using var fx = new EngineFixture(1f / 50f);
        var j = new Journal();
        fx.Scene(_ => new SceneObject("w").AddComponent<ActionComponent>());
        var c = fx.Host.Get<ActionComponent>("w");
        // Starting at frame 7 rather than 0 makes the clock add up some fractions first, so
        // rounding errors have a chance to show.
        fx.Step(7);
        c.StartRoutine(Wait(2f, j, c));
        fx.Step(200);
        // 7 frames before the start plus 2 s * 50 = 100 frames. Unlike the theory above, this
        // allows no extra frame.
        Assert.Equal("107", j.Lines.Single());
    }

    private sealed class Clocks : Component
    {
        public int Updates, Fixed, Guis, DelayedCalls;
        /// <summary>
        /// A negative start value cannot be taken for the zero that a frozen frame must report.
        /// </summary>
        public float LastDelta = -1f;
        public bool RoutineDone;

        protected internal override void OnFirstFrame()
        {
            // The routine and the delayed call both fall due 0.5 scaled seconds after the first
            // frame, so one freeze tests both while they are pending.
            StartRoutine(WaitHalf());
            CallLater(nameof(Later), 0.5f);
        }

        protected internal override void OnFrame()
        {
            Updates++;
            LastDelta = Clock.FrameSeconds;
        }

        protected internal override void OnPhysicsStep() => Fixed++;
        protected internal override void OnGuiPass() => Guis++;
        private void Later() => DelayedCalls++;

        private IEnumerator WaitHalf()
        {
            yield return new WaitScaled(0.5f);
            RoutineDone = true;
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_routines_delayed_calls_physics_and_scaled_clocks_but_not_updates_or_gui()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            new SceneObject("clocks").AddComponent<Clocks>();
            var ball = new SceneObject("ball");
            ball.Transform.Position = new Vector3(0, 10, 0);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<PhysicsBody>();
        });
        // Five frames are 0.1 s, well short of the 0.5 s the routine and the call wait for, so
        // both are still pending when time stops.
        fx.Step(5);
        var clocks = fx.Host.Get<Clocks>("clocks");
        var t = fx.Engine.Clock;
        t.Speed = 0f;
        // Taken after the speed is set to zero and before the frozen frames, as the values that
        // must hold still, or in the case of RealSeconds go on.
        float time = t.Seconds, sinceLoad = t.SecondsInScene, real = t.RealSeconds;
        float y = fx.Host.Find("ball").Transform.Position.Y;
        int updates = clocks.Updates, fixedSteps = clocks.Fixed, guis = clocks.Guis;

        fx.Step(100);

        Assert.False(clocks.RoutineDone);
        Assert.Equal(0, clocks.DelayedCalls);
        Assert.Equal(fixedSteps, clocks.Fixed);
        // Compared exactly: with no physics step the falling ball must not move at all.
        Assert.Equal(y, fx.Host.Find("ball").Transform.Position.Y);
        Assert.Equal(time, t.Seconds);
        Assert.Equal(sinceLoad, t.SecondsInScene);
        Assert.Equal(0f, clocks.LastDelta);
        Assert.Equal(updates + 100, clocks.Updates);
        // Two GUI passes in each of the 100 frozen frames.
        Assert.Equal(guis + 200, clocks.Guis);
        // 100 frames of 0.02 s make 2 s of unscaled time; the 0.1 s margin allows for float
        // rounding.
        Assert.True(t.RealSeconds > real + 1.9f);

        t.Speed = 1f;
        // 30 frames give 0.6 s, more than the whole 0.5 s wait, so both finish, and the delayed
        // call has been made once, not once for each frozen frame.
        fx.Step(30);
        Assert.True(clocks.RoutineDone);
        Assert.Equal(1, clocks.DelayedCalls);
        Assert.True(fx.Host.Find("ball").Transform.Position.Y < y);
        Assert.Equal(1f / 50f, clocks.LastDelta, 6);
    }

    [Fact]
    public void Scaled_frame_time_is_the_frame_time_times_the_time_scale_and_the_fixed_step_inside_physics_hooks()
    {
        using var fx = new EngineFixture(1f / 50f);
        // Stays at -1 if no physics step runs, so the check at the end also proves that the hook
        // was called.
        float fixedDelta = -1f;
        fx.Scene(_ =>
        {
            var a = new SceneObject("a").AddComponent<ActionComponent>();
            a.WhenPhysicsStep = () => fixedDelta = Clock.FrameSeconds;
        });
        fx.Engine.Clock.Speed = 0.5f;
        var c = fx.Host.Get<ActionComponent>("a");
        float seen = -1f;
        c.WhenFrame = () => seen = Clock.FrameSeconds;
        fx.Step(4);
        // 0.02 s * 0.5 = 0.01 s a frame, which over four frames makes the 0.04 s checked below.
        Assert.Equal(0.01f, seen, 6);
        // Inside a physics hook the same property gives the fixed step, which the halved speed
        // leaves unchanged.
        Assert.Equal(fx.Engine.Clock.PhysicsStep, fixedDelta, 6);
        Assert.Equal(0.04f, fx.Engine.Clock.Seconds, 5);
    }

    [Fact]
    public void Time_since_scene_load_resets_on_load_while_game_time_goes_on()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ => new SceneObject("a"));
        fx.Step(50);
        Assert.Equal(1f, fx.Engine.Clock.SecondsInScene, 4);
        // The load is carried out during the next frame, and that frame counts as zero on the
        // scene's clock.
        Scenes.Load(0);
        fx.Step(1);
        Assert.Equal(0f, fx.Engine.Clock.SecondsInScene);
        fx.Step(10);
        // Ten frames after the load frame: 10 * 0.02 = 0.2. The game clock counts all 50 + 1 + 10
        // = 61 frames, hence 1.22.
        Assert.Equal(0.2f, fx.Engine.Clock.SecondsInScene, 4);
        Assert.Equal(1.22f, fx.Engine.Clock.Seconds, 4);
    }

    private sealed class Looper : Component
    {
        /// <summary>
        /// Shared by both routines: Loop adds 1 and Other adds 1000, so a single difference tells
        /// which of them ran and how often.
        /// </summary>
        public int Ticks;

        public IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator Other()
        {
            while (true)
            {
                Ticks += 1000;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stop_by_name_ends_every_running_instance_of_that_name_and_no_other(bool startedByName)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("l").AddComponent<Looper>());
        var l = fx.Host.Get<Looper>("l");
        var other = new SceneObject("l2").AddComponent<Looper>();
        if (startedByName)
        {
            l.StartRoutine("Loop");
            // Puts a frame between the two starts, so the instances stopped later are of different
            // ages.
            fx.Step();
            l.StartRoutine("Loop");
            other.StartRoutine("Loop");
        }
        else
        {
            l.StartRoutine(l.Loop());
            fx.Step();
            l.StartRoutine(l.Loop());
            other.StartRoutine(other.Loop());
        }
        fx.Step();
        Assert.Equal(2, fx.Engine.Routines.CountNamed(l, "Loop"));

        // Its first pass runs inside this call, so that 1000 is already in Ticks when it is read
        // below.
        l.StartRoutine(nameof(Looper.Other));
        l.StopRoutine("Loop");
        int ticks = l.Ticks;
        fx.Step(3);

        Assert.Equal(0, fx.Engine.Routines.CountNamed(l, "Loop"));
        // Three frames of Other alone. A Loop left running would add 3 for each surviving
        // instance.
        Assert.Equal(ticks + 3000, l.Ticks);
        // Stopping by name is limited to one component: the same routine on another object goes
        // on.
        Assert.Equal(1, fx.Engine.Routines.CountNamed(other, "Loop"));
    }

    /// <summary>
    /// The state of the old handle when it is offered for reuse; the expected result follows from
    /// it.
    /// </summary>
    public enum Earlier { Finished, StoppedThisFrame, StoppedLastFrame, StillRunning, OtherOwners, NeverStarted }

    [Theory]
    [InlineData(Earlier.NeverStarted, true)]
    [InlineData(Earlier.Finished, true)]
    [InlineData(Earlier.StoppedThisFrame, true)]
    [InlineData(Earlier.StoppedLastFrame, true)]
    [InlineData(Earlier.StillRunning, false)]
    [InlineData(Earlier.OtherOwners, false)]
    public void A_routine_started_again_in_its_old_routine_runs_once_a_frame_and_stops_by_name(Earlier earlier, bool sameObject)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("l").AddComponent<Looper>());
        var l = fx.Host.Get<Looper>("l");
        var other = new SceneObject("l2").AddComponent<Looper>();
        var routines = fx.Engine.Routines;
        // Count(0) ends in its first pass without yielding, so that handle has already finished.
        // Passing null as the last argument starts with no handle to reuse.
        var old = earlier == Earlier.NeverStarted ? new Routine() : routines.StartReusing(earlier == Earlier.OtherOwners ? other : l, "Loop",
            earlier == Earlier.Finished ? Count(0) : l.Loop(), null);
        fx.Step();
        // The other owner's routine is stopped too, so what rules out reuse there is the owner and
        // not a routine still running.
        if (earlier is Earlier.StoppedThisFrame or Earlier.StoppedLastFrame or Earlier.OtherOwners)
            old.Stop();
        // Lets the engine run a frame after the stop, so reuse is tried both before and after it
        // has had the chance to drop the stopped routine.
        if (earlier == Earlier.StoppedLastFrame)
            fx.Step();

        int ticks = l.Ticks;
        var again = routines.StartReusing(l, "Loop", l.Loop(), old);
        // The old handle comes back if it is idle and was last used by this component or not at
        // all; otherwise a different one is returned.
        Assert.Equal(sameObject, ReferenceEquals(old, again));
        Assert.Equal(ticks + 1, l.Ticks);
        fx.Step(3);
        // One pass at the start plus three frames make 4. An old routine still running on the same
        // component adds 3 more.
        Assert.Equal(ticks + 4 + (earlier == Earlier.StillRunning ? 3 : 0), l.Ticks);
        Assert.Equal(earlier == Earlier.StillRunning ? 2 : 1, routines.CountNamed(l, "Loop"));

        l.StopRoutine("Loop");
        fx.Step(2);
        Assert.Equal(0, routines.CountNamed(l, "Loop"));
        // Counts the routines of all owners, so a reused handle left behind in the engine's list
        // would show here.
        Assert.Equal(0, routines.Count);
    }

    private static IEnumerator Count(int frames)
    {
        for (int i = 0; i < frames; i++)
            yield return null;
    }

    [Fact]
    public void A_routine_started_by_name_with_an_argument_runs_at_once_up_to_its_first_wait()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ => new SceneObject("a").AddComponent<ArgRoutine>());
        var a = fx.Host.Get<ArgRoutine>("a");
        a.StartRoutine("Wait", 0.5f);
        Assert.Equal(1, a.Phase);
        // 24 frames are 0.48 s, just short of the 0.5 s wait; the next one reaches it.
        fx.Step(24);
        Assert.Equal(1, a.Phase);
        fx.Step(1);
        Assert.Equal(2, a.Phase);
    }

    private sealed class ArgRoutine : Component
    {
        public int Phase;

        public IEnumerator Wait(float seconds)
        {
            // Set before the first yield, which is how the test sees that the start itself ran
            // this far.
            Phase = 1;
            yield return new WaitScaled(seconds);
            Phase = 2;
        }
    }

    [Fact]
    public void Deactivating_an_object_ends_its_routines_and_reactivating_does_not_resume_them()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ =>
        {
            var parent = new SceneObject("parent");
            new SceneObject("child", parent.Transform).AddComponent<Looper>();
        });
        var l = fx.Host.Get<Looper>("child");
        l.StartRoutine("Loop");
        fx.Step(2);
        // The parent is switched off, not the looper's own object, so this also covers
        // deactivation that comes from above.
        fx.Host.Find("parent").SetActive(false);
        int ticks = l.Ticks;
        fx.Step(3);
        fx.Host.Find("parent").SetActive(true);
        fx.Step(3);
        // Covers the three frames off and the three after switching on again: an ended routine has
        // to be started anew by its owner.
        Assert.Equal(ticks, l.Ticks);
        Assert.Equal(0, fx.Engine.Routines.CountNamed(l, "Loop"));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_an_error()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("l").AddComponent<Looper>());
        var l = fx.Host.Get<Looper>("l");
        l.SceneObject.SetActive(false);
        l.StartRoutine("Loop");
        fx.Step(2);
        // An accepted start would have made Ticks 1 at once, so zero means that not even the first
        // pass ran.
        Assert.Equal(0, l.Ticks);
        Assert.Contains(fx.Errors(), e => e.Contains("Loop") && e.Contains("inactive"));
    }

    [Fact]
    public void A_routine_can_wait_for_a_nested_routine_and_for_another_running_one()
    {
        using var fx = new EngineFixture(1f / 50f);
        var j = new Journal();
        fx.Scene(_ => new SceneObject("n").AddComponent<ActionComponent>());
        var c = fx.Host.Get<ActionComponent>("n");
        // The returned handle is what Outer later waits on. This routine is already under way when
        // Outer starts, so "side begins" comes first.
        var inner = c.StartRoutine(Inner(j, "side", 0.2f));
        c.StartRoutine(Outer(j, inner));
        fx.Step(60);
        // The nested wait ends at 0.1 s and the side routine at 0.2 s. Outer then waits only for
        // what remains of the side routine, so it ends last.
        Assert.Equal(new[] { "side begins", "outer begins", "nested begins", "nested ends", "side ends", "outer ends" }, j.Lines);
    }

    private static IEnumerator Inner(Journal j, string name, float seconds)
    {
        j.Add(name + " begins");
        yield return new WaitScaled(seconds);
        j.Add(name + " ends");
    }

    private static IEnumerator Outer(Journal j, Routine other)
    {
        j.Add("outer begins");
        // Yielding an enumerator runs it as a nested routine, and this one resumes when it is
        // done. Yielding a Routine, as below, waits for one started elsewhere without starting it
        // again.
        yield return Inner(j, "nested", 0.1f);
        yield return other;
        j.Add("outer ends");
    }

    private sealed class Delays : Component
    {
        public int Calls;
        public void Ping() => Calls++;
    }

    [Fact]
    public void Delayed_calls_by_name_count_scaled_time_and_can_be_cancelled()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ => new SceneObject("d").AddComponent<Delays>());
        var d = fx.Host.Get<Delays>("d");
        d.CallLater(nameof(Delays.Ping), 0.5f);
        Assert.True(d.IsCallPending(nameof(Delays.Ping)));
        // 24 frames are 0.48 s, so the call is still due; the 25th reaches 0.5 s, makes it and
        // clears the pending mark.
        fx.Step(24);
        Assert.Equal(0, d.Calls);
        fx.Step(1);
        Assert.Equal(1, d.Calls);
        Assert.False(d.IsCallPending(nameof(Delays.Ping)));

        d.CallLater(nameof(Delays.Ping), 0.1f);
        d.CancelCalls(nameof(Delays.Ping));
        // 20 frames are 0.4 s, four times the cancelled delay, so a call that had survived would
        // have raised the count.
        fx.Step(20);
        Assert.Equal(1, d.Calls);

        d.CallLater("NoSuchMethod", 0f);
        // Checked without a step in between: an unknown name is reported by CallLater itself, not
        // when the call falls due.
        Assert.Contains(fx.Errors(), e => e.Contains("NoSuchMethod"));
    }
}

/// <summary>A component whose hooks run whatever the test puts in them.</summary>
public sealed class ActionComponent : Component
{
    /// <summary>
    /// A delegate left null makes its hook do nothing. The hooks read these fields at each call, so
    /// a test may set, swap or clear one between frames or from inside a hook.
    /// </summary>
    public Action? WhenWoken, WhenFirstFrame, WhenEarlyFrame, WhenFrame, WhenPhysicsStep, WhenLateFrame, WhenGuiPass, WhenDestroyed;
    public Action<Collider>? OnTrigger;
    public Action<Contact>? OnCollision;

    protected internal override void OnWake() => WhenWoken?.Invoke();
    protected internal override void OnFirstFrame() => WhenFirstFrame?.Invoke();
    protected internal override void OnEarlyFrame() => WhenEarlyFrame?.Invoke();
    protected internal override void OnFrame() => WhenFrame?.Invoke();
    protected internal override void OnPhysicsStep() => WhenPhysicsStep?.Invoke();
    protected internal override void OnLateFrame() => WhenLateFrame?.Invoke();
    protected internal override void OnGuiPass() => WhenGuiPass?.Invoke();
    protected internal override void OnDestroyed() => WhenDestroyed?.Invoke();
    protected internal override void OnTriggerEntered(Collider other) => OnTrigger?.Invoke(other);
    protected internal override void OnContactBegan(Contact collision) => OnCollision?.Invoke(collision);
}
