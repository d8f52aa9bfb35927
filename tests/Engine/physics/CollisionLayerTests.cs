/*
 * Checks which colliders may touch, through moving bodies and through direct sweeps. The first two
 * tests send bodies at an obstacle and judge by final position whether they got through, since a
 * blocked body stays on its own side. The last one asks the physics world directly, changing the
 * layer or the ignored owner between sweeps along one line.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Collision layers and ignored owners: projectiles pass through each other and through their shooter.</summary>
public class CollisionLayerTests
{
    /// <summary>
    /// Without gravity the ball keeps to its straight line, and with sleep disallowed it stays
    /// simulated even after a collision has stopped it.
    /// </summary>
    private static PhysicsBody Ball(string name, Vector3 at, Vector3 velocity, int layer)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var body = o.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.Mass = 1f;
        body.Velocity = velocity;
        body.AllowSleep = false;
        o.AddComponent<SphereCollider>().Layer = layer;
        return body;
    }

    [Theory]
    [InlineData(CollisionLayers.Projectile, CollisionLayers.Projectile, true)]
    [InlineData(CollisionLayers.Default, CollisionLayers.Default, false)]
    [InlineData(CollisionLayers.Projectile, CollisionLayers.Default, false)]
    [InlineData(3, 4, true)] // a pair switched off by the test
    public void Two_bodies_head_on_pass_through_each_other_only_when_their_layers_do_not_touch(int layerA, int layerB, bool passes)
    {
        using var fx = new EngineFixture(1f / 50f);
        PhysicsBody a = null!, b = null!;
        fx.Scene(e =>
        {
            // Switched off in every case, but it concerns only the pair 3 and 4, so the other rows
            // still test the default rules.
            e.Physics.SetLayersCollide(3, 4, false);
            a = Ball("a", new Vector3(-3, 5, 0), new Vector3(10, 0, 0), layerA);
            b = Ball("b", new Vector3(3, 5, 0), new Vector3(-10, 0, 0), layerB);
        });
        // In 0.8 s each ball covers 8 units if nothing stops it: a goes from -3 to 5 and b from 3
        // to -5, so their order along x is reversed.
        fx.Step(40);
        Assert.Equal(passes, a.Transform.Position.X > b.Transform.Position.X);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_body_passes_through_the_owner_it_ignores(bool ignore, bool passes)
    {
        using var fx = new EngineFixture(1f / 50f);
        PhysicsBody bullet = null!;
        fx.Scene(_ =>
        {
            var shooter = new SceneObject("shooter");
            shooter.Transform.Position = new Vector3(0, 5, 0);
            // The collider sits on a child while the bullet ignores the parent, so ignoring an
            // owner must also cover the objects below it.
            var hull = new SceneObject("hull", shooter.Transform);
            hull.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            bullet = Ball("bullet", new Vector3(0, 5, -4), new Vector3(0, 0, 20), CollisionLayers.Projectile);
            if (ignore)
                bullet.IgnoredOwner = shooter;
        });
        fx.Step(30);
        // Unhindered, the bullet travels 12 units in 0.6 s, from z = -4 to 8. The hull ends at z =
        // 1, so a blocked bullet stays well short of 3.
        Assert.Equal(passes, bullet.Transform.Position.Z > 3f);
    }

    [Fact]
    public void A_sweep_skips_projectiles_and_its_owner_but_not_the_rest()
    {
        using var fx = new EngineFixture(1f / 50f);
        SceneObject shooter = null!;
        fx.Scene(_ =>
        {
            shooter = new SceneObject("shooter");
            shooter.AddComponent<BoxCollider>().Size = new Vector3(2f);
            var shell = new SceneObject("shell");
            shell.Transform.Position = new Vector3(0, 0, 5);
            shell.AddComponent<SphereCollider>().Layer = CollisionLayers.Projectile;
            var wall = new SceneObject("wall");
            wall.Transform.Position = new Vector3(0, 0, 10);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        });
        fx.Step();
        var physics = fx.Engine.Physics;
        // Along the ray stand the shooter at z = 0, the shell at 5 and the wall at 10. A
        // projectile sweep that ignores the shooter passes the first two.
        Assert.True(physics.Sweep(new Vector3(0, 0, -5), Vector3.UnitZ, 50f, CollisionLayers.Projectile, shooter, out var hit));
        Assert.Equal("wall", hit.SceneObject.Name);
        // On the default layer the shell counts again and is nearer than the wall.
        Assert.True(physics.Sweep(new Vector3(0, 0, -5), Vector3.UnitZ, 50f, CollisionLayers.Default, shooter, out hit));
        Assert.Equal("shell", hit.SceneObject.Name);
        // With no owner to ignore, the shooter itself is the first thing met.
        Assert.True(physics.Sweep(new Vector3(0, 0, -5), Vector3.UnitZ, 50f, CollisionLayers.Projectile, null, out hit));
        Assert.Equal("shooter", hit.SceneObject.Name);
    }
}
