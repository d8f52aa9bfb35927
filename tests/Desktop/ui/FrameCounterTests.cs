/*
 * Checks the frame counter's label and the box behind it with plain numbers, without a window. The
 * label must show negative rates as 0 and must not allocate; the box's margin is worked out from
 * the returned rectangle and bounded by the screen height.
 */
using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class FrameCounterTests
{
    [Fact]
    public void The_label_follows_the_rate_in_words_without_allocating()
    {
        var counter = new FrameCounter();
        int[] rates = [60, 7, 144, 1000, 0, -3, 59];
        string[] words = ["60 FPS", "7 FPS", "144 FPS", "1000 FPS", "0 FPS", "0 FPS", "59 FPS"];
        for (int i = 0; i < rates.Length; i++)
            Assert.Equal(words[i], counter.Label(rates[i]).ToString());

        // Every frame asks again: a run of changing rates allocates nothing on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The rates run from 30 to 229 and differ from one call to the next, so reusing the last
        // label cannot pass this. The loop above has already called Label before counting starts.
        int total = 0;
        for (int i = 0; i < 10_000; i++)
            total += counter.Label(30 + i % 200).Length;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(total > 0);
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void The_backing_sits_in_the_top_right_corner_round_the_text(int width, int height)
    {
        var extent = new System.Numerics.Vector2(60, 20);
        var back = FrameCounter.Backing(extent, width, height);

        float margin = width - (back.X + back.Width);
        // The upper bound grows with the screen: 8.4 at height 540, 10.2 at 720 and 24.6 at 2160.
        Assert.InRange(margin, 3f, 0.01f * height + 3f);
        Assert.Equal(margin, back.Y, 3);
        Assert.True(back.Width > extent.X && back.Height > extent.Y);
    }
}
