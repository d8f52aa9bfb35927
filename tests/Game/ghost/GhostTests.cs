/*
 * Covers the ghost of the best run, from the blending of its recorded poses to its flight in a
 * level and its settings switch. The path tests build small GhostPath objects from arrays and
 * sample them. The level tests register a made-up best run on the engine, step the headless host,
 * and compare the ghost with the mission clock. They set the static ringsPassedCount by hand in
 * place of flying through rings, and the ghost reacts on the next step.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManagers;

namespace FlyingCar.Tests.Game;

/// <summary>
/// Nothing here needs an engine or a scene; paths and readout texts are computed directly.
/// </summary>
public class GhostPathTests
{
    /// <summary>
    /// A quarter turn about the vertical axis. The last two poses share it, so the heading changes
    /// only between 1 s and 2 s.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);

    /// <summary>Three poses a second apart: along x, then up; the heading turns a quarter in the first second.</summary>
    private static GhostPath Path() => new(
        new[] { 1f, 2f, 3f },
        new[] { new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 20f, 0f) },
        new[] { Quaternion.Identity, Turned, Turned },
        new[] { 1.5f, 2.5f },
        new[] { 2.75f });

    /// <summary>
    /// 1.25 s is a quarter of the way from the first pose to the second, so x is 2.5; 2.5 s is
    /// halfway from the second to the third, so y is 10. Times outside the path are held at its
    /// ends.
    /// </summary>
    public static TheoryData<float, Vector3> Times => new()
    {
        { -5f, new Vector3(0f, 0f, 0f) }, // before the path: its first pose
        { 1f, new Vector3(0f, 0f, 0f) },
        { 1.25f, new Vector3(2.5f, 0f, 0f) },
        { 2f, new Vector3(10f, 0f, 0f) },
        { 2.5f, new Vector3(10f, 10f, 0f) },
        { 3f, new Vector3(10f, 20f, 0f) },
        { 99f, new Vector3(10f, 20f, 0f) }, // after it: its last pose
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_pose_between_two_kept_poses_is_blended_by_time(float t, Vector3 expected)
    {
        var path = Path();
        path.Sample(t, out var p, out _);
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"{t} s: {p}");
    }

    [Fact]
    public void The_heading_turns_smoothly_between_poses()
    {
        var path = Path();
        path.Sample(1.5f, out _, out var half);
        var eighth = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(half, eighth)) > 0.9999f, $"{half}");
    }

    /// <summary>
    /// One path is sampled out of order, with a repeated time and times before the start and past
    /// the end. Whatever it may remember between calls must not show, so each result has to equal a
    /// fresh path's exactly.
    /// </summary>
    [Fact]
    public void Sampling_forward_backward_and_forward_again_gives_the_same_poses_as_fresh_paths()
    {
        var walked = Path();
        float[] times = { 1.1f, 2.9f, 1.2f, 1.2f, 2.1f, 0f, 2.6f, 5f, 1.9f };
        foreach (float t in times)
        {
            walked.Sample(t, out var p, out var r);
            Path().Sample(t, out var p0, out var r0);
            Assert.Equal(p0, p);
            Assert.Equal(r0, r);
        }
    }

    [Fact]
    public void A_time_that_falls_is_taken_as_the_one_before_and_moments_are_counted_from_one()
    {
        // The third time falls from 2 to 1 and is read as 2, giving 0, 2, 2, 3. The path still
        // ends at 3 s, and sampling beyond the corrected pose has to work.
        var path = new GhostPath(new[] { 0f, 2f, 1f, 3f }, new Vector3[4], new Quaternion[4], new[] { 1f }, ReadOnlySpan<float>.Empty);
        Assert.Equal(3f, path.EndSeconds);
        path.Sample(2.5f, out _, out _);
        Assert.Equal(1f, path.RingSeconds(1));
        // Rings count from 1, so with one ring both 0 and 2 are out of range and give null, as
        // does a kill when none was recorded.
        Assert.Null(path.RingSeconds(0));
        Assert.Null(path.RingSeconds(2));
        Assert.Null(path.KillSeconds(1));
        // A path needs at least one pose; an empty one is refused when it is built.
        Assert.Throws<ArgumentException>(() => new GhostPath(ReadOnlySpan<float>.Empty, ReadOnlySpan<Vector3>.Empty,
            ReadOnlySpan<Quaternion>.Empty, ReadOnlySpan<float>.Empty, ReadOnlySpan<float>.Empty));
    }

    /// <summary>
    /// The gap is rounded to a tenth before its sign is chosen, so -0.04 reads as +0.0. The exact
    /// half 75.25 goes up to 75.3, not to the even digit, and a gap over a minute stays in seconds.
    /// </summary>
    [Theory]
    [InlineData(1.44f, "+1.4 s")]
    [InlineData(-0.8f, "-0.8 s")]
    [InlineData(0.04f, "+0.0 s")]
    [InlineData(-0.04f, "+0.0 s")]
    [InlineData(-0.05f, "-0.1 s")]
    [InlineData(75.25f, "+75.3 s")]
    public void The_readout_says_behind_with_a_plus_and_ahead_with_a_minus(float seconds, string text)
    {
        Span<char> buffer = stackalloc char[24];
        // Write returns the number of characters used; the rest of the buffer is not part of the
        // text.
        Assert.Equal(text, new string(buffer[..GhostText.Write(buffer, seconds)]));
    }
}

/// <summary>The ghost in the level scene: it flies the best run's path by the mission clock and says the gap.</summary>
public class GhostInLevelTests
{
    /// <summary>A best run of level 1 that flew 10 m a second along +x from the car's start, with its first ring at 1 s.</summary>
    private static GhostPath StraightRun(Vector3 from)
    {
        var seconds = new float[31];
        var positions = new Vector3[31];
        var rotations = new Quaternion[31];
        for (int i = 0; i < seconds.Length; i++)
        {
            // 31 poses a tenth of a second apart cover 0 to 3 s, and one unit of x per pose makes
            // the 10 m a second.
            seconds[i] = i * 0.1f;
            positions[i] = from + new Vector3(i, 5f, 0f);
            rotations[i] = Quaternion.Identity;
        }
        return new GhostPath(seconds, positions, rotations, new[] { 1f, 2f, 3f }, ReadOnlySpan<float>.Empty);
    }

    private static LevelSceneKit Kit(bool withBest, Action<PreferenceStore>? prefs = null)
    {
        var start = LevelTable.Row(1)!.StartPosition;
        return new LevelSceneKit(1, p =>
        {
            p.SetInt(PrefKeys.GameHelp, 1);
            prefs?.Invoke(p);
            // The source is set in the seeding callback, on the engine current at that moment, so
            // that it is there when the level looks for a best run. It answers for level 1 only
            // and gives null otherwise.
            if (withBest)
                GhostPaths.Of(GameEngine.Current).Source = (kind, n) => kind == RunMode.Level && n == 1 ? StraightRun(start) : null;
        });
    }

    [Fact]
    public void Without_a_best_run_no_ghost_is_built()
    {
        using var kit = Kit(withBest: false);
        // The search includes inactive objects, so a ghost that was built and merely hidden would
        // fail.
        Assert.Null(kit.Host.Engine.FindByNameIncludingInactive(Ghost.ObjectName));
    }

    [Fact]
    public void The_ghost_flies_the_path_by_the_mission_clock_and_stands_while_it_holds()
    {
        using var kit = Kit(withBest: true);
        var start = LevelTable.Row(1)!.StartPosition;
        var car = kit.Host.Find(Ghost.ObjectName + "Car");
        var atBriefing = car.Transform.Position;
        kit.Host.Step(30); // the briefing: the clock holds, the ghost waits at the start
        Assert.Equal(atBriefing, car.Transform.Position);
        Assert.True(Vector3.Distance(start + new Vector3(0f, 5f, 0f), atBriefing) < 0.5f, $"{atBriefing}");
        // The ghost has no physics body, so it cannot push the player's car or be hit by it.
        Assert.Null(car.GetComponentInChildren<PhysicsBody>());

        kit.Play();
        kit.Host.StepSeconds(1.5f);
        float t = kit.Gm.PlayClock.Seconds;
        Assert.True(t > 1f);
        // The expected place comes from the clock and not from the number of steps: at t = 1.5 the
        // ghost is 15 m along x.
        Assert.True(MathF.Abs(car.Transform.Position.X - (start.X + t * 10f)) < 1e-2f, $"{car.Transform.Position} at {t}");

        kit.Gm.pause();
        // The first 20 frames let the pause take hold; the ghost must then stay put for the next
        // 20.
        kit.Host.Step(20);
        var held = car.Transform.Position;
        kit.Host.Step(20);
        Assert.Equal(held, car.Transform.Position);
    }

    [Fact]
    public void Each_ring_shows_how_far_behind_or_ahead_the_player_is_and_the_setting_hides_it_all()
    {
        using var kit = Kit(withBest: true);
        var readout = kit.Host.Get<Text>(Ghost.ReadoutName);
        var ghost = kit.Host.Get<GhostCar>(Ghost.ObjectName);
        kit.Play();
        kit.Host.StepSeconds(0.5f);
        // With the clock near 0.5 s and the recorded ring at 1 s, the gap is about -0.5, hence the
        // "-0." below.
        ringsPassedCount = 1; // half a second sooner than the best run's first ring
        kit.Host.Step();
        Assert.True(readout.SceneObject.ActiveInHierarchy);
        Assert.StartsWith("-0.", readout.Content);
        Assert.Equal(GhostCar.AheadColor, readout.Color);
        Assert.True(ghost.LastDifference < 0f);

        // Runs just past the time the readout stays up, so the second ring has to bring it back.
        kit.Host.StepSeconds(GhostCar.ReadoutSeconds + 0.1f);
        Assert.False(readout.SceneObject.ActiveInHierarchy);
        ringsPassedCount = 2; // well after the best run's second ring at 2 s
        kit.Host.Step();
        Assert.StartsWith("+", readout.Content);
        Assert.Equal(GhostCar.BehindColor, readout.Color);

        GhostSetting.Toggle();
        // The switch takes effect on the next frame, so a step follows each toggle.
        kit.Host.Step();
        Assert.False(GhostSetting.IsOn);
        Assert.False(kit.Host.Engine.FindByNameIncludingInactive(Ghost.ObjectName + "Car")!.ActiveSelf);
        Assert.False(readout.SceneObject.ActiveInHierarchy);
        GhostSetting.Toggle();
        kit.Host.Step();
        Assert.True(kit.Host.Engine.FindByNameIncludingInactive(Ghost.ObjectName + "Car")!.ActiveSelf);
    }
}

public class GhostSwitchTests
{
    [Fact]
    public void The_settings_switch_starts_on_turns_the_ghost_off_and_is_saved_at_once()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Host.Click("SettingsButton");
        Assert.Equal("ON", f.Host.Get<Text>("GhostSwitchCaption").Content);
        // The switch reads ON while no key is stored, so a missing key means on.
        Assert.False(f.Prefs.HasKey(GhostSetting.Key));
        f.Host.Click("GhostSwitch");
        Assert.Equal("OFF", f.Host.Get<Text>("GhostSwitchCaption").Content);
        // The fallback of -1 tells a saved 0 from a key that was never written.
        Assert.Equal(0, f.StoredPrefs().GetInt(GhostSetting.Key, -1));
        Assert.False(GhostSetting.IsOn);
    }
}
