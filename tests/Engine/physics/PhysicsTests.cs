/*
 * Checks the physics engine from outside, through trigger and contact callbacks, ray casts, body
 * state and collider counts. A test opens its own EngineFixture with a step of 1/50 s, fills the
 * scene in the fx.Scene callback, mostly through StaticBox and Ball, and looks objects up again by
 * name. Where motion matters it then calls fx.Step, so a step count is a time: 50 steps are one
 * second. Callbacks write into locals of the test, which are asserted after the steps, so no state
 * passes from one test to another. The expected numbers follow from the sizes and positions in the
 * scene, so changing a helper's defaults or a box shifts them.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Triggers, contacts with their relative velocity, ray casts and repeatable stepping.</summary>
public class PhysicsTests
{
    /// <summary>
    /// Has a collider but no PhysicsBody, which is what makes it static. Size is the full edge
    /// length around the centre: the usual ground at y -0.5 with height 1 has its top at y 0.
    /// </summary>
    private static SceneObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = SceneObject.Untagged)
    {
        var go = new SceneObject(name) { Tag = tag };
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Sets a mass of 10 on every ball; the force test divides by it. The collider is added before
    /// the body, and the body is returned so that callers can set velocity or sleep options and
    /// reach the object through SceneObject.
    /// </summary>
    private static PhysicsBody Ball(string name, Vector3 position, float radius = 0.5f, bool kinematic = false, bool gravity = true)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<PhysicsBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = 10f;
        return rb;
    }

    [Fact]
    public void A_trigger_reports_each_entry_once_to_both_sides_and_again_after_leaving_and_coming_back()
    {
        // The zone spans z -0.5 to 0.5 and the car has radius 0.5, so they overlap while the car's
        // centre is within 1 m of z 0. Start at -10 and turning point at 10 are both well clear of
        // that.
        using var fx = new EngineFixture(1f / 50f);
        var zoneHits = new List<string>();
        var moverHits = new List<string>();
        fx.Scene(_ =>
        {
            var zone = StaticBox("ring", new Vector3(0, 5, 0), new Vector3(4, 4, 1), trigger: true, tag: "ring");
            zone.AddComponent<ActionComponent>().OnTrigger = c => zoneHits.Add(c.Name);
            var mover = Ball("car", new Vector3(0, 5, -10), kinematic: true);
            mover.SceneObject.AddComponent<ActionComponent>().OnTrigger = c => moverHits.Add(c.Tag);
        });
        var car = fx.Host.Get<PhysicsBody>("car");

        void MoveTo(float z, int frames)
        {
            // Read once before the loop, because car.Position changes with the steps. Each frame
            // sets one target and runs one step, and at i == frames the target is z itself: from
            // -10 to 0 in 20 frames is 0.5 m a step.
            float start = car.Position.Z;
            for (int i = 1; i <= frames; i++)
            {
                car.MovePosition(new Vector3(0, 5, start + (z - start) * i / frames));
                fx.Step();
            }
        }

        MoveTo(0f, 20);   // in, and stays in
        // Twenty more steps at rest inside the zone must add nothing to either list; only a new
        // entry counts.
        fx.Step(20);
        Assert.Equal(new[] { "car" }, zoneHits);
        Assert.Equal(new[] { "ring" }, moverHits);
        MoveTo(10f, 20);  // out the far side
        MoveTo(0f, 20);   // back in
        Assert.Equal(new[] { "car", "car" }, zoneHits);
        Assert.Equal(2, moverHits.Count);
    }

    [Fact]
    public void A_falling_body_enters_a_trigger_once_even_while_it_comes_to_rest_inside()
    {
        using var fx = new EngineFixture(1f / 50f);
        int entries = 0;
        fx.Scene(_ =>
        {
            // The ground top at y 0 holds the ball with its centre near 0.5, inside the zone's 0
            // to 2. It therefore stops within the trigger and never leaves it.
            StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
            var zone = StaticBox("park", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
            zone.AddComponent<ActionComponent>().OnTrigger = _ => entries++;
            Ball("box", new Vector3(0, 6, 0));
        });
        // Six seconds leave time to fall, settle and fall asleep. The sleep check matters: without
        // it the count would not show that going to sleep causes no second entry.
        fx.Step(300);
        Assert.True(fx.Host.Get<PhysicsBody>("box").IsSleeping);
        Assert.Equal(1, entries);
    }

    [Fact]
    public void A_trigger_handler_that_throws_is_logged_and_the_next_component_still_hears_the_entry()
    {
        using var fx = new EngineFixture(1f / 50f);
        int heard = 0;
        fx.Scene(_ =>
        {
            var zone = StaticBox("water", Vector3.Zero, new Vector3(10, 2, 10), trigger: true, tag: "water");
            var ball = Ball("car", new Vector3(0, 5, 0));
            // The throwing handler is added before the counting one on the same object, so the
            // count can reach 1 only if the exception does not end the delivery to the remaining
            // components.
            ball.SceneObject.AddComponent<ActionComponent>().OnTrigger = _ => throw new InvalidOperationException("splash");
            ball.SceneObject.AddComponent<ActionComponent>().OnTrigger = c => heard += c.CompareTag("water") ? 1 : 0;
        });
        // There is no ground, so the ball drops through the zone, whose top is at y 1, and out
        // below. It touches at a centre height of 1.5, after about 0.85 s of the 2 s run, which
        // makes exactly one entry.
        fx.Step(100);
        Assert.Equal(1, heard);
        // The log entry must carry the exception's message, the callback's name and the quoted
        // name of the object whose handler failed, all in the same line.
        Assert.Contains(fx.Errors(), e => e.Contains("splash") && e.Contains("OnTriggerEntered") && e.Contains("'car'"));
    }

    [Fact]
    public void Static_colliders_inside_a_static_trigger_are_not_reported()
    {
        using var fx = new EngineFixture(1f / 50f);
        int entries = 0;
        fx.Scene(_ =>
        {
            var zone = StaticBox("zone", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
            zone.AddComponent<ActionComponent>().OnTrigger = _ => entries++;
            // The wall lies wholly inside the zone and neither has a body. Both handlers raise the
            // same counter, so a report to either side would fail the test.
            StaticBox("wall", Vector3.Zero, new Vector3(2, 2, 2)).AddComponent<ActionComponent>().OnTrigger = _ => entries++;
        });
        fx.Step(20);
        Assert.Equal(0, entries);
    }

    [Fact]
    public void A_deactivated_trigger_reports_a_body_still_inside_again_when_reactivated()
    {
        using var fx = new EngineFixture(1f / 50f);
        int entries = 0;
        fx.Scene(_ =>
        {
            var zone = StaticBox("zone", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
            zone.AddComponent<ActionComponent>().OnTrigger = _ => entries++;
            var b = Ball("b", Vector3.Zero, gravity: false);
            // Without gravity the ball stays at the zone's centre, and with sleep off it is still
            // awake when the zone returns. The second entry can then come only from the
            // reactivation.
            b.AllowSleep = false;
        });
        fx.Step(5);
        fx.Host.Find("zone").SetActive(false);
        // Steps run while the zone is inactive, so the engine goes through steps without it. The
        // first five steps give one entry and the five after reactivation give the second.
        fx.Step(5);
        fx.Host.Find("zone").SetActive(true);
        fx.Step(5);
        Assert.Equal(2, entries);
    }

    [Theory]
    [InlineData(5f, 0f, 5f)]     // a 5 m/s body onto a static floor
    [InlineData(5f, 5f, 10f)]    // 5 + 5 head on
    [InlineData(12f, 0f, 12f)]
    public void A_contact_reports_the_relative_velocity_at_impact_to_both_bodies(float speedA, float speedB, float expected)
    {
        using var fx = new EngineFixture(1f / 50f);
        var seenByA = new List<(string other, float v)>();
        var seenByB = new List<(string other, float v)>();
        fx.Scene(_ =>
        {
            // Against the box, whose near face is at z 2.5, the centre travels from -3 to 2: 5 m,
            // or 1 s at 5 m/s. Head on, the 5 m gap between the surfaces closes at 10 m/s in 0.5
            // s. Sixty steps, 1.2 s, cover all the cases.
            var a = Ball("a", new Vector3(0, 0, -3), gravity: false);
            a.Velocity = new Vector3(0, 0, speedA);
            a.SceneObject.AddComponent<ActionComponent>().OnCollision = c => seenByA.Add((c.SceneObject.Name, c.RelativeVelocity.Length()));
            SceneObject bGo;
            // Zero speed stands for a static partner: b is then a box without a body, and its
            // handler must still hear the contact.
            if (speedB > 0f)
            {
                var b = Ball("b", new Vector3(0, 0, 3), gravity: false);
                b.Velocity = new Vector3(0, 0, -speedB);
                bGo = b.SceneObject;
            }
            else
            {
                bGo = StaticBox("b", new Vector3(0, 0, 3), new Vector3(10, 10, 1));
            }
            bGo.AddComponent<ActionComponent>().OnCollision = c => seenByB.Add((c.SceneObject.Name, c.RelativeVelocity.Length()));
        });
        fx.Step(60);

        // Assert.Single also fixes the number of reports: one for each side over the whole run,
        // even if the bodies stay in touch.
        var hitA = Assert.Single(seenByA);
        var hitB = Assert.Single(seenByB);
        Assert.Equal("b", hitA.other);
        Assert.Equal("a", hitB.other);
        Assert.Equal(expected, hitA.v, 2);
        Assert.Equal(expected, hitB.v, 2);
    }

    [Fact]
    public void A_body_falling_onto_the_ground_reports_its_impact_speed()
    {
        using var fx = new EngineFixture(1f / 50f);
        // A negative start value means no impact yet. The handler writes only while it is
        // negative, so later bounces cannot replace the first speed, and a run without contact
        // fails the range check.
        float v = -1f;
        fx.Scene(_ =>
        {
            StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50), tag: "cityterrain");
            // With radius 0.5 the ball's lowest point starts at y 5, which gives the 5 m of free
            // fall used below.
            var b = Ball("b", new Vector3(0, 5.5f, 0));
            b.SceneObject.AddComponent<ActionComponent>().OnCollision = c =>
            {
                if (c.SceneObject.CompareTag("cityterrain") && v < 0f)
                    v = c.RelativeVelocity.Length();
            };
        });
        fx.Step(100);
        // Free fall of 5 m: sqrt(2 g h) = 9.9 m/s; the step the contact begins in may see a step's less.
        Assert.InRange(v, 9.9f - 9.81f / 50f - 0.05f, 9.95f);
    }

    [Fact]
    public void A_ray_from_inside_its_caster_hits_the_next_thing_not_the_caster()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
            var car = new SceneObject("car");
            car.Transform.Position = new Vector3(0, 2, 0);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.2f);
            var rb = car.AddComponent<PhysicsBody>();
            rb.UseGravity = false;
            StaticBox("pillar", new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f));
            // A trigger between the car and the ground, from y 0.75 to 1.25. Rays are expected to
            // pass through it and report the ground.
            StaticBox("zone", new Vector3(0, 1, 0), new Vector3(3, 0.5f, 3), trigger: true);
        });
        var car = fx.Host.Find("car");
        var origin = new Vector3(0, 2, 1.5f); // inside the car's box, outside the pillar

        Assert.True(fx.Engine.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 10f, car));
        Assert.Equal("ground", hit.SceneObject.Name);
        Assert.Equal(2f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 1.5f), hit.Point);
        Assert.Equal(1f, hit.Normal.Y, 3);

        // Without naming the caster, a volume the ray starts in is skipped all the same.
        Assert.True(fx.Engine.Physics.Raycast(origin, -Vector3.UnitY, out hit, 10f));
        Assert.Equal("ground", hit.SceneObject.Name);

        // Starting inside a static box skips that box too.
        Assert.True(fx.Engine.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out hit, 10f, car));
        Assert.Equal("ground", hit.SceneObject.Name);

        // Maximum distance, and nothing there.
        Assert.False(fx.Engine.Physics.Raycast(origin, -Vector3.UnitY, out _, 1.5f, car));
        Assert.False(fx.Engine.Physics.Raycast(origin, Vector3.UnitY, out _, 100f, car));
    }

    [Fact]
    public void A_static_collider_moved_or_scaled_from_code_is_where_it_now_is()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ => StaticBox("door", new Vector3(0, 0, 10), new Vector3(2, 2, 2)));
        var door = fx.Host.Find("door").Transform;
        var physics = fx.Engine.Physics;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        // Distances are to the near face: centre 10 minus half of size 2 gives 9. After the move
        // it is 20 - 1 = 19, and with a z scale of 4 the half size becomes 4, so 20 - 4 = 16.
        Assert.Equal(9f, hit.Distance, 3);

        door.Position = new Vector3(0, 0, 20);
        fx.Step();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Equal(19f, hit.Distance, 3);

        door.LocalScale = new Vector3(1, 1, 4);
        fx.Step();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Equal(16f, hit.Distance, 3);
    }

    /// <summary>Ways a static collider two levels down ("door" under "frame" under "block") ends up 10 m further along +z.</summary>
    public static TheoryData<string> AncestorMoves => new() { "grandparent moved", "parent moved", "re-parented under a moved object", "grandparent turned" };

    [Theory]
    [MemberData(nameof(AncestorMoves))]
    public void A_static_collider_follows_when_an_ancestor_moves_or_it_changes_parent(string move)
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            var block = new SceneObject("block");
            block.Transform.Position = new Vector3(0, 0, 15);
            var frame = new SceneObject("frame", block.Transform);
            // The door keeps its world position z 10 when it goes under the frame, which stands at
            // 15 with the block. Its offset is therefore -5, and moving either ancestor to 25 puts
            // it at 20.
            StaticBox("door", new Vector3(0, 0, 10), new Vector3(2, 2, 2)).Transform.SetParent(frame.Transform);
            new SceneObject("elsewhere").Transform.Position = new Vector3(0, 0, 10);
        });
        var physics = fx.Engine.Physics;
        // Steps run before the change, so the collider has already been through the simulation at
        // its old place when an ancestor moves.
        fx.Step(3);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(9f, hit.Distance, 3);

        var door = fx.Host.Find("door").Transform;
        // The strings must match those in AncestorMoves. One that matches no case falls into the
        // default and turns the block, so a new entry needs its own case.
        switch (move)
        {
            case "grandparent moved":
                fx.Host.Find("block").Transform.Position = new Vector3(0, 0, 25);
                break;
            case "parent moved":
                fx.Host.Find("frame").Transform.Position = new Vector3(0, 0, 25);
                break;
            case "re-parented under a moved object":
                // The first SetParent and the zero local position put the door at z 10 under
                // "elsewhere". The second keeps that world position under the frame at 15, so the
                // offset is again -5, and the frame's move to 25 carries the door to 20.
                door.SetParent(fx.Host.Find("elsewhere").Transform, worldPositionStays: false);
                door.LocalPosition = Vector3.Zero;
                door.SetParent(fx.Host.Find("frame").Transform, worldPositionStays: true);
                fx.Host.Find("frame").Transform.Position = new Vector3(0, 0, 25);
                break;
            default:
                // Half a turn of the block at 15 m swings the door from 5 m before it to 5 m past it.
                fx.Host.Find("block").Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
                break;
        }
        fx.Step();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Equal(19f, hit.Distance, 3);
    }

    [Fact]
    public void A_ray_hits_the_nearest_of_several_colliders_of_a_dynamic_body()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            var body = new SceneObject("body");
            body.Transform.Position = new Vector3(0, 5, 0);
            var rb = body.AddComponent<PhysicsBody>();
            rb.UseGravity = false;
            // The collider sits on a child and the body on its parent. The hit must name the child
            // as the object struck and the parent's body as its PhysicsBody.
            var part = new SceneObject("part", body.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, 3);
            part.AddComponent<BoxCollider>();
        });
        Assert.True(fx.Engine.Physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitZ, out var hit));
        Assert.Equal("part", hit.SceneObject.Name);
        // The default box has an edge of 1, so the part at z 3 has its face at 3.5, and a ray from
        // z 10 travels 6.5.
        Assert.Equal(6.5f, hit.Distance, 3);
        Assert.Same(fx.Host.Get<PhysicsBody>("body"), hit.PhysicsBody);
    }

    [Fact]
    public void Two_identical_runs_give_bit_identical_positions()
    {
        // Builds a whole new engine for each call and, being a static local function, can capture
        // nothing from the test, so two runs share no locals.
        static List<Vector3> Run()
        {
            using var fx = new EngineFixture(1f / 50f);
            fx.Scene(_ =>
            {
                StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
                for (int i = 0; i < 12; i++)
                    StaticBox("wall" + i, new Vector3(i * 3 - 18, 1, 8), new Vector3(1, 2, 1));
                for (int i = 0; i < 20; i++)
                {
                    // Integer division lays the balls out in a grid of 5 by 4, 1.1 m apart, each
                    // 0.7 m higher than the one before. With the forward speed towards the walls
                    // this makes many contacts, where a difference in processing order would show.
                    var b = Ball("ball" + i, new Vector3(i % 5 * 1.1f, 2 + i * 0.7f, i / 5 * 1.1f));
                    b.Velocity = new Vector3(i * 0.3f - 3f, 0, 6f);
                }
                var car = new SceneObject("car");
                car.Transform.Position = new Vector3(0, 3, -10);
                car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.2f);
                car.AddComponent<PhysicsBody>().Mass = 1200f;
                car.Transform.EulerAngles = new Vector3(10, 20, 30);
            });
            fx.Step(300);
            var result = new List<Vector3>();
            // Results are matched by index, so the engine must also list its objects in the same
            // order in both runs.
            foreach (var o in fx.Engine.Objects)
                if (o.GetComponent<PhysicsBody>() != null)
                    result.Add(o.Transform.Position);
            return result;
        }

        var first = Run();
        var second = Run();
        // Twenty balls and the car. The count also keeps the loop below from passing on an empty
        // list.
        Assert.Equal(21, first.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // Comparing bits allows no tolerance and even tells 0 from -0, which a float
            // comparison treats as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i].X), BitConverter.SingleToInt32Bits(second[i].X));
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i].Y), BitConverter.SingleToInt32Bits(second[i].Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i].Z), BitConverter.SingleToInt32Bits(second[i].Z));
        }
    }

    [Fact]
    public void Kinematic_movers_follow_MovePosition_and_push_dynamic_bodies()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            var pusher = new SceneObject("pusher");
            pusher.Transform.Position = new Vector3(0, 1, -3);
            pusher.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 1);
            pusher.AddComponent<PhysicsBody>().IsKinematic = true;
            Ball("ball", new Vector3(0, 0.5f, 0));
        });
        var pusher = fx.Host.Get<PhysicsBody>("pusher");
        for (int i = 1; i <= 100; i++)
        {
            // Targets advance 0.1 m a step, which is 5 m/s, from z -3 to 7. The front face ends at
            // 7.5, so a ball that was pushed along must be beyond 7.4, while one left behind would
            // still be near 0.
            pusher.MovePosition(new Vector3(0, 1, -3 + i * 0.1f));
            fx.Step();
        }
        Assert.Equal(7f, pusher.Transform.Position.Z, 3);
        Assert.True(fx.Host.Find("ball").Transform.Position.Z > 7.4f);
    }

    [Fact]
    public void A_body_without_colliders_still_falls_and_gets_a_shape_when_a_collider_is_added()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
            var go = new SceneObject("bare");
            go.Transform.Position = new Vector3(0, 20, 0);
            go.AddComponent<PhysicsBody>().Mass = 3f;
        });
        fx.Step(25);
        var bare = fx.Host.Find("bare");
        float y = bare.Transform.Position.Y;
        // Half a second of fall is about 1.2 m, from 20 to below 19. IsFinite is needed as well,
        // because negative infinity would pass the first test.
        Assert.True(y < 19f && float.IsFinite(y), $"y {y}");
        bare.AddComponent<SphereCollider>();
        fx.Step(200);
        // The sphere keeps its default radius, and a resting centre near 0.5 shows both that the
        // body took the new shape and that the ground stopped it.
        Assert.InRange(bare.Transform.Position.Y, 0.45f, 0.6f);
        Assert.Empty(fx.Errors());
    }

    [Fact]
    public void A_contact_of_a_collider_on_a_child_reaches_the_child_and_the_body_object()
    {
        using var fx = new EngineFixture(1f / 50f);
        var got = new List<string>();
        fx.Scene(_ =>
        {
            var ground = StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50), tag: "cityterrain");
            // The ground's side records two names: the object that holds the collider and the one
            // that holds the body. They differ here, as the box is on the child and the body on
            // the car.
            ground.AddComponent<ActionComponent>().OnCollision = c => got.Add($"ground<-{c.SceneObject.Name}/{c.PhysicsBody?.Name}");
            var car = new SceneObject("car");
            car.Transform.Position = new Vector3(0, 3, 0);
            car.AddComponent<PhysicsBody>().Mass = 100f;
            car.AddComponent<ActionComponent>().OnCollision = c => got.Add("car<-" + c.SceneObject.Name);
            var body = new SceneObject("Interceptor car", car.Transform);
            body.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            body.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 4);
            body.AddComponent<ActionComponent>().OnCollision = c => got.Add("child<-" + c.SceneObject.Name);
        });
        fx.Step(100);
        // Counting each text separately leaves the order of delivery open but still demands
        // exactly one report per receiver.
        Assert.Equal(1, got.Count(g => g == "ground<-Interceptor car/car"));
        Assert.Equal(1, got.Count(g => g == "car<-ground"));
        Assert.Equal(1, got.Count(g => g == "child<-ground"));
    }

    [Fact]
    public void A_kinematic_body_turns_with_MoveRotation()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            var spinner = new SceneObject("spinner");
            spinner.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
            spinner.AddComponent<PhysicsBody>().IsKinematic = true;
        });
        var rb = fx.Host.Get<PhysicsBody>("spinner");
        for (int i = 1; i <= 45; i++)
        {
            // The angle is an absolute target in degrees, not an increment: 45 steps of 2 degrees
            // end at 90.
            rb.MoveRotation(Angles.FromEuler(0, i * 2f, 0));
            fx.Step();
        }
        Assert.Equal(90f, rb.Transform.EulerAngles.Y, 1);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
    }

    [Fact]
    public void Gravity_flag_freeze_rotation_force_and_sleep_do_what_they_say()
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ =>
        {
            var floating = Ball("floating", new Vector3(0, 10, 0), gravity: false);
            floating.AllowSleep = false;
            var pushed = Ball("pushed", new Vector3(10, 10, 0), gravity: false);
            pushed.AllowSleep = false;
            pushed.FreezeRotation = true;
        });
        var floating = fx.Host.Get<PhysicsBody>("floating");
        var pushed = fx.Host.Get<PhysicsBody>("pushed");
        pushed.AddForce(new Vector3(0, 0, 500)); // 500 N on 10 kg over one 0.02 s step: 1 m/s
        // The spin is set on a body with frozen rotation, so the rotation must still be exactly
        // the identity after 50 steps.
        pushed.AngularVelocity = new Vector3(0, 5, 0);
        fx.Step(50);
        Assert.Equal(10f, floating.Transform.Position.Y, 4);
        // The force is added once and the speed is read a second later. Exactly 1 m/s means that
        // it acted for one step only and that nothing slowed the body afterwards.
        Assert.Equal(1f, pushed.Velocity.Z, 3);
        Assert.Equal(Quaternion.Identity, pushed.Transform.Rotation);

        floating.Velocity = new Vector3(1, 0, 0);
        // An explicit Sleep works although AllowSleep is false on this body, and it clears the
        // velocity set just before.
        floating.Sleep();
        fx.Step();
        Assert.True(floating.IsSleeping);
        Assert.Equal(Vector3.Zero, floating.Velocity);
    }

    /// <summary>
    /// The ways in which a body can join colliders that are already in the scene; each value
    /// selects a branch in the test below.
    /// </summary>
    public enum BodyArrival { AddedAfterTheCollider, ReEnabled, ObjectReactivated }

    [Theory]
    [InlineData(BodyArrival.AddedAfterTheCollider)]
    [InlineData(BodyArrival.ReEnabled)]
    [InlineData(BodyArrival.ObjectReactivated)]
    public void A_body_that_arrives_after_its_colliders_takes_them_over_and_leaves_no_static_collider(BodyArrival arrival)
    {
        using var fx = new EngineFixture(1f / 50f);
        PhysicsBody? rb = null;
        fx.Scene(_ =>
        {
            var go = new SceneObject("crate");
            go.Transform.Position = new Vector3(0, 10, 0);
            go.AddComponent<BoxCollider>().Size = Vector3.One;
            var child = new SceneObject("lid");
            child.Transform.SetParent(go.Transform, false);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            child.AddComponent<SphereCollider>().Radius = 0.5f;
            // Leaves rb null in this case. The body is added after the scene is built, once the
            // two colliders have been counted as static.
            if (arrival == BodyArrival.AddedAfterTheCollider)
                return;
            rb = go.AddComponent<PhysicsBody>();
            rb.Mass = 10f;
        });
        var crate = fx.Host.Find("crate");
        if (arrival == BodyArrival.AddedAfterTheCollider)
        {
            Assert.Equal(2, fx.Engine.Physics.StaticColliderCount);
            rb = crate.AddComponent<PhysicsBody>();
            rb.Mass = 10f;
        }
        else if (arrival == BodyArrival.ReEnabled)
        {
            rb!.Enabled = false;
            // A step runs while the body is disabled, so enabling it again is a real return and
            // not a change undone within the same step. The reactivated object below gets the same
            // gap.
            fx.Step();
            rb.Enabled = true;
        }
        else
        {
            crate.SetActive(false);
            fx.Step();
            crate.SetActive(true);
        }
        fx.Step(25);

        Assert.Empty(fx.Errors());
        // Both the crate's box and the lid's sphere must have moved over to the one body. A
        // collider still counted as static would stay behind at the start position and could hold
        // the crate up.
        Assert.Equal(0, fx.Engine.Physics.StaticColliderCount);
        Assert.Equal(1, fx.Engine.Physics.BodyCount);
        Assert.True(rb!.Transform.Position.Y < 9.5f, "the crate did not fall: its colliders stayed static");
    }
}
