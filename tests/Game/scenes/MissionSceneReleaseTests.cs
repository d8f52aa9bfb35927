using System.Runtime.CompilerServices;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// A mission left for the menu is gone from memory: nothing the game or the engine keeps between scenes (the
/// parts a build offers, the registered sound and ground sensor, the launchers' target scans, the scratch
/// lists) holds one of its objects, each of which would keep the whole city alive.
/// </summary>
public class MissionSceneReleaseTests
{
    [Theory]
    [InlineData(SceneIndex.Level, 2)]
    [InlineData(SceneIndex.Level, 10)]
    [InlineData(SceneIndex.Chase, 10)]
    public void A_mission_played_and_left_for_the_menu_keeps_none_of_its_objects(int scene, int level)
    {
        string data = Path.Combine(Path.GetTempPath(), "flyingcar-release-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            ClassWideState.ResetAll();
            using var engine = Startup.CreateEngine(new DesktopOptions(), data);
            var left = PlayThenGoHome(engine, scene, level);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            var survivors = left.Select(w => w.Target).OfType<SceneObject>().Select(o => o.Name).Distinct().Take(8).ToList();
            Assert.True(survivors.Count == 0, $"still in memory after the menu loaded: {string.Join(", ", survivors)}");
        }
        finally
        {
            ClassWideState.ResetAll();
            Directory.Delete(data, recursive: true);
        }
    }

    // Out of line, so that no local of the test's own frame keeps an object of the mission reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> PlayThenGoHome(GameEngine engine, int scene, int level)
    {
        DirectLevelStart.Start(engine, level, scene);
        // Play a little, firing, so the guns scan for their targets and the contacts and sensors have run.
        engine.Input.SetKey(PlayerKeys.Fire, true);
        for (int f = 0; f < 240; f++)
            engine.Frame(1f / 60f);
        engine.Input.SetKey(PlayerKeys.Fire, false);
        var mission = engine.Objects.Select(o => new WeakReference(o)).ToList();
        engine.LoadSceneNow(SceneIndex.Menu);
        for (int f = 0; f < 10; f++)
            engine.Frame(1f / 60f);
        // Objects kept across loads (the host bridge's receiver) are still in play, not left behind.
        var kept = new HashSet<SceneObject>(engine.Objects);
        mission.RemoveAll(w => w.Target is SceneObject o && kept.Contains(o));
        Assert.NotEmpty(mission);
        return mission;
    }
}
