/*
 * Exercises small mission components in scenes built for each test: damage to the city, its health
 * bar, the range tag, the follower and the activation of a next enemy. A test builds its objects
 * inside a scene callback, advances the engine in fixed frames and then reads the components, tags
 * and log. City health and the menu state are static and shared by all holders, so class-wide
 * state is reset before and after each test.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The small mission objects: the city's shared health and its bar, the range tag, the follower and the
/// chain activation.
/// </summary>
public class MissionObjectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// engine, running at 50 frames per second.
    /// </summary>
    private readonly EngineFixture fx = new(1f / 50f);

    public MissionObjectTests() => ClassWideState.ResetAll();

    public void Dispose()
    {
        // The reset follows the disposal, so static values changed while the engine shuts down do
        // not reach the next test.
        fx.Dispose();
        ClassWideState.ResetAll();
    }

    // ----- the city's health -----

    private static void CityBlock(string tag, float x)
    {
        // Centred at -0.5 and 1 high, a block has its top at y = 0. Blocks are 2 wide and placed 4
        // apart, so a shot falling at one x meets only its own block.
        var go = new SceneObject("block " + x) { Tag = tag };
        go.Transform.Position = new Vector3(x, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
    }

    /// <summary>A shot carrying the city damage, dropped onto whatever lies below it.</summary>
    private static checkDamageCity Shot(float x, Action onEffect, List<string>? deaths = null)
    {
        // The ball's lowest point starts at 0.6 - 0.25 = 0.35 above the block. At 5 units per
        // second it falls 0.1 a frame, so it lands after about four frames, well within the 20
        // each phase runs.
        var go = new SceneObject("shot " + x) { Tag = "Bullet" };
        go.Transform.Position = new Vector3(x, 0.6f, 0f);
        go.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = go.AddComponent<PhysicsBody>();
        rb.Mass = 1f;
        rb.Velocity = new Vector3(0f, -5f, 0f);
        var hit = go.AddComponent<checkDamageCity>();
        // The factory calls back each time the effect is created, which lets a test count effects.
        hit.Effect = new Template("city hit", () => { onEffect(); return new SceneObject("city hit"); });
        if (deaths != null)
            go.AddComponent<DeathNote>().Deaths = deaths;
        return hit;
    }

    private sealed class DeathNote : Component
    {
        /// <summary>
        /// Names are added as the death message arrives, so the list shows both who died and in
        /// which order.
        /// </summary>
        public List<string> Deaths = null!;
        public void OnDead() => Deaths.Add(Name);
    }

    [Fact]
    public void Every_holder_wears_down_one_city_health_and_the_twentieth_hit_fails_the_mission()
    {
        int effects = 0;
        var deaths = new List<string>();
        var shots = new List<checkDamageCity>();
        fx.Scene(_ =>
        {
            // Blocks stand at x = 0 to 80, while the first shots cover only 0 to 72; the last two
            // blocks stay free for the twentieth and twenty-first hits.
            for (int i = 0; i < 21; i++)
                CityBlock("city", i * 4f);
            CityBlock("Untagged", -8f);
            for (int i = 0; i < 19; i++)
                shots.Add(Shot(i * 4f, () => effects++, deaths));
            shots.Add(Shot(-8f, () => effects++, deaths)); // lands on something that is not the city
        });
        // Starting from the HUD state makes the later change to game over visible, and shows that
        // 19 hits do not cause it.
        gameManagers.menu = gameManagers.MenuOptions.hud;
        fx.Step(20);

        Assert.Equal(20, DamageManagercity.HP); // 19 hits of 20 from 400
        Assert.Equal(gameManagers.MenuOptions.hud, gameManagers.menu);
        Assert.Equal(0, effects);
        Assert.All(shots, s => Assert.False(s.SceneObject.IsDestroyed));

        fx.Engine.BeginBuild();
        var last = Shot(76f, () => effects++, deaths);
        var after = Shot(80f, () => effects++, deaths);
        // Held inactive, this shot does not fall with the other one, so the next 20 frames contain
        // exactly one hit: 20 - 20 = 0.
        after.SceneObject.SetActive(false);
        fx.Engine.EndBuild();
        fx.Step(20);

        Assert.Equal(0, DamageManagercity.HP);
        Assert.Equal(gameManagers.MenuOptions.gameover, gameManagers.menu);
        Assert.True(last.SceneObject.IsDestroyed);
        Assert.Equal(1, effects);
        Assert.Equal(new[] { "shot 76" }, deaths);

        // Later hits go on lowering it, and each holder then fails and goes as well.
        after.SceneObject.SetActive(true);
        fx.Step(20);
        // The health is not held at zero: 0 - 20 = -20.
        Assert.Equal(-20, DamageManagercity.HP);
        Assert.True(after.SceneObject.IsDestroyed);
        Assert.Equal(new[] { "shot 76", "shot 80" }, deaths);
    }

    [Fact]
    public void The_city_bar_shows_the_health_and_a_missing_bar_is_reported_once()
    {
        Slider bar = null!;
        fx.Scene(_ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            bar = new SceneObject("bar", canvas.Transform).AddComponent<Slider>();
            bar.MaxValue = 400f;
            new SceneObject("city health").AddComponent<DamageManagercity>().slider = bar;
            new SceneObject("city health, no bar").AddComponent<DamageManagercity>();
        });
        fx.Step();
        Assert.Equal(400f, bar.Value);
        // The health is written straight to the static field, so the bar can follow only by
        // reading it again on a later frame.
        DamageManagercity.HP = 260;
        fx.Step(5);
        Assert.Equal(260f, bar.Value);
        // The second holder has no slider and runs six frames in all, yet it logs a single
        // message.
        Assert.Single(fx.Log.Entries, e => e.Message.Contains("no health slider"));
    }

    // ----- the range tag and the follower -----

    private (DistanceCheck check, StickWithIt follower, SceneObject start) Pursuit(int distance, string ownTag = "Untagged")
    {
        DistanceCheck check = null!;
        StickWithIt follower = null!;
        SceneObject start = null!;
        fx.Scene(_ =>
        {
            start = new SceneObject("start car");
            // The fallback target is far beyond the four cars, so a measured 500 can only mean
            // that no car was chosen.
            start.Transform.Position = new Vector3(0f, 0f, 500f);
            var cars = new Transform[4];
            for (int i = 0; i < 4; i++)
            {
                cars[i] = new SceneObject("car" + (i + 1)).Transform;
                cars[i].Position = new Vector3(0f, 0f, 10f * (i + 1)); // 10, 20, 30, 40 units ahead
            }
            // The enemy stays at the origin, which makes its distance to a car equal to that car's
            // z.
            var enemy = new SceneObject("enemy") { Tag = ownTag };
            check = enemy.AddComponent<DistanceCheck>();
            check.distance = distance;
            (check.playerCar1, check.playerCar2, check.playerCar3, check.playerCar4) = (cars[0], cars[1], cars[2], cars[3]);
            check.Target = start.Transform;

            var shadow = new SceneObject("shadow");
            // The start differs from the target on all three axes: a follower that works takes
            // over x and z and keeps -3 as its height.
            shadow.Transform.Position = new Vector3(7f, -3f, 7f);
            follower = shadow.AddComponent<StickWithIt>();
            (follower.playerCar1, follower.playerCar2, follower.playerCar3, follower.playerCar4) = (cars[0], cars[1], cars[2], cars[3]);
            follower.Target = start.Transform;
        });
        return (check, follower, start);
    }

    [Theory]
    [InlineData(1, 10, "Enemy", 10f)]     // exactly at the range: an enemy
    [InlineData(1, 9, "Untagged", 10f)]   // one unit further: not
    [InlineData(3, 30, "Enemy", 30f)]
    [InlineData(4, 39, "Untagged", 40f)]
    [InlineData(0, 499, "Untagged", 500f)] // no car chosen: the scene's own target stays
    [InlineData(5, 500, "Enemy", 500f)]    // a number that names no car: the same
    public void The_range_tag_and_the_follower_use_the_car_in_use(int carNumber, int distance, string tag, float measured)
    {
        // The car number is stored before the scene is built, so it is in place whenever the
        // components first read it.
        fx.Engine.Prefs.SetInt(PrefKeys.CarNumber, carNumber);
        var (check, follower, _) = Pursuit(distance);
        fx.Step();

        Assert.Equal(measured, check.currentDistance, 4);
        Assert.Equal(tag, check.SceneObject.Tag);
        Assert.Equal(new Vector3(0f, -3f, measured), follower.Transform.Position); // its own height kept
    }

    [Fact]
    public void The_tag_follows_the_car_as_it_comes_near_and_moves_off()
    {
        fx.Engine.Prefs.SetInt(PrefKeys.CarNumber, 2);
        var (check, _, _) = Pursuit(25);
        var car = check.playerCar2!;
        var seen = new List<string>();
        // With a range of 25 the car goes inside, outside, exactly onto the limit and one unit
        // past it, so the tag has to change in both directions.
        foreach (float z in new[] { 20f, 60f, 25f, 26f })
        {
            car.Position = new Vector3(0f, 0f, z);
            fx.Step();
            seen.Add(check.SceneObject.Tag);
        }
        Assert.Equal(new[] { "Enemy", "Untagged", "Enemy", "Untagged" }, seen);
    }

    [Fact]
    public void A_range_check_on_the_enemy_car_itself_leaves_its_tag_and_says_so_once()
    {
        fx.Engine.Prefs.SetInt(PrefKeys.CarNumber, 1);
        // A range of 1000 easily covers car 1 at 10 units, so only the object's own "CarEnemy" tag
        // can keep it from being retagged.
        var (check, _, _) = Pursuit(1000, ownTag: "CarEnemy");
        fx.Step(5);
        Assert.Equal("CarEnemy", check.SceneObject.Tag);
        Assert.Single(fx.Errors(), e => e.Contains("DistanceCheck"));
    }

    [Fact]
    public void Without_any_car_the_range_check_and_the_follower_say_so_once_and_stay()
    {
        var (check, follower, start) = Pursuit(10);
        // No car number is stored, so the fallback target is the last one left; clearing it before
        // the first step leaves both components with nothing to measure or follow.
        check.Target = null;
        follower.Target = null;
        fx.Step(4);
        Assert.Equal("Untagged", check.SceneObject.Tag);
        Assert.Equal(new Vector3(7f, -3f, 7f), follower.Transform.Position);
        Assert.Equal(2, fx.Log.Entries.Count(e => e.Message.Contains("no player car")));
    }

    // ----- chain activation -----

    [Fact]
    public void The_next_enemy_appears_when_the_first_goes()
    {
        SceneObject first = null!, second = null!;
        fx.Scene(_ =>
        {
            first = new SceneObject("first enemy");
            second = new SceneObject("second enemy");
            second.SetActive(false);
            first.AddComponent<NextEnableScript>().next = second;
        });
        fx.Step(3);
        Assert.False(second.ActiveSelf);

        // Destruction is carried out at the end of the frame, so the second enemy is checked only
        // after another step.
        SceneObject.Destroy(first);
        fx.Step();
        Assert.True(second.ActiveSelf);
    }
}
