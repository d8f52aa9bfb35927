/*
 * Starts chase levels headlessly through ChaseSceneKit and drives the enemies from outside. One
 * test feeds damage messages to the first enemy of each kind and reads the class-wide kill
 * counters and HUD texts after a frame. The other holds a tank still, places the player's car at a
 * known bearing and lets the turret settle on it. The kit must exist before any counter or
 * component is read, and frames must be stepped before results are checked.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The chase's enemies in play: a death counted once for its kind, and a tank's turret on the player.</summary>
public class ChaseEnemyTests
{
    public enum Kill { Car, Helicopter, Tank }

    [Theory]
    [InlineData(ChaseKind.Car)]
    [InlineData(ChaseKind.Helicopter)]
    [InlineData(ChaseKind.Tank)]
    public void A_destroyed_enemy_counts_once_for_its_kind_and_never_for_the_level(ChaseKind kind)
    {
        using var k = new ChaseSceneKit(8);
        var e = k.Of(kind).First();
        var dm = e.GetComponent<DamageManager>()!;
        // Twenty hits of 50 make 1000 damage before a frame runs. Hits landing after the death
        // must not raise the counter again, which is why 1 is expected below.
        for (int i = 0; i < 20; i++)
            e.SceneObject.SendNamed("ApplyDamage", (object)50, Receiver.Required);
        k.Host.Step();
        Assert.True(e.IsDestroyed);
        Assert.Equal(kind == ChaseKind.Car ? 1 : 0, gameManager.carsDestroyCount);
        Assert.Equal(kind == ChaseKind.Helicopter ? 1 : 0, gameManager.helisDestroyCount);
        Assert.Equal(kind == ChaseKind.Tank ? 1 : 0, gameManager.tanksDestroyCount);
        // These counters belong to gameManagers, the level's class, not to the chase's
        // gameManager, whose name differs by one letter.
        Assert.Equal(0, gameManagers.carsdestroycount);
        Assert.Equal(0, gameManagers.coin);
        Assert.Equal("1/3", (kind switch
        {
            ChaseKind.Car => k.Parts.Controller.carsHitCountText,
            ChaseKind.Helicopter => k.Parts.Controller.helisHitCountText,
            _ => k.Parts.Controller.tanksHitCountText,
        }).Content);
        _ = dm;
    }

    [Fact]
    public void A_tank_turns_its_turret_on_the_player_when_near_and_fires()
    {
        using var k = new ChaseSceneKit(4);
        var tank = k.Of(ChaseKind.Tank).First();
        var aim = tank.GetComponent<ChaseTurret>()!;
        k.Host.Step(30);
        Assert.Equal(0f, aim.yaw, 1);
        // Park the car beside the tank, to its right.
        tank.GetComponent<RouteMover>()!.Enabled = false;
        tank.GetComponent<RouteTween>()!.Enabled = false;
        // Thirty units along the tank's own right is a bearing of 90 degrees from the hull, hence
        // the accepted yaw of 80 to 100.
        var right = tank.Transform.Position + tank.Transform.Right * 30f;
        k.Rig.Place(right, 0f);
        k.Host.Step(120);
        Assert.True(tank.GetComponent<EnemyAI>()!.isChasing);
        Assert.InRange(aim.yaw, 80f, 100f);
        Assert.True(aim.gun!.Current!.ShotsFired > 0);
        // The turret itself is turned by that yaw on the hull, about the hull's up axis alone.
        var turned = aim.turret!.LocalRotation;
        var expected = Angles.FromEuler(0f, aim.yaw, 0f);
        // A quaternion and its negative are the same rotation, so the dot product is compared by
        // its absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.999999f, $"turret at {turned}, yaw {aim.yaw}");
        Assert.Equal(aim.yaw, aim.turret.LocalEulerAngles.Y, 2);
    }
}
