/*
 * Builds small scenes in an EngineFixture, fires launchers in them and reads the result from
 * components that record damage and contacts. Gun makes the shooter and Box a target that counts
 * its damage; a test calls them inside fx.Scene and keeps the objects in locals of its own. It
 * then alternates weapon.Fire with fx.Step. A shell needs time to fly, so damage is read only
 * after further steps have carried it to its target. Each test disposes its own fixture, and the
 * static Shell template is the only thing shared between them.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Counts the damage an object receives through "ApplyDamage".</summary>
public sealed class DamageCounter : Component
{
    public int Total;
    /// <summary>
    /// Kept beside Total so that a test can tell one hit of 20 from two hits that add up to the
    /// same.
    /// </summary>
    public int Hits;

    /// <summary>
    /// Reached by its name, so renaming it would leave both counts at zero without a compile error.
    /// </summary>
    public void ApplyDamage(int damage)
    {
        Total += damage;
        Hits++;
    }
}

/// <summary>Records the tags of what its object touched.</summary>
public sealed class ContactRecorder : Component
{
    /// <summary>
    /// One entry per contact begun, in order, so a second contact with the same object shows as a
    /// second tag.
    /// </summary>
    public readonly List<string> Tags = new();
    protected internal override void OnContactBegan(Contact collision) => Tags.Add(collision.SceneObject.Tag);
}

/// <summary>
/// The weapon kit: fire limited by the launcher, ammunition and reload, launcher selection, damage to target
/// tags only, explosions, aim help, pooling without allocation, and shots that pass through their shooter.
/// </summary>
public class WeaponKitTests
{
    /// <summary>
    /// The factory builds a new object with its own recorder on each run, so launchers sharing this
    /// template still get separate shells.
    /// </summary>
    private static readonly Template Shell = new("shell", () =>
    {
        var o = new SceneObject("shell") { Tag = "Bullet" };
        o.AddComponent<ContactRecorder>();
        return o;
    });

    /// <summary>
    /// The box is centred on the given point: with the default size of 2, a target at z = 30 shows
    /// the muzzle a face at z = 29.
    /// </summary>
    private static SceneObject Box(string name, string tag, Vector3 at, float size = 2f)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        o.AddComponent<DamageCounter>();
        return o;
    }

    /// <summary>A shooter (a box around the muzzle) with a controller and launchers, facing +z.</summary>
    private static WeaponController Gun(params Action<Launcher>[] launchers)
    {
        var shooter = new SceneObject("shooter");
        // The 3 m cube surrounds the muzzle, which stays at its centre, so each shot starts inside
        // the shooter's own collider.
        shooter.AddComponent<BoxCollider>().Size = new Vector3(3f);
        var weapon = shooter.AddComponent<WeaponController>();
        foreach (var setup in launchers)
        {
            var muzzle = new SceneObject("muzzle", shooter.Transform);
            var l = muzzle.AddComponent<Launcher>();
            l.Projectile = Shell;
            // Aim help is off unless setup turns it on, so shots go straight ahead. Setup runs
            // last and can replace the projectile and the cone set here.
            l.AimConeDegrees = 0f;
            setup(l);
        }
        return weapon;
    }

    /// <summary>
    /// Fires before each step, so the first attempt comes at time zero. Returns how many attempts
    /// the weapon accepted, not how many shells landed.
    /// </summary>
    private static int FireEveryFrame(EngineFixture fx, WeaponController weapon, int frames)
    {
        int shots = 0;
        for (int i = 0; i < frames; i++)
        {
            if (weapon.Fire())
                shots++;
            fx.Step();
        }
        return shots;
    }

    /// <summary>
    /// The first shot leaves at once, so an interval of 0.25 s gives shots at 0, 0.25 and so on up
    /// to 1.75 s: 8 within the 2 s.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 120, 8)] // 2 s at 60 frames a second
    [InlineData(0.5f, 120, 4)]
    [InlineData(0.01f, 120, 120)] // faster than the frames: one a frame at most
    public void Fire_every_frame_shoots_at_the_launchers_interval(float interval, int frames, int shots)
    {
        using var fx = new EngineFixture();
        WeaponController weapon = null!;
        fx.Scene(_ => weapon = Gun(l => l.FireInterval = interval));
        fx.Step();
        Assert.Equal(shots, FireEveryFrame(fx, weapon, frames));
    }

    [Fact]
    public void An_empty_magazine_reloads_before_the_next_shot()
    {
        using var fx = new EngineFixture(1f / 50f);
        Launcher launcher = null!;
        WeaponController weapon = null!;
        fx.Scene(_ => weapon = Gun(l => { l.FireInterval = 0.1f; l.MagazineSize = 3; l.ReloadSeconds = 1f; launcher = l; }));
        fx.Step();
        // At 50 frames a second the shots leave at 0, 0.1 and 0.2 s. The magazine is then empty,
        // and the remaining attempts of this first second are turned down.
        Assert.Equal(3, FireEveryFrame(fx, weapon, 50)); // three shots, then a reload of 1 s
        Assert.True(launcher.IsReloading);
        // These frames run from 1.0 to 1.48 s. The reload ends at 1.2 s, leaving room for shots at
        // 1.2, 1.3 and 1.4 s, which empty the magazine again.
        Assert.Equal(3, FireEveryFrame(fx, weapon, 25)); // refilled at 1.2 s
        Assert.Equal(6, launcher.ShotsFired);
    }

    /// <summary>
    /// With 3 launchers, 4 selections go 1, 2, 0, 1. With one launcher the index stays at 0, and
    /// with none it must also read 0 rather than fail.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 1)]
    [InlineData(3, 3, 0)]
    [InlineData(1, 5, 0)]
    [InlineData(0, 2, 0)]
    public void Selecting_the_next_launcher_wraps(int launchers, int selections, int index)
    {
        using var fx = new EngineFixture();
        WeaponController weapon = null!;
        fx.Scene(_ => weapon = Gun(Enumerable.Repeat<Action<Launcher>>(_ => { }, launchers).ToArray()));
        for (int i = 0; i < selections; i++)
            weapon.SelectNext();
        Assert.Equal(index, weapon.CurrentIndex);
        // Without launchers Fire returns false instead of throwing; with any, the one selected
        // last must be ready to fire.
        Assert.Equal(launchers > 0, weapon.Fire());
    }

    [Theory]
    [InlineData("Enemy", null, 20)] // the default list
    [InlineData("Untagged", null, 0)]
    [InlineData("CarEnemy", "CarEnemy", 35)] // the launcher's own list and damage
    [InlineData("Enemy", "CarEnemy", 0)]
    public void A_hit_sends_ApplyDamage_only_to_targets(string tag, string? launcherTag, int damage)
    {
        using var fx = new EngineFixture(1f / 50f);
        WeaponController weapon = null!;
        SceneObject target = null!;
        fx.Scene(_ =>
        {
            weapon = Gun(l =>
            {
                // With no tag given, the launcher keeps its own default tags and damage, which the
                // first two cases rely on.
                if (launcherTag != null)
                {
                    l.TargetTags = new List<string> { launcherTag };
                    l.Damage = 35;
                }
            });
            target = Box("target", tag, new Vector3(0, 0, 30));
        });
        fx.Step();
        weapon.Fire();
        // 30 steps are 0.6 s, in which the shell must cover the 29 m to the box's near face.
        fx.Step(30);
        Assert.Equal(damage, target.GetComponent<DamageCounter>()!.Total);
        Assert.Equal(0, weapon.Current!.InFlight); // the shell struck and went back to the pool
        Assert.Empty(fx.Errors());
    }

    /// <summary>
    /// Each set of damages has a change in it, so a shell that kept the value of an earlier shot
    /// would be caught; the last also goes back to zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20, 35, 20 })]
    [InlineData(new[] { 35, 35, 7 })]
    [InlineData(new[] { 0, 20, 0 })]
    public void A_pooled_shell_hands_on_the_damage_of_each_shot(int[] damages)
    {
        using var fx = new EngineFixture(1f / 50f);
        WeaponController weapon = null!;
        Launcher launcher = null!;
        SceneObject target = null!;
        fx.Scene(_ =>
        {
            // With a pool of one, the next shot can only use the shell that has just come back.
            weapon = Gun(l => { l.PoolSize = 1; launcher = l; });
            target = Box("target", "Enemy", new Vector3(0, 0, 30));
        });
        fx.Step();
        var counter = target.GetComponent<DamageCounter>()!;
        var received = new List<int>();
        foreach (int damage in damages)
        {
            launcher.Damage = damage;
            // The counter keeps adding up over the shots, so each shot's damage is the difference
            // from the total before it.
            int before = counter.Total;
            Assert.True(weapon.Fire());
            fx.Step(30);
            received.Add(counter.Total - before);
        }
        Assert.Equal(damages, received);
        Assert.Equal(1, launcher.PoolCount); // the same shell every time
    }

    [Fact]
    public void Damage_reaches_the_damage_keeper_above_a_tagged_child_and_both_sides_hear_the_contact()
    {
        using var fx = new EngineFixture(1f / 50f);
        WeaponController weapon = null!;
        SceneObject car = null!, body = null!;
        // Filled by the template's factory, so it holds one recorder for each shell built, not for
        // each shot fired.
        var shells = new List<ContactRecorder>();
        var recordingShell = new Template("shell", () =>
        {
            var o = new SceneObject("shell") { Tag = "Bullet" };
            shells.Add(o.AddComponent<ContactRecorder>());
            return o;
        });
        fx.Scene(_ =>
        {
            weapon = Gun(l => { l.Projectile = recordingShell; l.PoolSize = 1; });
            // The car has a counter but no collider: the shell can only strike the body, and
            // damage reaches the car through the parent link.
            car = new SceneObject("enemy car") { Tag = "CarEnemy" };
            car.AddComponent<DamageCounter>();
            body = Box("enemy body", "Enemy", new Vector3(0, 0, 30));
            body.Transform.SetParent(car.Transform);
            body.AddComponent<ContactRecorder>();
        });
        fx.Step();
        weapon.Fire();
        fx.Step(30);
        Assert.Equal(20, car.GetComponent<DamageCounter>()!.Total);
        Assert.Equal(20, body.GetComponent<DamageCounter>()!.Total);
        Assert.Equal(new[] { "Bullet" }, body.GetComponent<ContactRecorder>()!.Tags);
        // Single also proves that just one shell was built. It recorded the tag of the body it
        // struck, not the "CarEnemy" of the parent.
        Assert.Equal(new[] { "Enemy" }, Assert.Single(shells).Tags);
    }

    /// <summary>
    /// The shell bursts near (0, 0, 29). The near box begins about 3 m from there and the friend 2
    /// m, both inside the 6 m radius, but the friend has no target tag. The far box begins 11 m
    /// away.
    /// </summary>
    [Fact]
    public void An_explosion_damages_every_target_within_its_radius_once()
    {
        using var fx = new EngineFixture(1f / 50f);
        WeaponController weapon = null!;
        SceneObject struck = null!, near = null!, far = null!, friend = null!;
        fx.Scene(_ =>
        {
            weapon = Gun(l => l.ExplosionRadius = 6f);
            struck = Box("struck", "Enemy", new Vector3(0, 0, 30));
            near = Box("near", "Enemy", new Vector3(4, 0, 28));
            far = Box("far", "Enemy", new Vector3(12, 0, 29));
            friend = Box("friend", "Untagged", new Vector3(-3, 0, 28));
        });
        fx.Step();
        weapon.Fire();
        fx.Step(30);
        // One hit of 20 shows that the struck box is not damaged by the impact and then again by
        // the explosion.
        Assert.Equal((20, 1), (struck.GetComponent<DamageCounter>()!.Total, struck.GetComponent<DamageCounter>()!.Hits));
        Assert.Equal(20, near.GetComponent<DamageCounter>()!.Total);
        Assert.Equal(0, far.GetComponent<DamageCounter>()!.Total);
        Assert.Equal(0, friend.GetComponent<DamageCounter>()!.Total);
    }

    [Theory]
    [InlineData(5f, true)] // a few degrees off the nose: aim help turns the shot onto it
    [InlineData(30f, false)] // outside the cone
    public void Aim_help_turns_a_shot_onto_the_nearest_target_inside_the_cone(float degreesOff, bool hit)
    {
        using var fx = new EngineFixture(1f / 50f);
        WeaponController weapon = null!;
        SceneObject target = null!;
        fx.Scene(_ =>
        {
            weapon = Gun(l => l.AimConeDegrees = 10f);
            float r = degreesOff * MathF.PI / 180f;
            // Places the box 50 m out at the given angle. At 5 degrees it is about 4.4 m to the
            // side and only 1 m wide, so a straight shot would miss it and a hit proves the turn.
            target = Box("target", "Enemy", new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * 50f, 1f);
        });
        fx.Step();
        weapon.Fire();
        fx.Step(50);
        Assert.Equal(hit ? 20 : 0, target.GetComponent<DamageCounter>()!.Total);
    }

    [Fact]
    public void Shots_leave_through_their_own_shooter_unharmed()
    {
        using var fx = new EngineFixture(1f / 50f);
        WeaponController weapon = null!;
        SceneObject ahead = null!;
        fx.Scene(_ =>
        {
            // With no interval, each frame's attempt fires, so several shells are in flight at
            // once.
            weapon = Gun(l => l.FireInterval = 0f);
            weapon.SceneObject.Tag = "Enemy"; // a target too, were it struck
            weapon.SceneObject.AddComponent<DamageCounter>();
            ahead = Box("ahead", "Enemy", new Vector3(0, 0, 40));
        });
        fx.Step();
        Assert.Equal(5, FireEveryFrame(fx, weapon, 5));
        fx.Step(40);
        Assert.Equal(0, weapon.SceneObject.GetComponent<DamageCounter>()!.Total);
        // All 5 shells must arrive, at 20 each; one lost inside the shooter would leave less than
        // 100.
        Assert.Equal(100, ahead.GetComponent<DamageCounter>()!.Total);
    }

    [Fact]
    public void Shots_fired_at_each_other_cross_and_land_beyond()
    {
        using var fx = new EngineFixture(1f / 50f);
        WeaponController forward = null!, back = null!;
        SceneObject ahead = null!, behind = null!;
        fx.Scene(_ =>
        {
            forward = Gun(l => l.FireInterval = 0f);
            back = Gun(l => l.FireInterval = 0f);
            // Each gun stands in the other's line of fire, between it and its target, so their
            // colliders are switched off to let the shells through.
            foreach (var gun in new[] { forward, back })
                gun.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
            back.Transform.Position = new Vector3(0, 0, 40);
            back.Transform.Rotation = Angles.FromEuler(0, 180, 0);
            ahead = Box("ahead", "Enemy", new Vector3(0, 0, 60));
            behind = Box("behind", "Enemy", new Vector3(0, 0, -20));
        });
        fx.Step();
        // Both guns fire in the same frame along one line towards each other, so the shells must
        // meet on the way. Shells that struck each other would leave the totals below 100.
        for (int i = 0; i < 5; i++)
        {
            forward.Fire();
            back.Fire();
            fx.Step();
        }
        fx.Step(60);
        Assert.Equal(100, ahead.GetComponent<DamageCounter>()!.Total);
        Assert.Equal(100, behind.GetComponent<DamageCounter>()!.Total);
    }

    [Fact]
    public void A_launcher_without_projectile_is_reported_once_and_never_fires()
    {
        using var fx = new EngineFixture();
        WeaponController weapon = null!;
        fx.Scene(_ => weapon = Gun(l => l.Projectile = null));
        // Thirty attempts must leave a single log entry, so the report may not be repeated on each
        // failed shot.
        Assert.Equal(0, FireEveryFrame(fx, weapon, 30));
        Assert.Single(fx.Log.Entries, e => e.Message.Contains("has no projectile"));
    }

    [Fact]
    public void Firing_in_steady_play_allocates_nothing()
    {
        using var fx = new EngineFixture(1f / 50f);
        WeaponController weapon = null!;
        // Has no ContactRecorder, whose list would grow with the contacts and count as an
        // allocation.
        var plainShell = new Template("shell", () => new SceneObject("shell") { Tag = "Bullet" });
        fx.Scene(_ =>
        {
            // Pools as big as the most each can have in flight (lifetime over interval, and one), as the game's
            // guns are given: a pool that grows to its high-water mark only while it is measured is not steady play.
            weapon = Gun(l => { l.Projectile = plainShell; l.FireInterval = 0.05f; l.Lifetime = 1f; l.Trail = true; l.PoolSize = 21; },
                l => { l.Projectile = plainShell; l.FireInterval = 0.2f; l.ExplosionRadius = 5f; l.AimConeDegrees = 15f; l.PoolSize = 16; });
            for (int i = 0; i < 5; i++)
                Box("target" + i, "Enemy", new Vector3(i * 3f - 6f, 0, 40));
            Box("wall", "Untagged", new Vector3(0, 0, 45), 30f);
        });
        // Warm up: both launchers fill their pools and every path (miss, hit, explosion) has run once.
        for (int i = 0; i < 300; i++)
        {
            weapon.Fire();
            // Switches at frames 0, 50 and so on to 250. Six switches between two launchers end on
            // the first, so the measured loop begins there too.
            if (i % 50 == 0)
                weapon.SelectNext();
            fx.Step();
        }
        // Taken before measuring so that the failure message can show whether a pool grew
        // meanwhile.
        var pools = (weapon.Launchers[0].PoolCount, weapon.Launchers[1].PoolCount);
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                weapon.Fire();
                // Twelve switches in 600 frames, an even number, bring the selection back to where
                // the loop began.
                if (i % 50 == 0)
                    weapon.SelectNext();
                fx.Step();
            }
        });
        // Guards against a pass because nothing was fired. The warm-up gives this launcher about
        // 150 frames, or 3 s, which allows some 60 shots at most, so passing 100 takes shots from
        // the measured loop.
        Assert.True(weapon.Launchers[0].ShotsFired > 100);
        Assert.True(allocated == 0, $"{allocated} B allocated in steady fire; pools {pools} before, " +
            $"{(weapon.Launchers[0].PoolCount, weapon.Launchers[1].PoolCount)} after");
    }
}
