/*
 * Loads levels 1 to 10 one after another in a single host, plays each for about four game-seconds
 * and prints its build time, object counts and car state. It asserts nothing: the figures are
 * there to be read in the test output, and only an exception makes it fail.
 */
using System.Diagnostics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Game;

public class LevelSceneScratch(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        LevelFixture.ResetClassState();
        VehicleKit.ResetStatics();
        var dir = Path.Combine(Path.GetTempPath(), "lvl-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        LevelScene.Register(host.Engine);
        for (int level = 1; level <= 10; level++)
        {
            // Set before the load, so the number is in place when the scene is built.
            mainmenu.levelSelected = level;
            // Times the load alone; the first frame comes after the reading.
            var sw = Stopwatch.StartNew();
            host.Load(1);
            var ms = sw.Elapsed.TotalMilliseconds;
            host.Step();
            var gm = host.Get<gameManagers>("gameManagers");
            gm.gameStart();
            host.StepSeconds(4f);
            var p = LevelScene.Last!;
            var car = p.Cars.Active;
            output.WriteLine($"level {level}: build {ms:F0} ms objects {host.Engine.Objects.Count} buildings {p.City.Buildings.Count} tallest {p.City.TallestBuilding:F0} statics {host.Engine.Physics.StaticColliderCount} car {car.Transform.Position} up {car.Transform.Up} menu {gameManagers.menu} flying {FlyingCarControls.isflying}");
        }
        foreach (var e in host.Log.Entries)
            if (e.Level != LogLevel.Info)
                output.WriteLine(e.Message);
    }
}
