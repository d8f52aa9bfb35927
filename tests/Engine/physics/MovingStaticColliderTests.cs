using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>
/// Static colliders moved from code every step, as enemies on routes are: rays, sweeps, contacts and triggers
/// see them where they are after each step, however far or little they move.
/// </summary>
public class MovingStaticColliderTests
{
    private static SceneObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    private static PhysicsBody Ball(string name, Vector3 position, float radius, bool kinematic, bool gravity, bool trigger = false)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        var rb = go.AddComponent<PhysicsBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = 10f;
        return rb;
    }

    /// <summary>Metres along +x and degrees about y a step, and whether the box sits 1 m above its object's origin.</summary>
    public static TheoryData<float, float, bool> Motions => new()
    {
        { 0.01f, 0f, false },
        { 0.3f, 0f, false },
        { 3f, 0f, false },
        { 40f, 0f, false },
        { 0.3f, 0f, true },
        { 0.2f, 7f, false },
        { 0.2f, 7f, true },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void A_static_box_moved_every_step_is_hit_by_rays_and_sweeps_where_it_now_is(float step, float turn, bool raised)
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            var box = StaticBox("enemy", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
            if (raised)
                box.GetComponent<BoxCollider>()!.Center = new Vector3(0, 1, 0);
            // Something moving in the world, so it steps as in play.
            Ball("ball", new Vector3(0, 50, -50), 0.5f, kinematic: false, gravity: false);
        });
        var enemy = fx.Host.Find("enemy").Transform;
        var physics = fx.Engine.Physics;
        float y = raised ? 1f : 0f;
        for (int i = 1; i <= 24; i++)
        {
            float x = step * i;
            float angle = turn * i * MathF.PI / 180f;
            enemy.Position = new Vector3(x, 0, 10);
            enemy.Rotation = Quaternion.CreateFromYawPitchRoll(angle, 0, 0);
            fx.Step();

            // Through the middle: the near face of a 2 m square turned by the angle.
            float half = 1f / MathF.Max(MathF.Abs(MathF.Cos(angle)), MathF.Abs(MathF.Sin(angle)));
            var origin = new Vector3(x, y, 0);
            Assert.True(physics.Raycast(origin, Vector3.UnitZ, out var hit, 100f), $"step {i}");
            Assert.Equal("enemy", hit.SceneObject.Name);
            Assert.Equal(10f - half, hit.Distance, 3);
            Assert.True(physics.Sweep(origin, Vector3.UnitZ, 100f, CollisionLayers.Projectile, null, out hit), $"sweep, step {i}");
            Assert.Equal(10f - half, hit.Distance, 3);

            if (turn == 0f)
            {
                // Just inside and just outside its sides: nothing is hit where it was or where it is not yet.
                Assert.True(physics.Raycast(new Vector3(x + 0.95f, y, 0), Vector3.UnitZ, out _, 100f), $"inside, step {i}");
                Assert.True(physics.Raycast(new Vector3(x - 0.95f, y, 0), Vector3.UnitZ, out _, 100f), $"inside, step {i}");
                Assert.False(physics.Raycast(new Vector3(x + 1.05f, y, 0), Vector3.UnitZ, out _, 100f), $"ahead, step {i}");
                Assert.False(physics.Raycast(new Vector3(x - 1.05f, y, 0), Vector3.UnitZ, out _, 100f), $"behind, step {i}");
                Assert.False(physics.Sweep(new Vector3(x - 1.05f, y, 0), Vector3.UnitZ, 100f, CollisionLayers.Projectile, null, out _), $"sweep behind, step {i}");
            }
        }
    }

    /// <summary>How the wall and the ball stand to each other: touching, on layers that pass through each other, or the ball ignoring the wall.</summary>
    public enum Pairing
    {
        Touch,
        LayersApart,
        BallIgnoresWall,
    }

    [Theory]
    [InlineData(Pairing.Touch)]
    [InlineData(Pairing.LayersApart)]
    [InlineData(Pairing.BallIgnoresWall)]
    public void A_static_box_jumping_into_a_hovering_ball_begins_a_contact_in_the_step_it_arrives(Pairing pairing)
    {
        using var fx = new EngineFixture(1f / 50f);
        var wallSaw = new List<int>();
        var ballSaw = new List<int>();
        int frame = 0;
        fx.Scene(e =>
        {
            var wallObject = StaticBox("wall", new Vector3(-3, 0, 0), new Vector3(1, 1, 1));
            wallObject.AddComponent<ActionComponent>().OnCollision = c => wallSaw.Add(frame);
            var ball = Ball("ball", Vector3.Zero, 0.5f, kinematic: false, gravity: false);
            ball.AllowSleep = false;
            ball.SceneObject.AddComponent<ActionComponent>().OnCollision = c => ballSaw.Add(frame);
            if (pairing == Pairing.LayersApart)
            {
                e.Physics.SetLayersCollide(9, CollisionLayers.Default, false);
                wallObject.GetComponent<BoxCollider>()!.Layer = 9;
            }
            else if (pairing == Pairing.BallIgnoresWall)
            {
                ball.IgnoredOwner = wallObject;
            }
        });
        var wall = fx.Host.Find("wall").Transform;
        var ball = fx.Host.Get<PhysicsBody>("ball");
        // Creeping along for a while, then one long jump from 4 m short of the ball (its surface at x = -0.5)
        // to 0.4 m into it: the contact begins in the step that first finds them overlapping.
        for (frame = 1; frame <= 24; frame++)
        {
            float x = frame <= 20 ? -6f + 0.05f * frame : -0.6f + 0.05f * (frame - 21);
            wall.Position = new Vector3(x, 0, 0);
            fx.Step();
        }
        if (pairing != Pairing.Touch)
        {
            Assert.Empty(wallSaw);
            Assert.Empty(ballSaw);
            Assert.Equal(0f, ball.Position.X, 4);
            return;
        }
        Assert.NotEmpty(wallSaw);
        Assert.Equal(wallSaw, ballSaw);
        Assert.Equal(21, wallSaw[0]);
        Assert.True(ball.Position.X > 0.1f, $"the ball was pushed along, at {ball.Position.X}");
    }

    /// <summary>How the box halts on its way and goes on again.</summary>
    public enum Halt
    {
        /// <summary>Its position is written every step, and for the halt it is not written.</summary>
        WritesStop,

        /// <summary>
        /// A route mover carries it and its tween is switched off for the halt, as a flyer halts to fire. The mover
        /// places its object on the route's first point when it wakes, so on a route the box has always moved in its
        /// first step, whenever it sets off.
        /// </summary>
        TweenOff,

        /// <summary>Its position is written every step, and its collider is switched off for the halt and on again.</summary>
        ColliderOff,
    }

    /// <summary>
    /// The halt, the steps it lasts, and whether the box sets off in its first step (its body still awake) or only
    /// after standing long enough to be put to sleep. At 50 steps a second Jitter puts a body that has not moved for
    /// a second to sleep after 50 steps, and switches its shapes off in the world's tree; 200 steps is past the tree's
    /// sweep (128 steps) that drops pairs of entries that are both switched off.
    /// </summary>
    public static TheoryData<Halt, int, bool> Halts => new()
    {
        { Halt.WritesStop, 1, true },
        { Halt.WritesStop, 60, true },
        { Halt.WritesStop, 200, true },
        { Halt.WritesStop, 1, false },
        { Halt.WritesStop, 60, false },
        { Halt.WritesStop, 200, false },
        { Halt.TweenOff, 1, true },
        { Halt.TweenOff, 60, true },
        { Halt.TweenOff, 60, false },
        { Halt.ColliderOff, 1, true },
        { Halt.ColliderOff, 60, true },
        { Halt.ColliderOff, 60, false },
    };

    [Theory]
    [MemberData(nameof(Halts))]
    public void A_static_box_that_halts_and_moves_on_is_hit_and_landed_on_where_it_now_is(Halt halt, int held, bool setsOffAtOnce)
    {
        const float Step = 0.3f; // 15 m/s at 50 steps a second
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            var box = StaticBox("enemy", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
            if (halt == Halt.TweenOff)
            {
                var mover = box.AddComponent<RouteMover>();
                mover.FaceAlongPath = false;
                mover.Loop = RouteLoop.Once;
                mover.Speed = Step * 50f;
                mover.SetRoute([new Vector3(0, 0, 10), new Vector3(60, 0, 10)]);
            }
            // Something moving in the world, so it steps as in play, and two balls parked out of the way.
            Ball("ball", new Vector3(0, 50, -50), 0.5f, kinematic: false, gravity: false);
            Ball("dropped on it", new Vector3(-20, 50, -50), 0.5f, kinematic: false, gravity: false);
            Ball("dropped where it halted", new Vector3(20, 50, -50), 0.5f, kinematic: false, gravity: false);
            // Hovering awake ahead of where it halts, above the rays' line: its face reaches it some 9 steps after it sets off again.
            Ball("in the way", new Vector3(10.2f, 0.7f, 10), 0.5f, kinematic: false, gravity: false).AllowSleep = false;
        });
        var enemy = fx.Host.Find("enemy");
        var tween = enemy.GetComponent<RouteTween>();
        var collider = enemy.GetComponent<BoxCollider>()!;
        var physics = fx.Engine.Physics;

        void Going(bool on)
        {
            if (tween != null)
                tween.Enabled = on;
        }

        // Steps of travel, each checked. The physics step of a frame takes in the pose written before it (the tween writes
        // after it), so that pose is where rays must find the box afterwards.
        void Travel(int steps, float? haltedAt)
        {
            for (int i = 0; i < steps; i++)
            {
                if (tween == null)
                    enemy.Transform.Position = enemy.Transform.Position + new Vector3(Step, 0, 0);
                float x = enemy.Transform.Position.X;
                fx.Step();
                string at = $"x = {x}";
                Assert.True(physics.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ, out var hit, 100f), at);
                Assert.Equal("enemy", hit.SceneObject.Name);
                Assert.Equal(9f, hit.Distance, 3);
                Assert.True(physics.Sweep(new Vector3(x, 0, 0), Vector3.UnitZ, 100f, CollisionLayers.Projectile, null, out hit), at);
                Assert.Equal(9f, hit.Distance, 3);
                Assert.True(physics.Raycast(new Vector3(x + 0.95f, 0, 0), Vector3.UnitZ, out _, 100f), at);
                Assert.True(physics.Raycast(new Vector3(x - 0.95f, 0, 0), Vector3.UnitZ, out _, 100f), at);
                Assert.False(physics.Raycast(new Vector3(x + 1.05f, 0, 0), Vector3.UnitZ, out _, 100f), at);
                Assert.False(physics.Raycast(new Vector3(x - 1.05f, 0, 0), Vector3.UnitZ, out _, 100f), at);
                if (haltedAt is { } h && x - h > 2.1f)
                {
                    Assert.False(physics.Raycast(new Vector3(h, 0, 0), Vector3.UnitZ, out _, 100f), at);
                    Assert.False(physics.Sweep(new Vector3(h, 0, 0), Vector3.UnitZ, 100f, CollisionLayers.Projectile, null, out _), at);
                }
            }
        }

        if (!setsOffAtOnce)
        {
            Going(false);
            fx.Step(60);
            Going(true);
        }
        Travel(20, null);

        Going(false);
        if (halt == Halt.ColliderOff)
            collider.Enabled = false;
        fx.Step(held);
        float halted = enemy.Transform.Position.X;
        Assert.Equal(6f, halted, 2);
        if (halt == Halt.ColliderOff)
            collider.Enabled = true;
        Going(true);
        Travel(12, halted);

        // Halted again, where it now is: one ball dropped onto it lands on its top, one dropped where it halted
        // before falls past.
        Going(false);
        fx.Step();
        var now = enemy.Transform.Position;
        Assert.True(now.X - halted > 3f, $"it went on to {now.X}");
        var inTheWay = fx.Host.Get<PhysicsBody>("in the way").Position;
        Assert.True(inTheWay.X > 10.4f, $"the ball in its way was left at {inTheWay}, the box at {now}");
        var onIt = fx.Host.Get<PhysicsBody>("dropped on it");
        var past = fx.Host.Get<PhysicsBody>("dropped where it halted");
        onIt.Teleport(new Vector3(now.X, 3f, 10f), Quaternion.Identity);
        onIt.UseGravity = true;
        past.Teleport(new Vector3(halted, 3f, 10f), Quaternion.Identity);
        past.UseGravity = true;
        fx.Step(60);
        Assert.Equal(1.5f, onIt.Position.Y, 1);
        Assert.Equal(now.X, onIt.Position.X, 1);
        Assert.True(past.Position.Y < 0f, $"the ball dropped where it halted stopped at {past.Position}");
    }

    [Fact]
    public void A_ball_at_rest_on_a_rising_static_platform_is_woken_and_carried_up()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            StaticBox("platform", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
            Ball("ball", new Vector3(0, 0.5f, 0), 0.5f, kinematic: false, gravity: true);
        });
        var ball = fx.Host.Get<PhysicsBody>("ball");
        fx.Step(150);
        Assert.True(ball.IsSleeping);
        var platform = fx.Host.Find("platform").Transform;
        for (int i = 1; i <= 50; i++)
        {
            platform.Position = new Vector3(0, -0.5f + 0.02f * i, 0);
            fx.Step();
        }
        Assert.InRange(ball.Position.Y, 1.3f, 1.7f);
    }

    [Fact]
    public void A_trigger_on_a_body_sees_a_moving_static_box_arrive_and_a_static_trigger_does_not()
    {
        using var fx = new EngineFixture(1f / 50f);
        var bodyZone = new List<int>();
        var staticZone = new List<int>();
        var boxSaw = new List<string>();
        int frame = 0;
        fx.Scene(_ =>
        {
            Ball("sensor", Vector3.Zero, 1f, kinematic: true, gravity: false, trigger: true)
                .SceneObject.AddComponent<ActionComponent>().OnTrigger = c => bodyZone.Add(frame);
            StaticBox("gate", new Vector3(10, 0, 20), new Vector3(4, 4, 4), trigger: true)
                .AddComponent<ActionComponent>().OnTrigger = c => staticZone.Add(frame);
            StaticBox("enemy", new Vector3(-5, 0, 0), new Vector3(1, 1, 1))
                .AddComponent<ActionComponent>().OnTrigger = c => boxSaw.Add(c.Name);
        });
        var enemy = fx.Host.Find("enemy").Transform;
        for (frame = 1; frame <= 30; frame++)
        {
            enemy.Position = new Vector3(-5f + 0.2f * frame, 0, 0);
            fx.Step();
        }
        // Its face (x + 0.5) reaches the sensor (x = -1) at frame 18, and it stays inside from then on.
        Assert.Equal(new[] { 18 }, bodyZone);
        Assert.Equal(new[] { "sensor" }, boxSaw);
        for (frame = 31; frame <= 60; frame++)
        {
            enemy.Position = new Vector3(10, 0, -10f + 1f * (frame - 30));
            fx.Step();
        }
        Assert.Empty(staticZone);
        Assert.Equal(new[] { "sensor" }, boxSaw);
    }
}
