/*
 * Steps the two enemy flyers, enemyfly and enemycarfly, through simulated time and checks when
 * they halt, turn and travel on. A test builds its scene through OpponentKit, whose constructor
 * resets the class-wide flags and loads the scene, then attaches a FlagWatch that notes each
 * change in game time. The noted times go to AssertTimeline, which the gun handler tests share.
 * The flag enemyfly.b is static: a test that needs it on must set it after making the kit and
 * before the first step.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The enemy flyers' clocks: when they halt, turn to their target and travel on, with the class-wide first
/// halt of <see cref="enemyfly"/>, across scene loads and pauses.
/// </summary>
public class FlyerTimelineTests
{
    /// <summary>
    /// Each change lands at its time, never early, and late by no more than the frames the phase switches
    /// before it add (one each; six at most in these runs).
    /// </summary>
    internal static void AssertTimeline(double[] expected, double[] actual)
    {
        // Only a shortage fails here. Changes beyond the expected ones are ignored, so a run may
        // go on past the last time it names.
        Assert.True(actual.Length >= expected.Length, $"only {actual.Length} changes: {string.Join(", ", actual)}");
        for (int i = 0; i < expected.Length; i++)
        {
            // With a 0.02 s frame the window is 6 × 0.02 = 0.12 s, plus 1e-4 for rounding at
            // either end. A halt expected at 30 passes at 30.06 but fails at 29.9 or 30.2.
            double late = actual[i] - expected[i];
            Assert.True(late > -1e-4 && late <= 6 * OpponentKit.Frame + 1e-4,
                $"change {i} at {actual[i]:F3} s, expected {expected[i]} s");
        }
    }

    /// <summary>Halts (the tween off), turns (chk on) and resumes (the tween on) against their expected times.</summary>
    private static void AssertPhases(FlagWatch watch, double[] halts, double[] turns, double[] travels)
    {
        // The names must match those given to Watch. An unknown name gives an empty array, which
        // fails as a shortage.
        AssertTimeline(halts, watch.TimesOf("moving", false));
        AssertTimeline(turns, watch.TimesOf("turned", true));
        AssertTimeline(travels, watch.TimesOf("moving", true));
    }

    /// <summary>
    /// Watch reads each flag once when it is set up and reports only later differences, so call
    /// this before the first step or an early change goes unseen.
    /// </summary>
    private static FlagWatch WatchCarFlyer(enemycarfly flyer, RouteTween tween)
    {
        // Halt, turn, travel: the tween goes off, chk goes on, the tween comes back.
        var watch = new SceneObject("watch").AddComponent<FlagWatch>();
        return watch.Watch("moving", () => tween.Enabled).Watch("turned", () => flyer.chk);
    }

    /// <summary>
    /// Null is a run without a pause. 5 s falls in the first travel and 35 s between the halt at 30
    /// and the turn at 40.5, so the clock is stopped once with the tween on and once with it off.
    /// </summary>
    public static TheoryData<float?> Pauses => new() { null, 5f, 35f };

    /// <summary>
    /// One cycle is 30 s of travel, 10.5 s halted before the turn and a 12.5 s hold, 53 s in all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pauses))]
    public void An_enemycarfly_halts_at_30_turns_at_40_5_and_travels_at_53_every_53_s_paused_or_not(float? pauseAt)
    {
        enemycarfly car = null!;
        FlagWatch watch = null!;
        // The kit's constructor loads the scene and so runs this lambda before it returns, which
        // is why car can be used straight after.
        using var kit = new OpponentKit(_ =>
        {
            car = OpponentKit.CarFlyer(OpponentKit.Area(new Vector3(0, 0, 100)));
            OpponentKit.Flyer(OpponentKit.Area(Vector3.Zero)); // another kind of flyer halting at once changes nothing
        });
        watch = WatchCarFlyer(car, car.GetComponent<RouteTween>()!);
        var blades = car.blades!;
        var body = car.Transform.Find("body")!.SceneObject.GetComponent<Animator>()!;
        if (pauseAt is { } p)
        {
            kit.Host.StepSeconds(p);
            // Frames still run for 20 s at speed 0, but the scaled clock that FlagWatch reads
            // stands still. The expected times are therefore the same with and without a pause.
            Clock.Speed = 0f;
            kit.Host.StepSeconds(20f);
            Clock.Speed = 1f;
        }
        kit.Host.StepSeconds(32f - (pauseAt ?? 0f));
        Assert.True(blades.ActiveSelf && body.Enabled); // halted: blades out, animator on
        kit.Host.StepSeconds(110f - 32f);

        // The second time in each array is the first plus 53. The third halt would come at 136,
        // after the run has ended.
        AssertPhases(watch, new[] { 30, 83.0 }, new[] { 40.5, 93.5 }, new[] { 53, 106.0 });
        // The flyer has been travelling since 106, so the blades and the animator must have been
        // put back after the second hold.
        Assert.False(blades.ActiveSelf);
        Assert.False(body.Enabled);
        Assert.DoesNotContain(kit.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    public static TheoryData<bool, double[], double[], double[]> FlyTimelines => new()
    {
        { false, new[] { 0, 17, 34.0 }, new[] { 2.5, 19.5, 36.5 }, new[] { 7, 24, 41.0 } },
        { true, new[] { 10, 27.0 }, new[] { 12.5, 29.5 }, new[] { 17, 34.0 } },
    };

    /// <summary>
    /// After a halt come 2.5 s to the turn, a 4.5 s hold and 10 s of travel, a 17 s cycle. With the
    /// flag set, the 10 s of travel come first and the whole timeline moves from 0, 2.5, 7 to 10,
    /// 12.5, 17.
    /// </summary>
    [Theory]
    [MemberData(nameof(FlyTimelines))]
    public void An_enemyfly_halts_at_once_in_a_fresh_run_and_after_10_s_once_any_has_turned(bool turnedBefore,
        double[] halts, double[] turns, double[] travels)
    {
        enemyfly first = null!, second = null!;
        RouteTween tween = null!;
        using var kit = new OpponentKit(_ =>
        {
            first = OpponentKit.Flyer(OpponentKit.Area(new Vector3(0, 0, 100)));
            second = OpponentKit.Flyer(OpponentKit.Area(new Vector3(100, 0, 0)));
        });
        // Set after the kit is made, because its constructor resets class-wide state, and before
        // any step, so that both flyers start with it.
        enemyfly.b = turnedBefore; // as a run in which a flyer has already turned
        tween = first.GetComponentInParent<RouteTween>()!;
        var watch = new SceneObject("watch").AddComponent<FlagWatch>();
        watch.Watch("moving", () => tween.Enabled).Watch("turned", () => first.chk);
        var twin = new SceneObject("watch2").AddComponent<FlagWatch>();
        twin.Watch("turned", () => second.chk);

        kit.Host.StepSeconds((float)travels[^1] + 1f);

        AssertPhases(watch, halts, turns, travels);
        // In the fresh run the flag comes on at the first turn, yet the two flyers keep equal
        // times: it matters when a clock starts, not once it is running.
        Assert.Equal(watch.TimesOf("turned", true), twin.TimesOf("turned", true)); // both started in the same frame
        Assert.True(enemyfly.b);
    }

    [Fact]
    public void An_enemyfly_made_after_the_first_turn_and_every_one_after_a_reload_travels_10_s_first()
    {
        enemyfly first = null!;
        using var kit = new OpponentKit(_ => first = OpponentKit.Flyer(OpponentKit.Area(new Vector3(0, 0, 100))));
        kit.Host.StepSeconds(3f);
        Assert.True(enemyfly.b);

        var late = OpponentKit.Flyer(OpponentKit.Area(Vector3.Zero));
        var lateTween = late.GetComponentInParent<RouteTween>()!;
        var watch = new SceneObject("watch").AddComponent<FlagWatch>().Watch("moving", () => lateTween.Enabled);
        kit.Host.StepSeconds(11f);
        AssertTimeline(new[] { 10.0 }, watch.Times);

        // Loading runs the scene's build again but not the kit's constructor, so enemyfly.b stays
        // set and the rebuilt flyer travels first.
        kit.Host.Load(1); // the level again, in the same run
        var again = SceneObject.FindFirstComponent<enemyfly>()!;
        var tween = again.GetComponentInParent<RouteTween>()!;
        var afterLoad = new SceneObject("watch").AddComponent<FlagWatch>().Watch("moving", () => tween.Enabled);
        var turned = new SceneObject("watch").AddComponent<FlagWatch>().Watch("turned", () => again.chk);
        kit.Host.StepSeconds(13f);
        AssertTimeline(new[] { 10.0 }, afterLoad.Times);
        AssertTimeline(new[] { 12.5 }, turned.Times);
    }

    [Fact]
    public void An_enemyfly_turns_to_face_its_target_area()
    {
        enemyfly fly = null!;
        using var kit = new OpponentKit(_ => fly = OpponentKit.Flyer(OpponentKit.Area(new Vector3(300, 0, 0))));
        kit.Host.StepSeconds(3f);
        // At 3 s the flyer is inside its hold (2.5 to 7). The whole direction is compared, height
        // included, not only the heading.
        var toArea = Vector3.Normalize(new Vector3(300, 0, 0) - fly.Transform.Position);
        Assert.True(Vector3.Distance(toArea, fly.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void A_flyer_deactivated_in_its_hold_restarts_that_phase_from_its_first_step()
    {
        enemyfly fly = null!;
        using var kit = new OpponentKit(_ => fly = OpponentKit.Flyer(OpponentKit.Area(new Vector3(0, 0, 100))));
        kit.Host.StepSeconds(4f); // turned at 2.5, hold until 7
        // Game time runs on while the flyer is inactive. Had its clock merely been suspended, 7 -
        // 4 = 3 s of the hold would be left; the check below wants the full 4.5 s, counted from
        // reactivation.
        fly.SceneObject.SetActive(false);
        kit.Host.StepSeconds(10f);
        fly.SceneObject.SetActive(true);
        var tween = fly.GetComponentInParent<RouteTween>()!;
        var watch = new SceneObject("watch").AddComponent<FlagWatch>().Watch("moving", () => tween.Enabled);
        kit.Host.StepSeconds(5f);
        AssertTimeline(new[] { 4.5 }, watch.Times); // a whole new 4.5 s hold
    }

    public static TheoryData<string, string> MissingPieces => new()
    {
        { "animator", "no animator" },
        { "route", "no route tween" },
        { "area", "conjustedarea not set" },
    };

    [Theory]
    [MemberData(nameof(MissingPieces))]
    public void A_flyer_missing_a_piece_says_so_once_and_keeps_its_clock(string missing, string logged)
    {
        enemyfly fly = null!;
        enemycarfly car = null!;
        using var kit = new OpponentKit(_ =>
        {
            var area = missing == "area" ? null : OpponentKit.Area(Vector3.Zero);
            fly = OpponentKit.Flyer(area, animator: missing != "animator", route: missing != "route");
            car = OpponentKit.CarFlyer(area, animator: missing != "animator", route: missing != "route");
        });
        var watch = new SceneObject("watch").AddComponent<FlagWatch>()
            .Watch("fly", () => fly.chk).Watch("car", () => car.chk);
        kit.Host.StepSeconds(60f);
        Assert.Equal(2, kit.Warnings(logged)); // one for each flyer, however many cycles ran
        // The on and off times of chk are merged and sorted: on at 2.5, off at 7 when travel
        // begins, on again at 19.5. Later cycles within the 60 s are not compared.
        AssertTimeline(new[] { 2.5, 7, 17 + 2.5 }, watch.TimesOf("fly", true).Concat(watch.TimesOf("fly", false)).Order().ToArray());
        AssertTimeline(new[] { 40.5, 53 }, watch.TimesOf("car", true).Concat(watch.TimesOf("car", false)).Order().ToArray());
        Assert.DoesNotContain(kit.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
