using FlyingCar.Diagnostics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Diagnostics;

/// <summary>
/// Which headless pilot a run that starts in the menu gets: the unlock pilot for a level with a lock; for
/// anything else no pilot, and one line that says so (none when no pilot was asked for).
/// </summary>
public class HeadlessPilotTests
{
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("", false, false)]
    [InlineData("unlock:5", true, false)]
    [InlineData("unlock:10", true, false)]
    [InlineData("win", false, true)] // the menu, not a level
    [InlineData("unlock:1", false, true)] // level 1 has no lock
    [InlineData("unlock:11", false, true)]
    [InlineData("unlock:two", false, true)]
    [InlineData("fly", false, true)]
    public void A_menu_start_gets_the_unlock_pilot_or_none_and_a_line(string? value, bool fits, bool says)
    {
        string data = Path.Combine(Path.GetTempPath(), "flyingcar-pilot-" + Guid.NewGuid().ToString("N"));
        ClassWideState.ResetAll();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = data });
            host.Engine.MakeCurrent();
            MenuScene.Register(host.Engine);
            host.Load(MenuScene.BuildIndex);
            var output = new StringWriter();

            var pilot = HeadlessPilot.For(value, host.Engine, output);

            Assert.Equal(fits, pilot is not null);
            string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(says ? 1 : 0, lines.Length);
            if (says)
                Assert.StartsWith("FlyingCar: pilot: " + HeadlessPilot.Variable + "=" + value, lines[0]);
        }
        finally
        {
            ClassWideState.ResetAll();
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }
}
