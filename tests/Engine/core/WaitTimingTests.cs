using System.Collections;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>
/// Waits that last a whole number of frames end in exactly that frame, at any fixed frame length and however long
/// they are: timed routines (scaled and real), delayed calls, repeated calls, delayed destruction and the clocks.
/// </summary>
public class WaitTimingTests
{
    /// <summary>Starts every kind of wait at once and writes down the frame each one ends in.</summary>
    private sealed class Waiter : Component
    {
        public readonly Dictionary<string, long> EndedAt = new();
        public readonly List<long> Repeats = new();
        public float SecondsAtEnd = -1f, SecondsInSceneAtEnd = -1f;

        private long Frame => SceneObject.Engine.Clock.FrameCount;

        public void Begin(float seconds, float repeat)
        {
            StartRoutine(Scaled(seconds));
            StartRoutine(Real(seconds));
            CallLater(nameof(Called), seconds);
            if (repeat > 0f)
                CallRepeatedly(nameof(Repeated), repeat, repeat);
            var doomed = new SceneObject("doomed");
            doomed.AddComponent<ActionComponent>().WhenDestroyed = () => EndedAt["destroy"] = Frame;
            SceneObject.Destroy(doomed, seconds);
        }

        private IEnumerator Scaled(float seconds)
        {
            yield return new WaitScaled(seconds);
            EndedAt["scaled routine"] = Frame;
            SecondsAtEnd = Clock.Seconds;
            SecondsInSceneAtEnd = Clock.SecondsInScene;
        }

        private IEnumerator Real(float seconds)
        {
            yield return new WaitReal(seconds);
            EndedAt["real routine"] = Frame;
        }

        private void Called() => EndedAt["delayed call"] = Frame;
        private void Repeated() => Repeats.Add(Frame);
    }

    // Frame lengths as the host passes them, with how many frames make one second.
    private static readonly (float frame, int perSecond)[] Frames =
    {
        (1f / 24f, 24), (1f / 30f, 30), (1f / 50f, 50), (0.02f, 50), (1f / 60f, 60), (0.01f, 100), (1f / 120f, 120),
        (1f / 144f, 144), (1f / 165f, 165), (1f / 240f, 240),
    };

    public static TheoryData<float, int, double> FramesAndWaits()
    {
        var data = new TheoryData<float, int, double>();
        foreach (var (frame, perSecond) in Frames)
            foreach (double wait in new[] { 1.0, 2.0, 51.0, 300.0, 0.5, 1.1, 2.3 })
                data.Add(frame, perSecond, wait);
        return data;
    }

    [Theory]
    [MemberData(nameof(FramesAndWaits))]
    public void A_wait_of_whole_frames_ends_in_its_frame_and_the_clocks_read_it_exactly(float frame, int perSecond, double wait)
    {
        using var fx = new EngineFixture(frame);
        fx.Scene(_ => new SceneObject("waiter").AddComponent<Waiter>());
        var w = fx.Host.Get<Waiter>("waiter");
        long start = fx.Engine.Clock.FrameCount;
        w.Begin((float)wait, 0f);
        // Rounded first: 1.1 x 50 is 55.000000000000007 as a double.
        long frames = (long)Math.Ceiling(Math.Round(wait * perSecond, 6));
        fx.Step((int)frames + 2);

        foreach (string kind in new[] { "scaled routine", "real routine", "delayed call", "destroy" })
            Assert.True(w.EndedAt.TryGetValue(kind, out long at) && at == start + frames,
                $"{kind}: ended in frame {(w.EndedAt.TryGetValue(kind, out long a) ? a - start : -1)} instead of {frames}");
        // The clocks read the frames' exact sum: the wait itself when it lasts a whole number of frames.
        float seconds = (float)((double)frames / perSecond);
        Assert.Equal(seconds, w.SecondsAtEnd);
        Assert.Equal(seconds, w.SecondsInSceneAtEnd);
        if (frames == wait * perSecond)
            Assert.Equal((float)wait, seconds);
    }

    // A call repeated at a float interval runs in the frames its interval's multiples fall on, for the whole run.
    [Theory]
    [InlineData(1f / 50f, 50, 0.1f, 0.1)]
    [InlineData(1f / 50f, 50, 2.3f, 2.3)]
    [InlineData(1f / 60f, 60, 0.3f, 0.3)]
    [InlineData(1f / 144f, 144, 0.5f, 0.5)]
    [InlineData(1f / 30f, 30, 1.1f, 1.1)]
    public void A_repeated_call_keeps_to_its_frames_over_five_minutes(float frame, int perSecond, float repeat, double exact)
    {
        using var fx = new EngineFixture(frame);
        fx.Scene(_ => new SceneObject("waiter").AddComponent<Waiter>());
        var w = fx.Host.Get<Waiter>("waiter");
        long start = fx.Engine.Clock.FrameCount;
        w.Begin(1f, repeat);
        fx.Step(300 * perSecond);

        int calls = w.Repeats.Count;
        Assert.Equal((int)Math.Floor(Math.Round(300 / exact, 6)), calls);
        for (int k = 1; k <= calls; k++)
            Assert.Equal(start + (long)Math.Ceiling(Math.Round(k * exact * perSecond, 6)), w.Repeats[k - 1]);
    }

    [Fact]
    public void Waits_at_half_speed_end_when_the_scaled_clock_reaches_them_and_real_waits_on_the_real_clock()
    {
        using var fx = new EngineFixture(1f / 60f);
        fx.Scene(_ => new SceneObject("waiter").AddComponent<Waiter>());
        var w = fx.Host.Get<Waiter>("waiter");
        fx.Engine.Clock.Speed = 0.5f;
        long start = fx.Engine.Clock.FrameCount;
        w.Begin(51f, 0f);
        fx.Step(120 * 51 + 2);
        Assert.Equal(start + 60 * 51, w.EndedAt["real routine"]);
        foreach (string kind in new[] { "scaled routine", "delayed call", "destroy" })
            Assert.Equal(start + 120 * 51, w.EndedAt[kind]);
        Assert.Equal(51f, w.SecondsAtEnd);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_wait_of_no_length_a_clock_can_reach_never_ends(float seconds)
    {
        using var fx = new EngineFixture(1f / 50f);
        fx.Scene(_ => new SceneObject("waiter").AddComponent<Waiter>());
        var w = fx.Host.Get<Waiter>("waiter");
        w.StartRoutine(Endless(seconds, w));
        fx.Step(500);
        Assert.Empty(w.EndedAt);
    }

    private static IEnumerator Endless(float seconds, Waiter w)
    {
        yield return new WaitScaled(seconds);
        w.EndedAt["endless"] = 0;
    }
}
