namespace FlyingCar.Engine;

/// <summary>All active sources, one-shots waiting to be played, and the global pause.</summary>
public sealed class AudioSystem
{
    private readonly JoinOrderList<AudioSource> sources = new();
    private readonly List<OneShot> oneShots = new();

    internal AudioSystem()
    {
    }

    /// <summary>While set, every source stands still (one-shots too).</summary>
    public bool Paused { get; set; }

    /// <summary>Sources on active objects, in the order they became active.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => sources;

    /// <summary>One-shots queued since the backend last took them.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => oneShots;

    /// <summary>Every one-shot ever queued, for tests.</summary>
    public int OneShotCount { get; private set; }

    public void ClearOneShots() => oneShots.Clear();

    internal void QueueOneShot(OneShot shot)
    {
        OneShotCount++;
        if (Paused)
            return;
        if (oneShots.Count < 64)
            oneShots.Add(shot);
    }

    internal void Register(AudioSource s) => sources.Add(s);

    internal void Unregister(AudioSource s) => sources.Remove(s);

    /// <summary>Sets <see cref="AudioSource.Mute"/> on every source on an active object, without copying the list.</summary>
    public void MuteAll(bool mute)
    {
        foreach (var source in sources.WithGaps)
        {
            if (source is not null)
                source.Mute = mute;
        }
    }

    /// <summary>Fills <paramref name="results"/> with every source on an active object.</summary>
    public void GetActiveSources(List<AudioSource> results) => sources.CopyTo(results);

    internal void Advance(float realDt)
    {
        var all = sources.WithGaps;
        for (int i = 0; i < all.Length; i++)
            all[i]?.Advance(realDt, Paused);
    }
}
