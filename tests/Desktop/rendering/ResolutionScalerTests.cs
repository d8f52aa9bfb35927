using System.Globalization;
using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class ResolutionScalerTests
{
    /// <summary>
    /// Frames of work against a 60 fps budget (or <paramref name="fps"/>), written "MSxN" for N frames of MS
    /// milliseconds, segments apart; the scale after each segment.
    /// </summary>
    [Theory]
    [InlineData("10x300", "1")]                                    // under budget: full size
    [InlineData("30x2 10x5", "1 1")]                               // a two-frame stall is not a trend
    [InlineData("20x3", "0.85")]                                   // three over in a row: a step down
    [InlineData("40x11 40x1 40x30", "0.55 0.5 0.5")]               // a step every three frames, down to the last
    [InlineData("20x2 10x1 20x2 10x1 20x2", "1 1 1 1 1")]          // over now and then, never three in a row
    [InlineData("14x600", "1")]                                    // near the budget but inside the margin
    [InlineData("20x6 8x89 8x1", "0.7 0.7 0.85")]                  // a step up only after 90 quiet frames
    [InlineData("20x6 8x89 13x1 8x89 8x1", "0.7 0.7 0.7 0.7 0.85")] // one frame short of quiet starts the count again
    [InlineData("20x3 13x1000", "0.85 0.85")]                      // between the bands it stays
    [InlineData("20x3 8x90 20x3 8x179 8x1", "0.85 1 0.85 0.85 1")] // a step up taken back: the next waits twice as long
    [InlineData("20x3 8x90 20x3 8x180 8x90 20x3 8x90", "0.85 1 0.85 1 1 0.85 1")] // one that held: the wait is back
    [InlineData("20x3 8x60 20x3 8x90", "0.85 0.85 0.7 0.85")]      // a drop before any rise doubles nothing
    [InlineData("20x100", "1", 30)]                                // a 30 fps cap has room for 20 ms
    [InlineData("31x3 25x200 15x90", "0.85 0.85 1", 30)]
    public void The_scale_follows_the_frames_work_against_the_budget(string frames, string scales, int fps = 60)
    {
        var scaler = new ResolutionScaler();
        var seen = new List<float>();
        foreach (var segment in frames.Split(' '))
        {
            var parts = segment.Split('x');
            double ms = double.Parse(parts[0], CultureInfo.InvariantCulture);
            for (int i = 0; i < int.Parse(parts[1], CultureInfo.InvariantCulture); i++)
                scaler.Next(ms / 1000, 1.0 / fps);
            seen.Add(scaler.Scale);
        }
        Assert.Equal(scales.Split(' ').Select(s => float.Parse(s, CultureInfo.InvariantCulture)), seen);
    }

    [Fact]
    public void Each_step_up_taken_back_at_once_doubles_the_wait_up_to_the_longest()
    {
        var scaler = new ResolutionScaler();
        var waits = new List<int>();
        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < 3; i++)
                scaler.Next(0.030, 1 / 60.0);
            Assert.Equal(1, scaler.Step);
            int quiet = 0;
            while (scaler.Step == 1 && quiet < 10_000)
            {
                scaler.Next(0.005, 1 / 60.0);
                quiet++;
            }
            waits.Add(quiet);
        }
        Assert.Equal([90, 180, 360, 720, 720, 720], waits);

        scaler.Reset();
        Assert.Equal((0, ResolutionScaler.RiseAfter), (scaler.Step, scaler.RiseWait));
    }
}
