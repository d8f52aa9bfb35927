using FlyingCar.Desktop;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class StartupTests
{
    [Fact]
    public void Starting_straight_in_a_level_on_a_fresh_install_makes_the_first_run_settings()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fc-startup-" + Guid.NewGuid());
        try
        {
            var options = CommandLine.Parse(new[] { "--headless", "--level", "2", "--data-dir", dir }).Options!;
            using var engine = Startup.CreateEngine(options, dir);
            Startup.LoadFirstScene(engine, options);
            Assert.Equal(1, engine.Prefs.GetInt("first"));
            // The desktop has no accelerometer (Q/E only stand in for one): a fresh install steers by buttons.
            Assert.False(engine.Input.HasAccelerometer);
            Assert.Equal("button", engine.Prefs.GetString("control"));
            Assert.Equal(2, mainmenu.levelSelected);

            // A player who chose tilt keeps it.
            engine.Prefs.SetString("control", "tilt");
            Startup.LoadFirstScene(engine, options);
            Assert.Equal("tilt", engine.Prefs.GetString("control"));
        }
        finally
        {
            mainmenu.levelSelected = 1;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
