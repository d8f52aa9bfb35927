using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The line that tells a player how to right a car lying on its roof, in a level and in a chase.</summary>
public class RoofHintTests
{
    private const int Fps = 60;

    /// <summary>Turns the car in use onto its roof where it stands, a little above the street, and lets it settle.</summary>
    private static void TurnOver(HeadlessHost host, FlyingCarControls car)
    {
        var t = car.Transform;
        t.Position += new Vector3(0f, 1.5f, 0f);
        t.Rotation = Angles.FromEuler(0f, t.EulerAngles.Y, 180f);
        var body = car.GetComponent<PhysicsBody>()!;
        body.Velocity = Vector3.Zero;
        host.Step(10);
    }

    private static Text Line(HeadlessHost host) => host.Find("roofHint").Transform.Find("roofHintText")!.SceneObject.GetComponent<Text>()!;

    [Theory]
    [InlineData(false, false, RoofHint.TouchText)]
    [InlineData(false, true, RoofHint.KeysText)]
    [InlineData(true, false, RoofHint.TouchText)]
    [InlineData(true, true, RoofHint.KeysText)]
    public void A_car_on_its_roof_for_a_second_says_how_to_right_it_in_the_words_of_the_controls_in_use(
        bool chase, bool keyboard, string expected)
    {
        using var level = chase ? null : new LevelSceneKit(3);
        using var chaseKit = chase ? new ChaseSceneKit(1) : null;
        var host = level?.Host ?? chaseKit!.Host;
        var car = level?.Car ?? chaseKit!.Car;
        // A fresh desktop install steers by the on-screen buttons.
        host.Engine.Prefs.SetString(PrefKeys.Control, PrefKeys.ControlButton);
        level?.Play();
        host.Step(20);
        if (keyboard)
        {
            // A tap of an arrow key hands the car to the keyboard.
            host.Engine.Input.SetKey(Key.DownArrow, true);
            host.Step();
            host.Engine.Input.SetKey(Key.DownArrow, false);
            host.Step();
        }
        var hint = host.Find("roofHint");
        Assert.False(hint.ActiveInHierarchy);

        TurnOver(host, car);
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Transform.Rotation).Y < -0.9f, "the car lies on its roof");
        host.Step(Fps / 2);
        Assert.False(hint.ActiveInHierarchy, "half a second upside down is not yet stuck");
        host.Step(Fps / 2 + 10);
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal(expected, Line(host).Content);

        // A dialog over the game: the line goes with the standing clock, and comes back with play.
        Clock.Speed = 0f;
        host.Step();
        Assert.False(hint.ActiveInHierarchy);
        Clock.Speed = 1f;
        host.Step();
        Assert.True(hint.ActiveInHierarchy);

        // Doing what it says rights the car, and the line goes.
        if (keyboard)
            host.Engine.Input.SetKey(Key.W, true);
        else
            host.Drag(car.sliderHeight!.SceneObject.Name, 0.3f);
        host.Step(Fps * 2);
        host.Engine.Input.SetKey(Key.W, false);
        host.Step();
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Transform.Rotation).Y > 0.95f, "the car is upright again");
        Assert.False(hint.ActiveInHierarchy);
    }

    [Fact]
    public void A_car_that_tips_and_falls_back_on_its_wheels_shows_no_line()
    {
        using var kit = new LevelSceneKit(3);
        kit.Play();
        var t = kit.CarT;
        t.Rotation = Angles.FromEuler(0f, t.EulerAngles.Y, 70f);
        for (int f = 0; f < 3 * Fps; f++)
        {
            kit.Host.Step();
            Assert.False(kit.Host.Find("roofHint").ActiveInHierarchy, $"frame {f}");
        }
    }
}
