/*
 * Gives a benchmark its own headless engine over a uniquely named temp folder; Build must run
 * before frames are measured, as it registers and loads the single scene.
 */
using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>A headless engine with a throw-away data folder, for one benchmark.</summary>
public sealed class BenchHost : IDisposable
{
    public BenchHost(float frameTime)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory }, frameTime);
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    public void Build(Action<GameEngine> build)
    {
        Host.RegisterScene(0, "bench", build);
        Host.Load(0);
    }

    public void Dispose()
    {
        // The host goes before its folder, and an IOException from the delete leaves the folder
        // behind instead of ending the run.
        Host.Dispose();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}
