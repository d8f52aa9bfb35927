using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using FlyingCar.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Pilot;

/// <summary>
/// The human-like pilot: what its screen view lets it see, how its fingers press, and the whole game played by it
/// from a fresh data folder, each mission within five minutes of game time.
/// </summary>
public class HumanPilotTests
{
    private const int Fps = 60;

    /// <summary>Longest a mission may take a person, in frames (game time).</summary>
    private const int MaxMissionFrames = 5 * 60 * Fps;

    private readonly ITestOutputHelper output;

    public HumanPilotTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The missions in the order a newcomer meets them: each chase as soon as the levels cleared open it (chase 10
    /// before level 10, as a chase won after all ten levels sends the player on to the level scene).
    /// </summary>
    private static readonly (bool Chase, int N)[] Campaign =
    {
        (false, 1), (true, 1), (false, 2), (false, 3), (true, 3), (false, 4), (false, 5), (true, 5),
        (false, 6), (false, 7), (false, 8), (false, 9), (true, 10), (false, 10),
    };

    [Fact]
    public void The_whole_game_from_a_fresh_data_folder_is_won_level_by_level_and_chase_by_chase_within_five_minutes_each()
    {
        using var f = new MenuFixture();
        var level = LevelScene.Register(f.Engine);
        var chase = ChaseScene.Register(f.Engine);
        f.StartAndWait();
        var times = new List<string>();
        foreach (var (isChase, n) in Campaign)
        {
            string name = (isChase ? "chase " : "level ") + n;
            // From the first menu: PLAY or CHASE, then the mission's button in the selection.
            if (f.Active("LevelSelection"))
                f.Host.Click("SelectionCloseButton");
            f.Host.Step();
            f.Host.Click(isChase ? MenuScene.ChaseButton : "PlayButton");
            f.Host.Click($"Level{n}Button");
            int scene = isChase ? ChaseScene.BuildIndex : LevelScene.BuildIndex;
            Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == scene, 600), $"{name} did not load");
            f.Host.Step();
            var pilot = isChase ? HumanPilot.ForChase(chase.Parts!) : HumanPilot.ForLevel(level.Parts!);
            int frames = Play(f.Host, pilot, () => pilot.Mission.Over);
            string result = $"{name}: {(pilot.Mission.Over ? pilot.Mission.Lost ? "lost" : "won" : "unfinished")} in {frames / (float)Fps:0.0} s";
            times.Add(result);
            output.WriteLine($"{result}, city at {DamageManagercity.HP}, fired {pilot.FiringFrames} frames, the pilot was {pilot.Doing}");
            Assert.True(pilot.Mission.Over && !pilot.Mission.Lost, $"{name} not won within 5 minutes: the pilot was {pilot.Doing}");

            // Home from the win panel, with the progress saved.
            f.Host.Step(3);
            if (!isChase)
                Assert.Equal(n, f.Prefs.GetInt(PrefKeys.LevelsCleared));
            f.Host.Click(isChase ? ChasePanels.LevelCompleteHomeButton : n < 10 ? LevelPanels.LevelCompleteHomeButton : LevelPanels.MoreLevelsHomeButton);
            Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == MenuScene.BuildIndex, 600), $"no way home after {name}");
            f.Host.StepSeconds(MenuFixture.StartImageSeconds + 0.1f);
        }
        output.WriteLine(string.Join(", ", times));
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>Plays until <paramref name="over"/> or five minutes; the frames it took.</summary>
    private static int Play(HeadlessHost host, HumanPilot pilot, Func<bool> over)
    {
        int frames = 0;
        while (!over() && frames < MaxMissionFrames)
        {
            pilot.Tick();
            host.Step();
            frames++;
        }
        pilot.LetGo();
        return frames;
    }

    [Fact]
    public void The_pilot_sees_an_enemy_only_on_the_radar_within_its_range_or_in_the_picture_where_its_bracket_shows()
    {
        using var kit = new LevelSceneKit(10, p => p.SetInt(PrefKeys.GameHelp, 1));
        var pilot = HumanPilot.ForLevel(kit.Parts);
        var view = pilot.Mission;
        var screen = new ScreenView(view);
        var frame = new ScreenFrame();
        int seenOnRadar = 0, seenInPicture = 0, unseen = 0;
        for (int i = 0; i < 40 * Fps; i++)
        {
            pilot.Tick();
            kit.Host.Step();
            if (i % 30 != 0 || !view.InPlay)
                continue;
            screen.Read(frame);
            var car = kit.CarT;
            for (int e = 0; e < view.EnemyCount; e++)
            {
                if (!view.Alive(e) || !view.Present(e))
                    continue;
                var mark = view.RadarMark(e)!;
                float d = Vector3.Distance(mark.Transform.Position, car.Position);
                bool onRadar = mark.CompareTag(Radar.EnemyTag) && d <= Radar.LowMiddleRange;
                bool bracket = view.ScreenMark(e) is { SceneObject.ActiveInHierarchy: true };
                bool sighted = frame.Find(ScreenView.EnemyBase + e, out var s);
                Assert.Equal(onRadar || bracket, sighted);
                if (!sighted)
                {
                    unseen++;
                    continue;
                }
                Assert.Equal(onRadar, s.OnRadar);
                if (s.OnRadar)
                {
                    seenOnRadar++;
                    var to = mark.Transform.Position - car.Position;
                    float truth = Angles.DeltaAngle(car.EulerAngles.Y, MathF.Atan2(to.X, to.Z) * Angles.DegreesPerRadian);
                    Assert.InRange(Angles.DeltaAngle(truth, s.Bearing), -1f, 1f);
                    Assert.InRange(s.RadarMetres, d - 0.5f, d + 0.5f);
                }
                if (s.OnScreen)
                {
                    seenInPicture++;
                    Assert.InRange(s.View.X, 0f, 1f);
                    Assert.InRange(s.View.Y, 0f, 1f);
                    if (s.OnRadar)
                        Assert.InRange(s.SeenHeight, mark.Transform.Position.Y - 12f, mark.Transform.Position.Y + 12f);
                }
            }
        }
        output.WriteLine($"on the radar {seenOnRadar}, in the picture {seenInPicture}, unseen {unseen}");
        Assert.True(seenOnRadar > 0 && seenInPicture > 0, "the flight saw enemies both ways");
    }

    [Fact]
    public void The_pilot_answers_the_screen_a_reaction_time_late_and_never_taps_shorter_than_a_person()
    {
        using var kit = new LevelSceneKit(3);
        var pilot = HumanPilot.ForLevel(kit.Parts);
        Assert.Equal((int)MathF.Round(HumanPilot.ReactionSeconds * Fps), pilot.DelayFrames);
        // The briefing is up from the first frame: the first key the pilot presses comes a reaction time later.
        int first = -1;
        for (int i = 0; i < 2 * Fps && first < 0; i++)
        {
            pilot.Tick();
            if (kit.Host.Engine.Input.IsHeld(Key.Enter))
                first = i;
            kit.Host.Step();
        }
        Assert.InRange(first, pilot.DelayFrames, pilot.DelayFrames + 2);

        var fingers = new KeyFingers(1f / Fps);
        var input = kit.Host.Engine.Input;
        fingers.Press(Key.LeftArrow, 1);
        int held = 0;
        for (int i = 0; i < Fps; i++)
        {
            fingers.Apply(input);
            held += fingers.Down(Key.LeftArrow) ? 1 : 0;
        }
        Assert.Equal((int)MathF.Round(KeyFingers.TapSeconds * Fps), held);
        fingers.LetGo(input);
    }
}
