using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>How many physics steps a frame runs for the scaled time it owes, and what a stall leaves in the log.</summary>
public class PhysicsCatchUpTests
{
    private static (EngineFixture fx, Func<int> steps) Counting()
    {
        var fx = new EngineFixture(1f / 50f);
        int steps = 0;
        fx.Scene(_ => new SceneObject("counter").AddComponent<ActionComponent>().WhenPhysicsStep = () => steps++);
        fx.Step(); // starts the counter; its physics hook runs from the next frame on
        return (fx, () => steps);
    }

    private static int Warnings(EngineFixture fx) =>
        fx.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == GameEngine.DroppedStepsWarning);

    // A frame's length, the steps it runs, whether it drops steps, and the steps the next 1/50 s frame runs
    // (two when the frame left a step's worth behind, none when that was dropped).
    [Theory]
    [InlineData(0.02f, 1, false, 1)]
    [InlineData(0.16f, 8, false, 1)]
    [InlineData(0.17f, 8, false, 1)]
    [InlineData(0.5f, 8, true, 1)]
    [InlineData(3f, 8, true, 1)]
    public void A_frame_runs_at_most_the_cap_and_says_so_when_it_drops_the_rest(float frame, int steps, bool drops, int next)
    {
        var (fx, count) = Counting();
        using (fx)
        {
            int before = count();
            fx.Host.FrameTime = frame;
            fx.Step();
            Assert.Equal(steps, count() - before);
            Assert.Equal(drops ? 1 : 0, Warnings(fx));

            fx.Host.FrameTime = 1f / 50f;
            before = count();
            fx.Step();
            Assert.Equal(next, count() - before);
            Assert.Equal(drops ? 1 : 0, Warnings(fx));
        }
    }

    [Fact]
    public void Stalls_in_a_row_are_written_out_once_and_then_counted()
    {
        var (fx, _) = Counting();
        using (fx)
        {
            var written = new List<string>();
            fx.Log.Written += e => written.Add(e.Message);
            fx.Host.FrameTime = 1f;
            fx.Step(3);
            Assert.Equal(3, Warnings(fx));
            Assert.Equal(new[] { GameEngine.DroppedStepsWarning }, written);

            fx.Host.FrameTime = 1f / 50f;
            fx.Host.StepSeconds((float)EngineLog.RepeatSeconds);
            Assert.Equal(new[] { GameEngine.DroppedStepsWarning, GameEngine.DroppedStepsWarning + " (repeated 2 more times in 5 s)" },
                written);
        }
    }
}
