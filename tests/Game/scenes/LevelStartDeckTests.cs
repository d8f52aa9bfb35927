/*
 * Drives the car off the level starts with held keys, as a beginner would, and watches its tilt
 * and where it ends up. Each run picks button control, presses start and sets the keys before each
 * step, because a frame acts on the input it finds. The physics decides the result, so a change to
 * the decks, ramps or car handling can break these tests.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>A newcomer's first seconds on the keyboard: driving off each level's start without turning over.</summary>
public class LevelStartDeckTests
{
    private const int Fps = 60;

    /// <summary>
    /// The height of the car's own up axis: 1 when upright, 0 on its side, -1 on its roof.
    /// </summary>
    private static float UpY(Transform t) => Vector3.Transform(Vector3.UnitY, t.Rotation).Y;

    /// <summary>
    /// Five levels, two sides and four holding times give 40 cases.
    /// </summary>
    public static TheoryData<int, int, float> HardTurns()
    {
        var data = new TheoryData<int, int, float>();
        // One level of every start: the high deck of level 2, the low ones of levels 1 and 8, the street of
        // level 3 and the car park roof of level 5.
        foreach (int level in new[] { 1, 2, 3, 5, 8 })
            foreach (int side in new[] { -1, 1 })
                foreach (float seconds in new[] { 0.5f, 1f, 2f, 4f })
                    data.Add(level, side, seconds);
        return data;
    }

    [Theory]
    [MemberData(nameof(HardTurns))]
    public void Gas_and_a_hard_turn_held_from_the_start_never_turn_the_car_over(int level, int side, float seconds)
    {
        using var kit = new LevelSceneKit(level, p => p.SetString(PrefKeys.Control, PrefKeys.ControlButton));
        kit.Play();
        kit.Host.Step(30);
        var turn = side < 0 ? Key.LeftArrow : Key.RightArrow;
        float leastUp = 1f;
        // The run lasts 420 frames whatever the holding time. With 0.5 seconds the keys are down
        // for frames 0 to 29 and the car then rolls on untouched, so a late tip-over is seen too.
        for (int f = 0; f < 7 * Fps; f++)
        {
            bool held = f < seconds * Fps;
            kit.Host.Engine.Input.SetKey(Key.UpArrow, held);
            kit.Host.Engine.Input.SetKey(turn, held);
            kit.Host.Step();
            // Keeps the worst moment, so a car that rolls over and lands on its wheels again still
            // fails. The limit of 0.5 is a tilt of 60 degrees.
            leastUp = MathF.Min(leastUp, UpY(kit.CarT));
        }
        Assert.True(leastUp > 0.5f, $"level {level}: the car tipped to {leastUp:0.00} of upright after {seconds} s of gas and turn");
        Assert.False(FlyingCarControls.isflying);
        Assert.Equal(gameManagers.MenuOptions.hud, gameManagers.menu);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void Gas_alone_drives_the_car_down_the_ramp_to_the_street(int level)
    {
        using var kit = new LevelSceneKit(level, p => p.SetString(PrefKeys.Control, PrefKeys.ControlButton));
        kit.Play();
        var start = kit.CarT.Position;
        for (int f = 0; f < 8 * Fps; f++)
        {
            kit.Host.Engine.Input.SetKey(Key.UpArrow, true);
            kit.Host.Step();
        }
        var end = kit.CarT.Position;
        Assert.InRange(end.Y, CityLayout.GroundY, CityLayout.GroundY + 1.5f);
        // Height alone would not show that the car drove away, so it must also be over 40 units
        // from its start on the ground plane.
        Assert.True(Vector2.Distance(new(start.X, start.Z), new(end.X, end.Z)) > 40f, $"the car stopped at {end}");
        Assert.True(UpY(kit.CarT) > 0.9f);
    }
}
