/*
 * Runs the gun handlers and the ready-made guns in an OpponentKit scene, frame by frame at 50 a
 * second, and checks when they fire and what their shells hit. The kit's constructor resets the
 * class-wide state and then runs the build callback, so a test sets static flags after making the
 * kit and before its first step. Burst times come from a FlagWatch on the handler's repeat flag,
 * compared with expected seconds; shots and damage come from the launchers' counters and the
 * components on the targets.
 */
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The gun handlers: burst clocks, their class-wide and own first-burst flags, lining up with the flyers' holds, firing.</summary>
public class GunHandlerTests
{
    private static readonly Template Shell = new("shell", () => new SceneObject("shell") { Tag = "Bullet" });

    /// <summary>A weapon controller with one launcher under <paramref name="owner"/>.</summary>
    private static Launcher Weapon(SceneObject owner, float interval)
    {
        // The launcher sits under the object that carries the controller, so a test can add a
        // second launcher to the same weapon through the muzzle's parent.
        var gun = new SceneObject("gun", owner.Transform);
        gun.AddComponent<WeaponController>();
        var l = new SceneObject("muzzle", gun.Transform).AddComponent<Launcher>();
        l.Projectile = Shell;
        l.FireInterval = interval;
        l.PoolSize = 2;
        return l;
    }

    /// <summary>
    /// The watch reads the flag once here and then after each frame, and counts time from its own
    /// first frame. Make it before stepping a new handler, or the recorded times come out shorter
    /// than the handler's own. The flag is called "repeat" whatever the name, which only labels the
    /// object.
    /// </summary>
    private static FlagWatch Watch(string name, Func<bool> read) =>
        new SceneObject("watch " + name).AddComponent<FlagWatch>().Watch("repeat", read);

    /// <summary>
    /// Handler, whether a burst came earlier in the run, burst starts and burst ends, in seconds.
    /// Gunhandlecar fires for 1.5 s and waits 15.5 s: 3.5 to 5, then 5 + 15.5 = 20.5. An earlier
    /// burst only swaps its first wait of 3.5 s for 15.5 s. gunhanddleee fires for 2 s and waits 51
    /// s: 42.5 + 51 = 93.5. One literal with a decimal point makes the whole array double.
    /// </summary>
    public static TheoryData<string, bool, double[], double[]> Bursts => new()
    {
        { nameof(gunhanddleee), false, new[] { 40.5, 93.5 }, new[] { 42.5, 95.5 } },
        { nameof(Gunhandlecar), false, new[] { 3.5, 20.5, 37.5 }, new[] { 5, 22, 39.0 } },
        { nameof(Gunhandlecar), true, new[] { 15.5, 32.5 }, new[] { 17, 34.0 } },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_timed_handler_without_a_weapon_keeps_its_burst_clock_and_says_so_once(string kind, bool earlierBurst,
        double[] starts, double[] ends)
    {
        // Filled by the build callback, which runs inside the kit's constructor, so both are set
        // before the first use below.
        GunHandlerFamily gun = null!, twin = null!;
        using var kit = new OpponentKit(_ =>
        {
            gun = kind == nameof(gunhanddleee)
                ? new SceneObject("gun").AddComponent<gunhanddleee>()
                : new SceneObject("gun").AddComponent<Gunhandlecar>();
            twin = kind == nameof(gunhanddleee)
                ? new SceneObject("twin").AddComponent<gunhanddleee>()
                : new SceneObject("twin").AddComponent<Gunhandlecar>();
        });
        // Set after the kit, whose constructor would reset it, and before the first step, while
        // both handlers still have their first wait ahead.
        Gunhandlecar.a = earlierBurst;
        var watch = Watch("gun", () => gun.repeat);
        var twinWatch = Watch("twin", () => twin.repeat);
        kit.Host.StepSeconds((float)ends[^1] + 1f);
        FlyerTimelineTests.AssertTimeline(starts, watch.TimesOf("repeat", true));
        FlyerTimelineTests.AssertTimeline(ends, watch.TimesOf("repeat", false));
        Assert.Equal(watch.Times, twinWatch.Times); // started in the same frame: the same bursts
        // One warning from each of the two handlers, though each went through more than one burst
        // without a weapon.
        Assert.Equal(2, kit.Warnings("no weapon controller"));
    }

    /// <summary>
    /// The bursts are due at 3.5 to 5 s and 20.5 to 22 s. The 30 s stepped at speed 0 must not
    /// count: pauseAt plus 23 - pauseAt gives 23 s of game time, just past the second burst,
    /// whichever moment the pause falls in.
    /// </summary>
    [Theory]
    [InlineData(4f)] // inside the first burst
    [InlineData(12f)] // in a wait
    public void A_pause_of_any_length_leaves_the_bursts_where_they_were_in_game_time(float pauseAt)
    {
        Gunhandlecar gun = null!;
        using var kit = new OpponentKit(_ => gun = new SceneObject("gun").AddComponent<Gunhandlecar>());
        var watch = Watch("gun", () => gun.repeat);
        kit.Host.StepSeconds(pauseAt);
        Clock.Speed = 0f;
        kit.Host.StepSeconds(30f);
        Clock.Speed = 1f;
        kit.Host.StepSeconds(23f - pauseAt);
        FlyerTimelineTests.AssertTimeline(new[] { 3.5, 20.5 }, watch.TimesOf("repeat", true));
        FlyerTimelineTests.AssertTimeline(new[] { 5, 22.0 }, watch.TimesOf("repeat", false));
    }

    /// <summary>
    /// The first wait of Gunhandlecar depends on its static flag a, that of gunhanddleee does not.
    /// In 41 s the late car bursts at 15.5 and 32.5, its next being due at 49.5.
    /// </summary>
    [Fact]
    public void A_Gunhandlecar_made_after_the_first_burst_began_waits_15_5_s_and_a_late_gunhanddleee_40_5_s()
    {
        using var kit = new OpponentKit(_ =>
        {
            new SceneObject("first").AddComponent<Gunhandlecar>();
            new SceneObject("first ee").AddComponent<gunhanddleee>();
        });
        kit.Host.StepSeconds(45f); // both have burst once
        Assert.True(Gunhandlecar.a);
        var car = new SceneObject("late").AddComponent<Gunhandlecar>();
        var ee = new SceneObject("late ee").AddComponent<gunhanddleee>();
        var watch = Watch("late", () => car.repeat);
        var eeWatch = Watch("late ee", () => ee.repeat);
        kit.Host.StepSeconds(41f);
        FlyerTimelineTests.AssertTimeline(new[] { 15.5, 32.5 }, watch.TimesOf("repeat", true));
        FlyerTimelineTests.AssertTimeline(new[] { 40.5 }, eeWatch.TimesOf("repeat", true));

        // Loading runs the build callback again but not the constructor's reset, so a is still set
        // and the rebuilt handler waits 15.5 s instead of 3.5 s.
        kit.Host.Load(1); // a later level of the same run
        var again = SceneObject.FindFirstComponent<Gunhandlecar>()!;
        var afterLoad = Watch("again", () => again.repeat);
        kit.Host.StepSeconds(16f);
        FlyerTimelineTests.AssertTimeline(new[] { 15.5 }, afterLoad.TimesOf("repeat", true));
    }

    public static TheoryData<bool, bool> Pairs => new()
    {
        { true, false }, // enemycarfly with gunhanddleee
        { false, false }, // enemyfly with Gunhandlecar, fresh run
        { false, true }, // enemyfly with Gunhandlecar once both first-cycle flags are set
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_burst_falls_inside_its_flyers_hold_facing_the_target(bool carFlyer, bool flagsSet)
    {
        // The two flyer types are read through one delegate, so the loop below checks either one's
        // chk in the same way.
        Func<bool> holding = null!;
        GunHandlerFamily gun = null!;
        Launcher launcher = null!;
        using var kit = new OpponentKit(_ =>
        {
            var area = OpponentKit.Area(new Vector3(0, 0, 200));
            if (carFlyer)
            {
                var f = OpponentKit.CarFlyer(area);
                gun = f.SceneObject.AddComponent<gunhanddleee>();
                holding = () => f.chk;
            }
            else
            {
                var f = OpponentKit.Flyer(area);
                gun = f.SceneObject.AddComponent<Gunhandlecar>();
                holding = () => f.chk;
            }
            launcher = Weapon(gun.SceneObject, 0.25f);
        });
        // The flyer's and the gun's first-cycle flags are set as a pair, so that both clocks start
        // from the same kind of first wait.
        enemyfly.b = flagsSet;
        Gunhandlecar.a = flagsSet;
        int bursts = 0;
        bool was = false;
        // 120 s of play. gunhanddleee bursts at 40.5 and 93.5 s, which gives the 2 asked for
        // below; Gunhandlecar, every 17 s from 3.5 or 15.5 s, fits 7 in, one more than the 6 asked
        // for.
        for (int i = 0; i < 120 * 50; i++)
        {
            kit.Host.Step();
            if (gun.repeat)
                Assert.True(holding(), $"firing outside the hold at frame {i}");
            // Counts only the change from off to on, so a burst of 1.5 s, some 75 frames long,
            // counts once.
            if (gun.repeat && !was)
                bursts++;
            was = gun.repeat;
        }
        Assert.True(bursts >= (carFlyer ? 2 : 6), $"{bursts} bursts");
        // Shots leave only in bursts, at the launcher's interval: 2 s or 1.5 s at 4 a second.
        int perBurst = carFlyer ? 8 : 6;
        // One shot more or less per burst is allowed for where the interval falls against its
        // edges: 7 bursts of 6 may give 35 to 49 shots.
        Assert.InRange(launcher.ShotsFired, bursts * (perBurst - 1), bursts * (perBurst + 1));
    }

    [Fact]
    public void GunHanddle_fires_while_repeatfire_holds_and_switchweapon_wraps()
    {
        GunHanddle gun = null!;
        Launcher cannon = null!;
        using var kit = new OpponentKit(_ =>
        {
            var car = new SceneObject("car") { Tag = "playercar" };
            gun = car.AddComponent<GunHanddle>();
            cannon = Weapon(car, 0.2f);
            // Added under the cannon's parent, this becomes launcher 1 of the same controller, so
            // two switches lead from 0 to 1 and back to 0.
            var missile = new SceneObject("missile", cannon.Transform.Parent).AddComponent<Launcher>();
            missile.Projectile = Shell;
        });
        kit.Host.Step();
        gun.repeatfire(true);
        kit.Host.StepSeconds(3f);
        // 3 s at 0.2 s a shot is 15, or 16 with one at the very start.
        Assert.InRange(cannon.ShotsFired, 15, 16); // bounded by the interval, not the 150 frames
        gun.repeatfire(false);
        kit.Host.StepSeconds(1f);
        Assert.InRange(cannon.ShotsFired, 15, 16);
        var weapon = gun.weapon!;
        gun.switchweapon();
        Assert.Equal(1, weapon.CurrentIndex);
        gun.switchweapon();
        Assert.Equal(0, weapon.CurrentIndex);
    }
}

/// <summary>The ready-made guns and the desktop gun keys.</summary>
public class GunRigTests
{
    private static SceneObject Enemy(string name, Vector3 at)
    {
        var car = new SceneObject(name) { Tag = "CarEnemy" };
        car.Transform.Position = at;
        car.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 5);
        car.AddComponent<FlyingCar.Tests.Engine.DamageCounter>();
        new SceneObject("range tag", car.Transform) { Tag = "Enemy" };
        return car;
    }

    [Fact]
    public void The_players_keys_fire_the_cannon_past_the_car_into_an_enemy_and_switch_to_the_exploding_missile()
    {
        GunHanddle gun = null!;
        WeaponController weapon = null!;
        SceneObject first = null!, second = null!;
        using var kit = new OpponentKit(_ =>
        {
            var car = new SceneObject("Interceptor car") { Tag = "playercar" };
            // Without gravity the car keeps its height, so the line to the enemies stays as
            // placed.
            car.AddComponent<PhysicsBody>().UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
            // The gun sits 1 ahead of the car's centre while the collider reaches 2, so the shells
            // start inside the car and must leave it without hitting it.
            weapon = GunRigs.PlayerGun(car.Transform, new Vector3(0, 0, 1f));
            gun = car.AddComponent<GunHanddle>();
            first = Enemy("first", new Vector3(3, 0, 80)); // about 2 degrees off the nose
            // Nearly 4 degrees off the nose, farther than the first, but about 20 units nearer:
            // distance decides when no target is marked.
            second = Enemy("second", new Vector3(-4, 0, 60));
        });
        DesktopBindings.Install(kit.Host.Engine);
        kit.Host.Step();
        kit.Host.HoldKey(DesktopGunKeys.FireKey);
        kit.Host.StepSeconds(0.5f);
        kit.Host.ReleaseKey(DesktopGunKeys.FireKey);
        kit.Host.StepSeconds(1f);
        Assert.False(gun.repeat);
        int cannonDamage = second.GetComponent<FlyingCar.Tests.Engine.DamageCounter>()!.Total;
        // 60 is three times the 20 that one frame of cannon fire does in PlayerAimTests.
        Assert.True(cannonDamage >= 60, $"the cannon did {cannonDamage}"); // aim help took the nearer one
        Assert.Equal(0, weapon.Launchers[0].InFlight);

        // The switch is checked with no step in between, so it has to happen within the key press
        // itself.
        kit.Host.PressKey(DesktopGunKeys.SwitchKey);
        Assert.Equal(1, weapon.CurrentIndex);
        // Held for a single frame, which lets one missile go; its hit adds exactly 50.
        gun.repeatfire(true);
        kit.Host.Step();
        gun.repeatfire(false);
        kit.Host.StepSeconds(1.5f);
        Assert.Equal(cannonDamage + 50, second.GetComponent<FlyingCar.Tests.Engine.DamageCounter>()!.Total);
        Assert.DoesNotContain(kit.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_enemy_gun_fires_along_its_body_and_its_shells_get_what_the_level_adds()
    {
        WeaponController weapon = null!;
        var shells = new List<SceneObject>();
        SceneObject wall = null!;
        using var kit = new OpponentKit(_ =>
        {
            var flyer = new SceneObject("flyer");
            // Half of 3 is 1.5, so this gun too, 1 ahead of the centre, starts its shells inside
            // its owner's collider.
            flyer.AddComponent<BoxCollider>().Size = new Vector3(3f);
            flyer.Transform.Rotation = Angles.FromEuler(0, 90, 0); // facing +x
            // The last argument is called with the shells, which is where a level adds its own
            // parts; here it collects them.
            weapon = GunRigs.EnemyGun(flyer.Transform, new Vector3(0, 0, 1f), shells.Add);
            wall = new SceneObject("tower") { Tag = "city" };
            wall.Transform.Position = new Vector3(40, 0, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2, 20, 20);
            wall.AddComponent<FlyingCar.Tests.Engine.ContactRecorder>();
        });
        kit.Host.Step();
        weapon.Fire();
        kit.Host.StepSeconds(1.5f);
        Assert.All(shells, s => Assert.Equal("Bullet", s.Tag));
        // One Fire call, so exactly one contact: a second entry would mean a shell that struck
        // twice.
        Assert.Equal(new[] { "Bullet" }, wall.GetComponent<FlyingCar.Tests.Engine.ContactRecorder>()!.Tags);
    }
}
