/*
 * Puts two identical cars in one scene, one resting on a floor and one hanging in the air, and
 * collects the contact reports each controller receives. A report sent to the wrong car would put
 * a false in the low list or a true in the high one. The report callbacks are attached after the
 * scene is built and before the first step.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Each ground car's wheels report their ground contact to their own car, never to another car.</summary>
public class GroundCarWheelReportTests
{
    private static GroundCarController Car(string name, Vector3 position)
    {
        var car = new SceneObject(name);
        car.Transform.Position = position;
        car.AddComponent<PhysicsBody>().Mass = 1000f;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        for (int w = 0; w < 4; w++)
        {
            var wheel = new SceneObject(name + "Wheel" + w, car.Transform);
            // Wheels 0 and 1 sit at z 1.4 and steer, 2 and 3 at z -1.4; even numbers are at
            // negative x.
            wheel.Transform.LocalPosition = new Vector3(w % 2 == 0 ? -0.85f : 0.85f, -0.2f, w < 2 ? 1.4f : -1.4f);
            wheel.AddComponent<GroundCarWheel>().Steered = w < 2;
        }
        var ground = car.AddComponent<GroundCarController>();
        ground.TouchControls = false;
        ground.FollowInputDevice = false;
        return ground;
    }

    [Fact]
    public void A_car_on_the_ground_and_a_car_in_the_air_each_hear_only_their_own_four_wheels()
    {
        using var fx = new EngineFixture(1f / 50f);
        GroundCarController onGround = null!, inAir = null!;
        fx.Scene(_ =>
        {
            var floor = new SceneObject("floor");
            // The box is 1 m thick, so its top lies at y = 0.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            onGround = Car("low", new Vector3(0, 0.7f, 0));
            inAir = Car("high", new Vector3(20f, 30f, 0));
            inAir.GetComponent<PhysicsBody>()!.UseGravity = false;
        });
        var low = new List<bool>();
        var high = new List<bool>();
        onGround.GroundContactReport = low.Add;
        inAir.GroundContactReport = high.Add;

        fx.Step(25);

        Assert.Empty(fx.Errors());
        Assert.Equal(4, onGround.GroundedWheels);
        Assert.Equal(0, inAir.GroundedWheels);
        // Assert.All passes on an empty list, so this check and the equal counts keep the last two
        // from passing without reports.
        Assert.NotEmpty(low);
        Assert.Equal(0, low.Count % 4);
        Assert.Equal(low.Count, high.Count);
        Assert.All(low, Assert.True);
        Assert.All(high, Assert.False);
    }
}
