/*
 * Brings raylib's playback in line with the engine's audio state, once per call of Sync. Sync runs
 * Follow for each active source, which compares the source with the SourceVoice remembered for it
 * and sends raylib only the differences; StopVanished then frees the voices of sources that Follow
 * did not reach in this frame. Pending one-shots go through PlayOnce last, and their queue is
 * emptied whether or not they sounded. Both paths rely on Upload, which caches a ClipSound on the
 * clip itself, so Dispose has to walk the clip list as well as the voices.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// Plays what the engine's audio asks for: each source follows its clip, play/stop, pitch, volume,
/// mute and loop; one-shots play through a few voices per clip, quieter with distance from the
/// camera; the global pause pauses everything. Looping sources stream their clip so the loop has
/// no gap. Without a sound device nothing here touches raylib's audio at all.
/// </summary>
internal sealed unsafe class AudioBridge : IDisposable
{
    /// <summary>
    /// A fifth overlapping one-shot of the same clip takes the first voice again and cuts off what
    /// it was playing.
    /// </summary>
    private const int VoicesPerClip = 4;
    /// <summary>
    /// Serves both as raylib's stream buffer size and as the length Feed writes, so each update
    /// fills exactly one buffer.
    /// </summary>
    private const int StreamFrames = 2048;
    private const float HearingDistance = 250f;

    private sealed class ClipSound
    {
        public Sound Sound;
        /// <summary>
        /// Aliases share the sample data of Sound and own only their playback state, so they must
        /// be unloaded before it.
        /// </summary>
        public readonly Sound[] Voices = new Sound[VoicesPerClip];
        public int NextVoice;
    }

    private sealed class SourceVoice
    {
        public AudioClip? Clip;
        public Sound Alias;          // one-off playback
        public AudioStream Stream;   // looping playback
        public bool Streaming;
        public int Cursor;
        /// <summary>
        /// With -1, the first look at a source whose count is zero or more is taken as a restart.
        /// </summary>
        public int PlayCount = -1;
        public bool Playing;
        public bool Paused;
        /// <summary>
        /// NaN differs from every number, so the first comparison in Follow sends both values to
        /// raylib.
        /// </summary>
        public float Pitch = float.NaN, Volume = float.NaN;
        public long SeenFrame;
    }

    private readonly bool ready;
    private readonly List<AudioClip> clips = [];
    /// <summary>
    /// Keyed by identity, so two sources never share a voice even if they compare equal.
    /// </summary>
    private readonly Dictionary<AudioSource, SourceVoice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = [];
    private readonly short[] streamBuffer = new short[StreamFrames];
    private long frame;
    private bool paused;
    private float effectsVolume = 1f, musicVolume = 1f;

    private float Mix(AudioClip? clip) => DesktopSettings.IsMusic(clip) ? musicVolume : effectsVolume;

    public AudioBridge(bool deviceReady)
    {
        ready = deviceReady && Raylib.IsAudioDeviceReady();
        // Must come before the first LoadAudioStream, since raylib applies this size only to
        // streams made afterwards.
        if (ready)
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public bool Ready => ready;

    /// <summary>Sounds started since the program began (one-shots and sources), for the log and tests.</summary>
    public int Started { get; private set; }

    /// <summary>
    /// Sends the engine's sounds out, each scaled by the player's effects or music volume. While
    /// <paramref name="held"/> (the window is in the background) everything is paused and no one-shot starts.
    /// </summary>
    public void Sync(AudioSystem audio, Vector3 listener, bool held = false)
    {
        if (!ready)
        {
            audio.ClearOneShots();
            return;
        }
        // Advanced before Follow stamps the voices, so that StopVanished can tell an old stamp
        // from this frame's.
        frame++;
        effectsVolume = DesktopSettings.EffectsVolume;
        musicVolume = DesktopSettings.MusicVolume;
        bool paused = audio.Paused || held;
        var sources = audio.ActiveSources;
        for (int i = 0; i < sources.Count; i++)
            Follow(sources[i], paused);
        StopVanished();

        if (!paused)
        {
            var shots = audio.PendingOneShots;
            for (int i = 0; i < shots.Count; i++)
                PlayOnce(shots[i], listener);
        }
        // One-shots asked for during a pause are dropped here, not saved up to burst out together
        // on resuming.
        audio.ClearOneShots();
        this.paused = paused;
    }

    private void Follow(AudioSource source, bool paused)
    {
        if (!voices.TryGetValue(source, out var v))
            voices[source] = v = new SourceVoice();
        v.SeenFrame = frame;

        var clip = source.Clip;
        bool wantStream = source.Loop;
        // A loop needs a stream and a single run needs an alias, so switching Loop rebuilds the
        // voice just as a new clip does.
        if (!ReferenceEquals(clip, v.Clip) || wantStream != v.Streaming)
        {
            Release(v);
            v.Clip = clip;
            v.Streaming = wantStream;
            v.PlayCount = -1;
            // Upload also vets the clip for streaming: with no samples or a rate of zero it
            // returns null, no stream is made, and the buffer check further down returns early.
            if (clip is not null && Upload(clip) is { } cs)
            {
                if (wantStream)
                    v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
                else if (Raylib.IsSoundValid(cs.Sound))
                    v.Alias = Raylib.LoadSoundAlias(cs.Sound);
            }
        }
        if (clip is null)
            return;

        bool shouldPlay = source.IsPlaying;
        bool restart = source.PlayCount != v.PlayCount;
        // Taken over at once, so one change of the count makes one start and not one in every
        // frame.
        v.PlayCount = source.PlayCount;
        // Zero and negative pitches are not passed on: -1 plays as 1, and 0 plays as 0.05.
        float pitch = MathF.Max(0.05f, MathF.Abs(source.Pitch));
        float volume = source.Mute ? 0f : source.Volume * Mix(clip);

        if (v.Streaming)
        {
            if (v.Stream.Buffer == IntPtr.Zero)
                return;
            if (pitch != v.Pitch)
                Raylib.SetAudioStreamPitch(v.Stream, pitch);
            if (volume != v.Volume)
                Raylib.SetAudioStreamVolume(v.Stream, volume);
            if (shouldPlay && (restart || !v.Playing))
            {
                // A new count begins at sample 0; a source that merely plays again goes on from
                // where the cursor stopped.
                if (restart)
                    v.Cursor = 0;
                Feed(v);
                Raylib.PlayAudioStream(v.Stream);
                v.Playing = true;
                Started++;
            }
            else if (!shouldPlay && v.Playing)
            {
                Raylib.StopAudioStream(v.Stream);
                v.Playing = false;
            }
            if (v.Playing)
            {
                Pause(v, paused);
                // raylib reports true while any of the stream's buffers is used up, so this
                // refills until none is. The loop ends because a clip without samples never gets a
                // stream, and so Feed writes on each pass.
                while (Raylib.IsAudioStreamProcessed(v.Stream))
                    Feed(v);
            }
        }
        else
        {
            if (!Raylib.IsSoundValid(v.Alias))
                return;
            if (pitch != v.Pitch)
                Raylib.SetSoundPitch(v.Alias, pitch);
            if (volume != v.Volume)
                Raylib.SetSoundVolume(v.Alias, volume);
            // Only a new count starts a one-off sound. Playing stays true after the clip has run
            // out, until the source itself reports that it stopped.
            if (shouldPlay && restart)
            {
                Raylib.PlaySound(v.Alias);
                v.Playing = true;
                // PlaySound starts the alias unpaused, so the flag must say so; during a pause the
                // Pause call below then halts it within the same frame.
                v.Paused = false;
                Started++;
            }
            else if (!shouldPlay && v.Playing)
            {
                Raylib.StopSound(v.Alias);
                v.Playing = false;
            }
            if (v.Playing)
                Pause(v, paused);
        }
        v.Pitch = pitch;
        v.Volume = volume;
    }

    private static void Pause(SourceVoice v, bool paused)
    {
        if (paused == v.Paused)
            return;
        v.Paused = paused;
        if (v.Streaming)
        {
            if (paused)
                Raylib.PauseAudioStream(v.Stream);
            else
                Raylib.ResumeAudioStream(v.Stream);
        }
        else if (paused)
        {
            Raylib.PauseSound(v.Alias);
        }
        else
        {
            Raylib.ResumeSound(v.Alias);
        }
    }

    /// <summary>Copies the next stretch of the looping clip into the stream.</summary>
    private void Feed(SourceVoice v)
    {
        var samples = v.Clip!.Samples;
        if (samples.Length == 0)
            return;
        for (int i = 0; i < streamBuffer.Length; i++)
        {
            // The cursor wraps inside the buffer, which is what closes the gap. With 3000 samples,
            // the first call copies 0 to 2047; the second copies the remaining 952, then 1096 from
            // the start, and leaves the cursor at 1096.
            streamBuffer[i] = ToPcm(samples[v.Cursor]);
            if (++v.Cursor >= samples.Length)
                v.Cursor = 0;
        }
        fixed (short* p = streamBuffer)
            Raylib.UpdateAudioStream(v.Stream, p, streamBuffer.Length);
    }

    private void PlayOnce(OneShot shot, Vector3 listener)
    {
        if (Upload(shot.Clip) is not { } cs)
            return;
        ref Sound voice = ref cs.Voices[cs.NextVoice];
        cs.NextVoice = (cs.NextVoice + 1) % VoicesPerClip;
        if (!Raylib.IsSoundValid(voice))
            return;
        float volume = shot.Volume * Mix(shot.Clip);
        if (shot.Source is null)
        {
            // Only a shot without a source fades, in a straight line: half volume at 125 from the
            // listener, silence from 250 on.
            float d = Vector3.Distance(shot.Position, listener);
            volume *= Math.Clamp(1f - d / HearingDistance, 0f, 1f);
        }
        else if (shot.Source.Mute)
        {
            volume = 0f;
        }
        if (volume <= 0.001f)
            return;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, shot.Source is { } s ? MathF.Max(0.05f, MathF.Abs(s.Pitch)) : 1f);
        Raylib.PlaySound(voice);
        Started++;
    }

    /// <summary>The clip as a raylib sound (made once, kept on the clip) with its one-shot voices.</summary>
    private ClipSound? Upload(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound known)
            return known;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
            return null;
        var wave = new Wave
        {
            SampleCount = (uint)clip.Samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = Raylib.MemAlloc((uint)(clip.Samples.Length * sizeof(short))),
        };
        var pcm = new Span<short>(wave.Data, clip.Samples.Length);
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = ToPcm(clip.Samples[i]);
        // raylib copies the samples into the sound, so the wave can be freed at once. Its data
        // came from MemAlloc because UnloadWave frees it with raylib's own allocator.
        var cs = new ClipSound { Sound = Raylib.LoadSoundFromWave(wave) };
        Raylib.UnloadWave(wave);
        if (Raylib.IsSoundValid(cs.Sound))
        {
            for (int i = 0; i < VoicesPerClip; i++)
                cs.Voices[i] = Raylib.LoadSoundAlias(cs.Sound);
        }
        // Stored even when raylib refused the sound, so such a clip is not converted again on each
        // request; callers check IsSoundValid before playing.
        clip.BackendHandle = cs;
        clips.Add(clip);
        return cs;
    }

    /// <summary>
    /// 0.5 becomes 16383, and both 1 and 1.7 become 32767; without the clamp, samples beyond 1
    /// would not fit a short.
    /// </summary>
    private static short ToPcm(float sample) => (short)(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    private void StopVanished()
    {
        gone.Clear();
        foreach (var (source, v) in voices)
            if (v.SeenFrame != frame)
                gone.Add(source);
        foreach (var source in gone)
        {
            Release(voices[source]);
            voices.Remove(source);
        }
    }

    private static void Release(SourceVoice v)
    {
        // The guards let this run on a voice that holds a stream, an alias or neither.
        if (v.Stream.Buffer != IntPtr.Zero)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        if (Raylib.IsSoundValid(v.Alias))
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        v.Stream = default;
        v.Alias = default;
        v.Playing = false;
        v.Paused = false;
        v.Pitch = v.Volume = float.NaN;
    }

    public void Dispose()
    {
        if (!ready)
            return;
        // Source aliases go first, then the one-shot aliases, and last the sound whose samples
        // they share.
        foreach (var v in voices.Values)
            Release(v);
        voices.Clear();
        foreach (var clip in clips)
        {
            if (clip.BackendHandle is not ClipSound cs)
                continue;
            foreach (var voice in cs.Voices)
                if (Raylib.IsSoundValid(voice))
                    Raylib.UnloadSoundAlias(voice);
            if (Raylib.IsSoundValid(cs.Sound))
                Raylib.UnloadSound(cs.Sound);
            // Cleared so that a clip outliving this bridge does not offer an unloaded sound to the
            // next one.
            clip.BackendHandle = null;
        }
        clips.Clear();
    }
}
