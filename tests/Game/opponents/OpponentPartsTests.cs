/*
 * Tests several small opponent components one at a time, each in a fresh OpponentKit scene holding
 * only the objects it needs. A test sets the components' public fields while the scene is built,
 * steps the host so that frames and physics run, and then reads the resulting state or logged
 * warnings. The tests share no objects, so they can be changed separately.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The small opponent components: EnemyAI, the route markers, the route point jump, the ground car switch,
/// the key-fired test launcher with its hurdle-clearing bullets, and slideractive.</summary>
public class OpponentPartsTests
{
    [Theory]
    [InlineData(49.99f, true)]
    [InlineData(50f, false)] // exactly at seeDistance: not chasing
    [InlineData(80f, false)]
    public void EnemyAI_chases_only_nearer_than_its_see_distance(float distance, bool chasing)
    {
        // Player and enemy share x and y, so the distance is the z value alone. The shared offset
        // matters: in the 49.99 case the enemy is about 51.2 from the world origin, so measuring
        // from there would wrongly give no chase.
        EnemyAI ai = null!;
        using var kit = new OpponentKit(_ =>
        {
            new SceneObject("player") { Tag = "Player" }.Transform.Position = new Vector3(10, 5, 0);
            ai = new SceneObject("enemy").AddComponent<EnemyAI>();
            ai.Transform.Position = new Vector3(10, 5, distance);
        });
        kit.Host.Step(2);
        Assert.Equal(chasing, ai.isChasing);
    }

    [Fact]
    public void Route_markers_hide_and_are_listed_and_lastTorequired_sends_the_mover_to_point_20()
    {
        WaypointManager1 manager = null!;
        moveToRequiredWaypoint jump = null!, broken = null!;
        RouteMover mover = null!;
        using var kit = new OpponentKit(_ =>
        {
            for (int i = 0; i < 3; i++)
            {
                var marker = new SceneObject("marker" + i);
                marker.AddComponent<MeshRenderer>();
                marker.AddComponent<Waypoint>();
            }
            manager = new SceneObject("manager").AddComponent<WaypointManager1>();
            mover = OpponentKit.Route("runner");
            // The kit's route has only three points, too few for index 20, so it is replaced by 30
            // points spaced 5 apart.
            mover.Points.Clear();
            mover.Points.AddRange(Enumerable.Range(0, 30).Select(i => new Vector3(i * 5f, 0, 0)));
            jump = new SceneObject("jump").AddComponent<moveToRequiredWaypoint>();
            jump.gameobjectWithRouteRunner = mover.SceneObject;
            broken = new SceneObject("broken").AddComponent<moveToRequiredWaypoint>();
        });
        kit.Host.Step(2);
        // Checking the names first also proves that the list is not empty, which gives the check
        // on hidden renderers below something to work on.
        Assert.Equal(new[] { "marker0", "marker1", "marker2" }, manager.Waypoints.Select(w => w.Name));
        Assert.All(manager.Waypoints, w => Assert.False(w.GetComponent<MeshRenderer>()!.Enabled));
        jump.lastTorequired();
        Assert.Equal(20, mover.CurrentPointIndex);
        // With no route object set, the call must return normally and leave one warning.
        broken.lastTorequired();
        Assert.Equal(1, kit.Warnings("gameobjectWithRouteRunner not set"));
    }

    [Fact]
    public void CustomAiScript_starts_the_ground_cars_engine_and_control()
    {
        GroundCarController car = null!;
        using var kit = new OpponentKit(_ =>
        {
            var o = new SceneObject("ai car");
            o.AddComponent<PhysicsBody>();
            car = o.AddComponent<GroundCarController>();
            // Both switches are turned off first, so finding them on after one step shows that the
            // script did it.
            car.EngineRunning = false;
            car.CanControl = false;
            o.AddComponent<CustomAiScript>();
        });
        kit.Host.Step();
        Assert.True(car.EngineRunning && car.CanControl);
    }

    /// <summary>
    /// At 20 m/s the first bullet meets the hurdle, whose near face is at 9.5 m, after roughly 0.47
    /// s. The second leaves at about 0.2 s, so both are in the air at the hit. The bullet removed
    /// is the one the launcher holds as latest, not the one that struck.
    /// </summary>
    [Fact]
    public void Two_quick_bullets_a_hurdle_clears_and_the_latest_bullet_goes_while_the_first_flies_on()
    {
        raycasting gun = null!;
        SceneObject hurdle = null!;
        var bullets = new List<SceneObject>();
        using var kit = new OpponentKit(_ =>
        {
            var o = new SceneObject("launcher");
            gun = o.AddComponent<raycasting>();
            gun.Bullet_Emitter = o;
            gun.Bullet_Forward_Force = 1000f; // 20 m/s for a 1 kg bullet pushed over one 1/50 s step
            // Runs once per shot and stores the bullets in firing order, so index 0 is the first
            // one fired.
            gun.Bullet = new Template("bullet", () =>
            {
                var b = new SceneObject("bullet");
                var body = b.AddComponent<PhysicsBody>();
                body.UseGravity = false;
                body.AllowSleep = false;
                b.AddComponent<SphereCollider>().Radius = 0.2f;
                // Gives the bullet its way back to the launcher, through which a hit can reach the
                // latest bullet.
                b.AddComponent<bulletcollider>().raycastingScript = gun;
                bullets.Add(b);
                return b;
            });
            hurdle = new SceneObject("hurdle") { Tag = "hurdle" };
            hurdle.Transform.Position = new Vector3(0, 0, 10);
            hurdle.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        });
        kit.Host.Step();
        kit.Host.PressKey(Key.Space);
        kit.Host.StepSeconds(0.2f);
        kit.Host.PressKey(Key.Space);
        Assert.Equal(2, bullets.Count);
        // The launcher keeps only one reference, which the second shot has overwritten.
        Assert.Same(bullets[1], gun.Temporary_Bullet_Handler);
        kit.Host.StepSeconds(1f);
        Assert.False(hurdle.ActiveSelf);
        Assert.True(bullets[1].IsDestroyed);
        Assert.False(bullets[0].IsDestroyed);
        // Brings the total to 0.2 + 1 + 2 = 3.2 s, just past the first bullet's life; at the
        // checks above, around 1.2 s, it still had time left.
        kit.Host.StepSeconds(2f);
        Assert.True(bullets[0].IsDestroyed); // its 3 s are up
    }

    /// <summary>
    /// The three cases differ only in the ball's tag. The playercar case proves that the ball
    /// reaches the gate within the 2 s, so in the other two the gate stays because of the tag and
    /// not for want of contact.
    /// </summary>
    [Theory]
    [InlineData("playercar", false)]
    [InlineData("Player", true)]
    [InlineData("Bullet", true)]
    public void Slideractive_goes_only_when_the_players_car_touches_it(string tag, bool stays)
    {
        SceneObject gate = null!;
        using var kit = new OpponentKit(_ =>
        {
            gate = new SceneObject("gate");
            gate.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
            gate.AddComponent<slideractive>();
            var ball = new SceneObject("ball") { Tag = tag };
            // Starts above the gate's top face at y = 0.5 and is left to fall onto it.
            ball.Transform.Position = new Vector3(0, 3, 0);
            ball.AddComponent<PhysicsBody>();
            ball.AddComponent<SphereCollider>();
        });
        kit.Host.StepSeconds(2f);
        Assert.Equal(stays, gate.ActiveSelf);
    }
}
