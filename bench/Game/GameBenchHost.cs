/*
 * Sets up a headless engine with 1/60 s frames over a uniquely named temp folder, registers the
 * menu, level and chase scenes on it, and on disposal shuts the host down before deleting the
 * folder.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Bench;

/// <summary>A headless engine with the game's two scenes and a throw-away data folder.</summary>
internal sealed class GameBenchHost : IDisposable
{
    public GameBenchHost()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        ClassWideState.ResetAll();
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory }, 1f / 60f);
        DesktopBindings.Install(Host.Engine);
        MenuScene.Register(Host.Engine);
        LevelScene.Register(Host.Engine);
        ChaseScene.Register(Host.Engine);
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    public void Dispose()
    {
        Host.Dispose();
        // A file still held open raises IOException, which is swallowed so a leftover folder does
        // not fail the benchmark.
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}
