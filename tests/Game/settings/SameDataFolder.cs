using FlyingCar.Engine;

namespace FlyingCar.Tests.Game;

/// <summary>Runs of the game one after another on one data folder: each <see cref="Run"/> is the next start.</summary>
internal sealed class SameDataFolder(string name) : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"flyingcar-{name}-" + Guid.NewGuid().ToString("N"));
    private readonly List<HeadlessHost> hosts = [];

    /// <summary>A fresh engine on the folder, made current, its store seeded first when <paramref name="seed"/> is given.</summary>
    public HeadlessHost Run(Action<PreferenceStore>? seed = null)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        hosts.Add(host);
        host.Engine.MakeCurrent();
        seed?.Invoke(host.Engine.Prefs);
        return host;
    }

    public void Dispose()
    {
        foreach (var h in hosts)
            h.Dispose();
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }
}
