using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class GameIconTests
{
    public static TheoryData<int> Sizes => [.. GameIcon.Sizes];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_icon_is_a_rounded_tile_with_the_red_car_on_it_at_every_size(int size)
    {
        var icon = GameIcon.Draw(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Clear past the rounded corners, opaque inside, so the desktop's own background shows round it.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(0f, icon.GetPixel(x, y).A);
        Assert.Equal(1f, icon.GetPixel(size / 2, size / 8).A, 2);
        // The car stays a good part of the picture at the smallest size too.
        int red = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = icon.GetPixel(x, y);
                if (c.R > 0.8f && c.G < 0.35f && c.B < 0.3f)
                    red++;
            }
        Assert.InRange(red / (float)(size * size), 0.03f, 0.4f);
    }
}
