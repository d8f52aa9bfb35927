/*
 * Fires the player's gun at placed enemies and checks by the damage they took whether the aim help
 * turned the shots onto them. Build makes the car, the gun and the marked target in an OpponentKit
 * scene and stores them in a Range, then lets the test add its enemies. A test steps once, fires
 * for one frame with FireOnce and steps on until the shell has had time to arrive. The last test
 * checks the intercept time by itself, without a scene.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>Names the target a test's gun should lean towards, as the objective marker does in a level.</summary>
internal sealed class MarkedTarget : IAimTarget
{
    /// <summary>
    /// Null until a test sets it. The weapon holds this object and not the enemy, so the target can
    /// be named after the gun is built.
    /// </summary>
    public SceneObject? AimTarget { get; set; }
}

/// <summary>
/// The player's aim help: shots lean towards the marked enemy in heading and pitch while it is within the aim
/// cone of the car's nose, and lead it (and the car's own motion) so that a moving enemy is hit.
/// </summary>
public class PlayerAimTests
{
    /// <summary>An enemy car as the levels build one: the counted car, a collider and a range-tagged child.</summary>
    private static SceneObject Enemy(string name, Vector3 at)
    {
        var car = new SceneObject(name) { Tag = "CarEnemy" };
        car.Transform.Position = at;
        car.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 3);
        car.AddComponent<DamageCounter>();
        new SceneObject("range tag", car.Transform) { Tag = "Enemy" };
        return car;
    }

    /// <summary>A point <paramref name="distance"/> from the origin, <paramref name="right"/> degrees to the right and <paramref name="up"/> above the +z line.</summary>
    private static Vector3 Off(float right, float up, float distance)
    {
        // A positive pitch turns the nose down, hence the minus. Off(0, -12, 120) gives about (0,
        // -25, 117), a point below the line ahead.
        var dir = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(-up, right, 0f));
        return dir * distance;
    }

    /// <summary>
    /// What a test needs from the built scene. It is made before the kit, because the build
    /// callback fills it while the kit is being constructed.
    /// </summary>
    private sealed class Range
    {
        public GunHanddle Gun = null!;
        public WeaponController Weapon = null!;
        public PhysicsBody Car = null!;
        public MarkedTarget Marked = new();
    }

    /// <summary>
    /// The car stands at the origin facing +z with the gun at its centre and no gravity, so angles
    /// and distances from Off are those seen from the gun. The scene callback runs last, when the
    /// Range is full. The caller disposes of the kit.
    /// </summary>
    private static OpponentKit Build(Range r, Action<Range> scene)
    {
        return new OpponentKit(_ =>
        {
            var car = new SceneObject("Interceptor car") { Tag = "playercar" };
            r.Car = car.AddComponent<PhysicsBody>();
            r.Car.UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
            r.Weapon = GunRigs.PlayerGun(car.Transform, Vector3.Zero);
            r.Weapon.AimTarget = r.Marked;
            r.Gun = car.AddComponent<GunHanddle>();
            scene(r);
        });
    }

    /// <summary>
    /// Fire is on for exactly one frame, enough for one shot. The step has to come between the two
    /// calls, or no frame would see the flag set.
    /// </summary>
    private static void FireOnce(OpponentKit kit, Range r)
    {
        r.Gun.repeatfire(true);
        kit.Host.Step();
        r.Gun.repeatfire(false);
    }

    /// <summary>
    /// Degrees right and up, and whether the shot should hit. The angles combine: 10 right and 9 up
    /// is about 13.4 degrees off the nose. The widest hit is at 14 and the narrowest miss at 18, so
    /// the cone's edge may lie anywhere between.
    /// </summary>
    public static TheoryData<string, float, float, bool> Offsets => new()
    {
        { "12 degrees right", 12f, 0f, true },
        { "12 degrees below (a car on the ground under the flyer)", 0f, -12f, true },
        { "10 right and 9 above (a flyer passing over)", 10f, 9f, true },
        { "14 degrees left", -14f, 0f, true },
        { "20 degrees right", 20f, 0f, false },
        { "18 degrees below", 0f, -18f, false },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void Shots_lean_onto_the_marked_enemy_within_the_cone_and_not_beyond(string where, float right, float up, bool hit)
    {
        var r = new Range();
        SceneObject enemy = null!;
        using var kit = Build(r, x => x.Marked.AimTarget = enemy = Enemy("marked", Off(right, up, 120f)));
        kit.Host.Step();
        FireOnce(kit, r);
        kit.Host.StepSeconds(2f);
        // Compared with the expected outcome both ways: beyond the cone the enemy must take no
        // damage at all.
        Assert.True((enemy.GetComponent<DamageCounter>()!.Total > 0) == hit, $"{where}: damage {enemy.GetComponent<DamageCounter>()!.Total}");
    }

    [Fact]
    public void The_marked_enemy_wins_over_a_nearer_one_in_the_cone()
    {
        var r = new Range();
        SceneObject near = null!, marked = null!;
        using var kit = Build(r, x =>
        {
            // Nearer both in distance and in angle, about 6 degrees against almost 10, so only the
            // mark can make the other one win.
            near = Enemy("near", Off(-6f, 0f, 60f));
            marked = Enemy("marked", Off(9f, -4f, 150f));
            x.Marked.AimTarget = marked;
        });
        kit.Host.Step();
        FireOnce(kit, r);
        kit.Host.StepSeconds(2f);
        // Exactly 20 is one cannon shell, and it must not have touched the near enemy.
        Assert.Equal((0, 20), (near.GetComponent<DamageCounter>()!.Total, marked.GetComponent<DamageCounter>()!.Total));
    }

    public static TheoryData<string, int, Vector3, Vector3> Motions => new()
    {
        // launcher (0 cannon, 1 missile), the enemy's velocity, the car's velocity
        { "cannon, enemy crossing at 25", 0, new Vector3(-25f, 0f, 0f), Vector3.Zero },
        { "cannon, enemy crossing and climbing", 0, new Vector3(20f, 8f, 0f), Vector3.Zero },
        { "cannon, car flying at 60 past a standing enemy", 0, Vector3.Zero, new Vector3(0f, 0f, 60f) },
        { "missile, enemy crossing at 20 while the car flies at 60", 1, new Vector3(20f, 0f, 0f), new Vector3(0f, 0f, 60f) },
        { "missile, enemy running away at 25", 1, new Vector3(0f, 0f, 25f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void Shots_lead_a_moving_enemy_and_the_cars_own_motion(string what, int launcher, Vector3 enemyVelocity, Vector3 carVelocity)
    {
        var r = new Range();
        SceneObject enemy = null!;
        using var kit = Build(r, x =>
        {
            enemy = Enemy("mover", Off(4f, 2f, 130f));
            var mover = enemy.AddComponent<RouteMover>();
            // Speed and route both come from the velocity: the second point lies 100 s of travel
            // away, far longer than the test runs. A zero velocity gives speed 0 and two equal
            // points, an enemy that stands still.
            mover.Speed = enemyVelocity.Length();
            mover.Points.Add(enemy.Transform.Position);
            mover.Points.Add(enemy.Transform.Position + enemyVelocity * 100f);
            x.Marked.AimTarget = enemy;
        });
        kit.Host.Step();
        if (launcher == 1)
            r.Gun.switchweapon();
        r.Car.Velocity = carVelocity;
        // Both are under way before the shot: at 60 the car covers about 30 units in this half
        // second, so the lead is worked out from a changed distance.
        kit.Host.StepSeconds(0.5f);
        FireOnce(kit, r);
        kit.Host.StepSeconds(4f);
        Assert.True(enemy.GetComponent<DamageCounter>()!.Total > 0, what);
    }

    /// <summary>
    /// Checks the equation and not a fixed time: after t the target's distance must equal the
    /// shell's path at speed 80. With vx = -12 t is about 1.265 s, the target is then at (14.8, 5,
    /// 100), about 101.2 away, and 80 x 1.265 is the same.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(-12f, 0f)]
    public void Intercept_time_meets_the_target_where_the_shell_reaches(float vx, float vz)
    {
        var d = new Vector3(30f, 5f, 100f);
        var v = new Vector3(vx, 0f, vz);
        float t = Launcher.InterceptTime(d, v, 80f);
        Assert.Equal((d + v * t).Length(), 80f * t, 2);
    }
}
