/*
 * Keeps the playback state of one sound on a scene object, while the backend makes the sound
 * itself. Activation registers the source with the engine's AudioSystem, whose Advance then moves
 * the playback clock; deactivation takes it out again. One-shots bypass that clock and go straight
 * to the system's queue.
 */
using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>A sound source on a scene object: a clip with loop, mute, pitch and volume.</summary>
public sealed class AudioSource : Component, IJoinOrdered
{
    private int joinIndex = -1;
    int IJoinOrdered.JoinIndex { get => joinIndex; set => joinIndex = value; }

    private float pitch = 1f;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlaysOnWake { get; set; }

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

    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        // The shot takes the source's volume and position as they are now; volumeScale is not
        // clamped, and IsPlaying and PlayCount stay as they were.
        if (clip is null || !IsActiveAndEnabled)
            return;
        SceneObject.Engine.Audio.QueueOneShot(new OneShot(clip, volumeScale * volume, Transform.Position, this));
    }

    /// <summary>Plays a clip once at a world point, without a source.</summary>
    public static void PlayOnceAt(AudioClip clip, Vector3 position, float volume = 1f) =>
        GameEngine.Current.Audio.QueueOneShot(new OneShot(clip, volume, position, null));

    protected internal override void OnActivated()
    {
        SceneObject.Engine.Audio.Register(this);
        // A source already started by Play before its activation is not restarted or counted
        // twice.
        if (PlaysOnWake && !IsPlaying)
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
        // The clock runs forward even at negative pitch: at -2, half a second adds one second.
        PlaybackTime += dt * MathF.Abs(pitch);
        if (PlaybackTime >= Clip.Length)
        {
            // The remainder carries over: a 1 s clip reaching 1.1 s goes on from 0.1 s, without
            // raising PlayCount. An empty clip stops even when looping, as a remainder by zero
            // would be NaN.
            if (Loop && Clip.Length > 0f)
                PlaybackTime %= Clip.Length;
            else
                Stop();
        }
    }
}
