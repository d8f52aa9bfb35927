using FlyingCar.Engine;

namespace FlyingCar.Tests.Engine;

/// <summary>
/// A headless engine with its own temporary data folder and one scene (build index 0) built by the test.
/// Disposing it disposes the engine and deletes the folder.
/// </summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(float frameTime = 1f / 60f)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-enginetests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory }, frameTime);
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public EngineLog Log => Host.Log;

    /// <summary>Registers <paramref name="build"/> as scene 0 and loads it.</summary>
    public EngineFixture Scene(Action<GameEngine> build)
    {
        Host.RegisterScene(0, "test", build);
        Host.Load(0);
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public IEnumerable<string> Errors()
    {
        foreach (var e in Log.Entries)
            if (e.Level == LogLevel.Error)
                yield return e.Message;
    }

    public void Dispose()
    {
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

/// <summary>A shared journal that test components write to, so the order of calls across components shows.</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    public int Count(string line) => Lines.FindAll(l => l == line).Count;
    public int IndexOf(string line) => Lines.IndexOf(line);
    public void Clear() => Lines.Clear();
}
