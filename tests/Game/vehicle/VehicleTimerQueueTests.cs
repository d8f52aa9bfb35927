using System.Collections;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The take-off and animation-delay timers use one queue instead of a routine per frame; it must fire in
/// exactly the frames in which a routine per timer would have.
/// </summary>
public class VehicleTimerQueueTests
{
    private sealed class Twin : Component
    {
        public float Wait;
        public Func<long, bool> StartsIn = _ => false;
        public readonly HashSet<long> RoutineFired = new();
        public readonly HashSet<long> QueueFired = new();
        private readonly TimerQueue queue = new();

        protected internal override void OnActivated() => StartRoutine(Pop());

        protected internal override void OnFrame()
        {
            var t = SceneObject.Engine.Clock;
            if (!StartsIn(t.FrameCount))
                return;
            StartRoutine(One(Wait));
            queue.Push(t.FrameCount, t.FrameSeconds, Wait);
        }

        private IEnumerator One(float wait)
        {
            yield return new WaitScaled(wait);
            RoutineFired.Add(SceneObject.Engine.Clock.FrameCount);
        }

        private IEnumerator Pop()
        {
            while (true)
            {
                var t = SceneObject.Engine.Clock;
                if (queue.PopDue(t.FrameCount, t.FrameSeconds) > 0)
                    QueueFired.Add(t.FrameCount);
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.5f, 3)]
    [InlineData(0f, 1)]
    [InlineData(0f, 4)]
    [InlineData(0.25f, 2)]
    public void Queue_fires_in_the_same_frames_as_one_routine_per_timer(float wait, int every)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flyingcar-timers-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        DesktopBindings.Install(host.Engine);
        Twin twin = null!;
        host.RegisterScene(0, "timers", _ =>
        {
            twin = new SceneObject("twin").AddComponent<Twin>();
            twin.Wait = wait;
            // Bursts of starts with gaps, so both long runs and single timers occur.
            twin.StartsIn = f => f % 97 < 40 && f % every == 0;
        });
        host.Load(0);
        for (int i = 0; i < 400; i++)
        {
            // A pause in the middle: the clock stands still while frames go on.
            host.Engine.Clock.Speed = i is >= 150 and < 190 ? 0f : 1f;
            host.FrameTime = i % 7 == 0 ? 1f / 30f : 1f / 60f;
            host.Step();
        }
        Assert.NotEmpty(twin.RoutineFired);
        Assert.Equal(twin.RoutineFired.OrderBy(f => f), twin.QueueFired.OrderBy(f => f));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
