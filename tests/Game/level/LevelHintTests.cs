/*
 * Plays level 1 through a LevelSceneKit and checks two on-screen hints, one driven by the static
 * ring count and the other by the stored "control" preference.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class LevelHintTests
{
    [Theory]
    [InlineData(1, RingHint.NextRing)]
    [InlineData(2, RingHint.NextRing)]
    [InlineData(3, RingHint.Park)]
    public void The_ring_hint_points_at_the_next_ring_and_then_at_the_parking_bay(int rings, string expected)
    {
        using var kit = new LevelSceneKit(1);
        kit.Play();
        // Rings are passed one at a time: the first one brings the hint up.
        for (int passed = 1; passed <= rings; passed++)
        {
            // The count is raised by writing the static field directly, with two frames after each
            // value; for three rings it goes 1, 2, 3 and only the final hint text is compared.
            gameManagers.ringsPassedCount = passed;
            kit.Host.Step(2);
        }
        var tellers = kit.Host.Find("tellers");
        Assert.True(tellers.ActiveInHierarchy);
        Assert.Equal(expected, kit.Host.Find("tellersText").GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData("tilt", true)]
    [InlineData("button", false)]
    [InlineData("", false)]
    public void The_steering_hint_shows_only_while_steering_by_tilt(string control, bool shown)
    {
        using var kit = new LevelSceneKit(1, p => p.SetString("control", control));
        kit.Play();
        kit.Host.Step();
        Assert.Equal(shown, kit.Host.Find("steeringHint").ActiveInHierarchy);

        // Changing the preference mid-mission shows that the hint keeps following it: "" becomes
        // "tilt" and one frame later the hint appears.
        kit.Prefs.SetString("control", shown ? "button" : "tilt");
        kit.Host.Step();
        Assert.Equal(!shown, kit.Host.Find("steeringHint").ActiveInHierarchy);
    }
}
