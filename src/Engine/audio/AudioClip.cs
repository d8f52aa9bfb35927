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
