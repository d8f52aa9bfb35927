using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>A sound: mono float samples in -1..1, usually synthesised in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Set by the backend: its handle for the uploaded sound.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>A clip played once from a source or at a point, waiting for the backend to pick it up.</summary>
public readonly record struct OneShot(AudioClip Clip, float Volume, Vector3 Position, AudioSource? Source);

/// <summary>A sound source on a scene object: a clip with loop, mute, pitch and volume.</summary>
public sealed class AudioSource : Component
{
    private float pitch = 1f;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, -3f, 3f);
    }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Raised each time Play starts the clip from the beginning; the backend restarts its sound.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null)
            return;
        IsPlaying = true;
        PlaybackTime = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
            return;
        SceneObject.Engine.Audio.QueueOneShot(new OneShot(clip, volumeScale * volume, Transform.Position, this));
    }

    /// <summary>Plays a clip once at a world point, without a source.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) =>
        GameEngine.Current.Audio.QueueOneShot(new OneShot(clip, volume, position, null));

    protected internal override void OnActivated()
    {
        SceneObject.Engine.Audio.Register(this);
        if (PlayOnAwake && !IsPlaying)
            Play();
    }

    protected internal override void OnDeactivated()
    {
        IsPlaying = false;
        SceneObject.Engine.Audio.Unregister(this);
    }

    internal void Advance(float dt, bool paused)
    {
        if (!IsPlaying || paused || Clip is null)
            return;
        PlaybackTime += dt * MathF.Abs(pitch);
        if (PlaybackTime >= Clip.Length)
        {
            if (Loop && Clip.Length > 0f)
                PlaybackTime %= Clip.Length;
            else
                Stop();
        }
    }
}

/// <summary>All active sources, one-shots waiting to be played, and the global pause.</summary>
public sealed class AudioSystem
{
    private readonly GameEngine engine;
    private readonly List<AudioSource> sources = new();
    private readonly List<OneShot> oneShots = new();

    internal AudioSystem(GameEngine engine) => this.engine = engine;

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

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s))
            sources.Add(s);
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);

    /// <summary>Fills <paramref name="results"/> with every source on an active object.</summary>
    public void GetActiveSources(List<AudioSource> results) => results.AddRange(sources);

    internal void Advance(float realDt)
    {
        for (int i = 0; i < sources.Count; i++)
            sources[i].Advance(realDt, Paused);
    }
}

/// <summary>The global audio pause, for game code.</summary>
public static class AudioListener
{
    public static bool pause
    {
        get => GameEngine.Current.Audio.Paused;
        set => GameEngine.Current.Audio.Paused = value;
    }
}

/// <summary>Simple sounds made in code.</summary>
public static class ClipSynth
{
    public const int Rate = 22050;

    /// <summary>A tone with a rising or falling pitch and an exponential fade.</summary>
    public static AudioClip Tone(string name, float seconds, float startHz, float endHz, float decay = 4f, float gain = 0.5f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            double hz = startHz + (endHz - startHz) * t;
            phase += 2 * Math.PI * hz / Rate;
            float env = MathF.Exp(-decay * t) * MathF.Min(1f, i / (Rate * 0.005f));
            s[i] = (float)Math.Sin(phase) * env * gain;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Filtered noise with a fade: explosions, crashes.</summary>
    public static AudioClip Noise(string name, float seconds, float smoothing = 0.2f, float decay = 3f, float gain = 0.8f, int seed = 1)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var rng = new Random(seed);
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float x = (float)(rng.NextDouble() * 2 - 1);
            y += (x - y) * smoothing;
            s[i] = y * MathF.Exp(-decay * t) * gain;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A seamless loop: a low buzz with harmonics (engines, rotors).</summary>
    public static AudioClip Hum(string name, float baseHz, float seconds = 1f, float gain = 0.35f, float flutterHz = 0f)
    {
        // Whole cycles only, so the loop has no click.
        int n = (int)(seconds * Rate);
        float cycles = MathF.Max(1f, MathF.Round(baseHz * n / Rate));
        float hz = cycles * Rate / n;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double ph = 2 * Math.PI * hz * i / Rate;
            double v = Math.Sin(ph) * 0.6 + Math.Sin(2 * ph) * 0.25 + Math.Sin(3 * ph) * 0.15;
            if (flutterHz > 0f)
            {
                float fc = MathF.Max(1f, MathF.Round(flutterHz * n / Rate));
                v *= 0.7 + 0.3 * Math.Sin(2 * Math.PI * fc * i / n);
            }
            s[i] = (float)v * gain;
        }
        return new AudioClip(name, s, Rate);
    }
}
