/*
 * Checks how an enemy takes hits, dies and is removed. The Enemy helper builds a scene with one
 * enemy and a camera, runs a frame and exposes counters for deaths, effects and sounds. A fatal
 * hit does its work at once: it sends the death message, creates the effect and, for a "CarEnemy",
 * counts the kill. The coins come later, when the object is really destroyed at the end of the
 * frame. Kills and coins are static totals, so the helper resets them on creation and on disposal.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>Hits, deaths, the kill count, the coins on destruction and the hidden labels of an enemy.</summary>
public class DamageManagerTests
{
    /// <summary>Counts the "OnDead" messages its object receives.</summary>
    private sealed class DeathProbe : Component
    {
        public int Deaths;
        /// <summary>
        /// The starting value cannot be mistaken for remaining points, so a test can tell that the
        /// message never came.
        /// </summary>
        public int HpSeenAtDeath = int.MaxValue;

        public void OnDead()
        {
            Deaths++;
            // Reading the points inside the message shows that they were already lowered when it
            // was sent.
            HpSeenAtDeath = GetComponent<DamageManager>()!.HP;
        }
    }

    private sealed class Enemy : IDisposable
    {
        public readonly EngineFixture Fx = new(1f / 50f);
        public DamageManager Damage = null!;
        public DeathProbe Probe = null!;
        public clampposition? Labels;
        public int Effects;
        public AudioClip Clip1 = new("hit1", new float[16]);
        public AudioClip Clip2 = new("hit2", new float[16]);

        public Enemy(string tag, int hp = 100, bool sounds = true, bool effect = true, bool labels = false)
        {
            // Static kills and coins left by an earlier test would spoil the exact totals, so they
            // are cleared before the scene is built.
            ClassWideState.ResetAll();
            Fx.Scene(_ =>
            {
                if (labels)
                    new SceneObject("Canvas") { Tag = "Canvas" }.AddComponent<Canvas>();
                var go = new SceneObject("enemy") { Tag = tag };
                go.Transform.Position = new Vector3(1f, 1f, 10f);
                Damage = go.AddComponent<DamageManager>();
                Damage.HP = hp;
                if (sounds)
                    Damage.HitSound = new[] { Clip1, Clip2 };
                // Each creation of the effect raises the counter, so a death handled twice would
                // show up as 2.
                if (effect)
                    Damage.Effect = new Template("boom", () => { Effects++; return new SceneObject("boom"); });
                Probe = go.AddComponent<DeathProbe>();
                if (labels)
                {
                    go.AddComponent<visibleInCamera>();
                    // The label component sits on a child of the enemy, so it goes when the enemy
                    // is destroyed.
                    var child = new SceneObject("labels", go.Transform);
                    Labels = child.AddComponent<clampposition>();
                    Labels.sliderPrefab = new Template("bar", () => new SceneObject("bar").AddComponent<Slider>().SceneObject);
                    Labels.Status = new Template("status", () => new SceneObject("status").AddComponent<Text>().SceneObject);
                    Labels.name = new Template("name", () => new SceneObject("name").AddComponent<Text>().SceneObject);
                }
                // The camera keeps its default place at the origin, with the enemy ahead of it at
                // (1, 1, 10).
                var cam = new SceneObject("cam") { Tag = "MainCamera" };
                cam.AddComponent<Camera>();
            });
            // One frame runs the start steps, so the label objects already exist when the
            // constructor returns.
            Fx.Step();
        }

        /// <summary>
        /// This is a running total for the engine, so tests compare it before and after a hit.
        /// </summary>
        public int Sounds => Fx.Engine.Audio.OneShotCount;

        public void Dispose()
        {
            Fx.Dispose();
            ClassWideState.ResetAll();
        }
    }

    /// <summary>
    /// In the first row 100 falls by 30 to 70, 40, 10 and -20; the fourth hit kills, and the last
    /// two find the points below zero and change nothing. The 250 row shows that a large hit is not
    /// cut off at zero: 100 - 250 = -150.
    /// </summary>
    public static TheoryData<int, int[], int[], int> HitSequences => new()
    {
        // start HP, hits, HP after each hit, the hit that kills (1-based; 0 for none)
        { 100, new[] { 30, 30, 30, 30, 30, 30 }, new[] { 70, 40, 10, -20, -20, -20 }, 4 },
        { 100, new[] { 20, 20, 20, 20, 20 }, new[] { 80, 60, 40, 20, 0 }, 5 },
        { 100, new[] { 100 }, new[] { 0 }, 1 },
        { 100, new[] { 250, 10 }, new[] { -150, -150 }, 1 },
        { 100, new[] { 0, 0 }, new[] { 100, 100 }, 0 },
        { 0, new[] { 20, 20 }, new[] { -20, -20 }, 1 }, // exactly 0 still takes a hit
    };

    [Theory]
    [MemberData(nameof(HitSequences))]
    public void Hits_lower_the_points_kill_at_zero_and_are_ignored_below_it(int hp, int[] hits, int[] after, int killingHit)
    {
        using var e = new Enemy("Enemy", hp);
        for (int i = 0; i < hits.Length; i++)
        {
            int soundsBefore = e.Sounds;
            // This has to be read before the hit, because the points at that moment decide whether
            // it counts; zero is still accepted.
            bool alive = e.Damage.HP >= 0;
            e.Damage.SendNamed("ApplyDamage", hits[i], Receiver.Optional); // as a projectile delivers it
            Assert.Equal(after[i], e.Damage.HP);
            Assert.Equal(alive ? 1 : 0, e.Sounds - soundsBefore); // a sound for every hit taken, none ignored
            // The loop index is 0-based and the killing hit 1-based. From that hit on the expected
            // total stays 1, so the first row gives 0, 0, 0, 1, 1, 1.
            int deaths = killingHit != 0 && i + 1 >= killingHit ? 1 : 0;
            Assert.Equal(deaths, e.Probe.Deaths);
            Assert.Equal(deaths, e.Effects);
        }
        e.Fx.Step(3);
        // Not an enemy car: it stays, counts no kill and earns nothing while it stays.
        Assert.False(e.Damage.SceneObject.IsDestroyed);
        Assert.Equal(0, gameManagers.carsdestroycount);
        Assert.Equal(0, gameManagers.coin);
    }

    [Fact]
    public void A_hit_sound_plays_once_free_standing_at_full_volume_where_the_enemy_is()
    {
        using var e = new Enemy("Enemy");
        // Emptying the list first lets the final count of four cover only the hits made here.
        e.Fx.Engine.Audio.ClearOneShots();
        var seen = new HashSet<string>();
        for (int i = 0; i < 4; i++)
        {
            // The enemy moves before each hit, so every sound must take the position of its own
            // moment. One point of damage a time keeps the enemy alive throughout.
            e.Damage.Transform.Position = new Vector3(i, 0f, 0f);
            e.Damage.ApplyDamage(1);
            var shot = e.Fx.Engine.Audio.PendingOneShots[^1];
            Assert.Null(shot.Source);
            Assert.Equal(1f, shot.Volume);
            Assert.Equal(new Vector3(i, 0f, 0f), shot.Position);
            seen.Add(shot.Clip.Name);
        }
        Assert.Equal(4, e.Fx.Engine.Audio.PendingOneShots.Count);
        // Only membership is checked, since the four hits need not use both clips.
        Assert.Subset(new HashSet<string> { "hit1", "hit2" }, seen);
    }

    [Fact]
    public void An_enemy_car_counts_its_kill_at_death_gets_dead_and_earns_500_when_it_goes_at_the_end_of_the_frame()
    {
        using var e = new Enemy("CarEnemy", hp: 10);
        e.Damage.ApplyDamage(30);

        Assert.Equal(1, gameManagers.carsdestroycount);
        Assert.Equal(1, e.Probe.Deaths); // its components still hear of it: the destruction waits
        Assert.Equal(-20, e.Probe.HpSeenAtDeath);
        Assert.Equal(1, e.Effects);
        Assert.False(e.Damage.SceneObject.IsDestroyed);
        Assert.Equal(0, gameManagers.coin);

        // The step ends the frame, and with it comes the removal that pays the coins; the kill
        // total must not rise a second time.
        e.Fx.Step();
        Assert.True(e.Damage.SceneObject.IsDestroyed);
        Assert.Equal(500, gameManagers.coin);
        Assert.Equal(1, gameManagers.carsdestroycount);
        Assert.Null(e.Fx.Host.Engine.FindByName("enemy"));
        Assert.NotNull(e.Fx.Host.Engine.FindByName("boom")); // the effect does not go with it
    }

    [Fact]
    public void Two_hits_in_the_frame_an_enemy_car_reaches_exactly_zero_count_one_kill()
    {
        // Two projectiles land in the same step: the first leaves exactly 0 (which still takes hits), the
        // second would run the death again before the car leaves at the end of the frame.
        using var e = new Enemy("CarEnemy", hp: 20);
        e.Damage.ApplyDamage(20);
        e.Damage.ApplyDamage(20);
        e.Fx.Step();

        Assert.Equal(1, gameManagers.carsdestroycount);
        Assert.Equal(500, gameManagers.coin);
    }

    [Fact]
    public void An_enemy_destroyed_by_something_else_without_a_hit_still_earns_500_and_hides_its_labels()
    {
        using var e = new Enemy("Enemy", labels: true);
        var labels = e.Labels!;
        Assert.NotNull(labels.prefabsliderPrefab);
        e.Fx.Step(); // on screen: the camera looks at it
        Assert.True(labels.prefabsliderPrefab!.ActiveSelf);

        // Destroying the object directly bypasses ApplyDamage, so no kill is counted, and the 500
        // coins must come from the removal itself.
        SceneObject.Destroy(e.Damage.SceneObject);
        e.Fx.Step();

        Assert.Equal(500, gameManagers.coin);
        Assert.Equal(0, gameManagers.carsdestroycount);
        foreach (var label in new[] { labels.prefabsliderPrefab, labels.prefabStatus!, labels.prefabName! })
        {
            Assert.False(label.ActiveSelf);
            Assert.False(label.IsDestroyed); // hidden under the canvas, not destroyed
        }
    }

    [Fact]
    public void A_silent_death_without_effect_is_an_ordinary_configuration()
    {
        // Hit sounds and effect are left unset. A hit of 100 brings the points to exactly 0, and
        // the kill and coins must still arrive with no error logged.
        using var e = new Enemy("CarEnemy", sounds: false, effect: false);
        e.Damage.ApplyDamage(100);
        e.Fx.Step();

        Assert.Equal(0, e.Sounds);
        Assert.Equal(1, gameManagers.carsdestroycount);
        Assert.Equal(500, gameManagers.coin);
        Assert.Empty(e.Fx.Errors());
    }
}
