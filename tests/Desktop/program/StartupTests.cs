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

    [Theory]
    [InlineData("")]
    [InlineData("--level 3")]
    [InlineData("--chase 2")]
    [InlineData("--demo")]
    [InlineData("--level 99")] // past the last level: still the level scene
    public void The_scene_named_ahead_of_the_start_is_the_one_it_loads(string commandLine)
    {
        // The program reads the first scene's kept merge before the scene is built, by this name.
        string dir = Path.Combine(Path.GetTempPath(), "fc-startup-" + Guid.NewGuid());
        try
        {
            var options = CommandLine.Parse([.. commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--headless", "--data-dir", dir]).Options!;
            using var engine = Startup.CreateEngine(options, dir);
            Startup.LoadFirstScene(engine, options);
            Assert.Equal(engine.ActiveSceneIndex, Startup.FirstSceneIndex(options));
        }
        finally
        {
            mainmenu.levelSelected = 1;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
