/*
 * Runs the menu scene headless past its start-up image, then checks that no error was logged and
 * that the first menu shows without the loading image.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class FrontendMenuTests
{
    [Fact]
    public void Menu_scene_builds_and_runs_without_errors()
    {
        using var f = new MenuFixture().StartAndWait();
        var errors = f.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Empty(errors);
        Assert.True(f.Active("FirstMenu"));
        Assert.False(f.Active("LoadingImage"));
    }
}
