/*
 * Builds the car models and a player rig and checks their shape, naming and wheels. The first test
 * builds the models one after another with no parent, measures their parts in world space and
 * reduces each to a signature string that must differ from the others. The second takes the rig a
 * VehicleKit has already put together, checks what hangs on each car, then holds a key and steps
 * the host so that a wheel really turns.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The four car models and how the player car carries them.</summary>
public class VehicleModelTests
{
    [Fact]
    public void Four_distinct_models_with_wheels_on_the_ground_line_and_a_rotor()
    {
        using var kit = new VehicleKit(boxes: false);
        var signatures = new HashSet<string>();
        // BuildModel counts from 1 while Names counts from 0, so model 1 must be called Names[0].
        for (int i = 1; i <= 4; i++)
        {
            var model = CarModels.BuildModel(i, null);
            Assert.Equal(CarModels.Names[i - 1], model.Name);
            Assert.NotNull(model.Transform.Find("blades"));
            var renderers = new List<MeshRenderer>();
            model.GetComponentsInChildren(renderers);
            Assert.True(renderers.Count >= 15);
            float minY = float.MaxValue;
            var colours = new SortedSet<string>();
            foreach (var r in renderers)
            {
                // Cubes and cylinders both fill the unit box around their origin.
                for (int k = 0; k < 8; k++)
                {
                    // The three low bits of k choose the corner: k = 5 is binary 101, which gives
                    // (0.5, -0.5, 0.5). Going through TransformPoint counts the rotation and scale
                    // of a part, which its position alone would miss.
                    var corner = r.Transform.TransformPoint(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f));
                    minY = MathF.Min(minY, corner.Y);
                    Assert.InRange(MathF.Abs(corner.X), 0f, 2.6f);
                    Assert.InRange(MathF.Abs(corner.Z), 0f, 2.6f);
                }
                colours.Add(r.Material.Color.ToString());
            }
            // The lowest corner of the whole model has to fall in this narrow band, so a change to
            // wheel size or height that moves it out fails here.
            Assert.InRange(minY, -0.85f, -0.75f);
            foreach (var w in CarModels.WheelNames)
                Assert.NotNull(model.Transform.Find(w));
            // Part count and sorted colours make the signature. The set drops repeated colours and
            // fixes their order, so the order in which parts are built cannot make two models look
            // different.
            signatures.Add(renderers.Count + ":" + string.Join(",", colours));
            SceneObject.DestroyNow(model);
        }
        // Equal signatures collapse in the set, so two models with the same part count and colours
        // would leave fewer than four.
        Assert.Equal(4, signatures.Count);
    }

    [Fact]
    public void Each_car_carries_its_model_collider_tag_and_wheels_that_spin_the_model_wheels()
    {
        using var kit = new VehicleKit(boxes: false);
        for (int i = 0; i < 4; i++)
        {
            var car = kit.Rig.Cars[i];
            Assert.Equal("car" + (i + 1), car.Name);
            Assert.Equal("playercar", car.Tag);
            Assert.NotNull(car.Transform.Find("Interceptor car")!.SceneObject.GetComponent<BoxCollider>());
            Assert.NotNull(kit.Rig.Controls[i].carModel!.Transform.Find(CarModels.Names[i]));
        }
        // Input device and touch control are switched off before the key is held.
        kit.Ground.FollowInputDevice = false;
        kit.Ground.TouchControls = false;
        kit.Host.HoldKey(Key.UpArrow);
        kit.Host.StepSeconds(1f);
        var wheel = kit.Ground.Wheels[0];
        Assert.NotEqual(0f, wheel.SpinAngle);
        // The spin was first shown to be nonzero, so this equality cannot pass merely because the
        // wheel is at rest. The steer angle is part of the expected rotation too.
        Assert.Equal(Angles.FromEuler(wheel.SpinAngle, wheel.SteerAngle, 0f), wheel.Visual!.LocalRotation);
    }
}
