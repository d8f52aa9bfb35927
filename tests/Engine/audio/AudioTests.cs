/*
 * Drives audio sources through a headless engine at the fixture's default of 60 frames a second
 * and reads back the active sources, queued one-shots and playback time. The first test is one
 * sequence whose stages build on each other: wake, queueing, pause, resume, switching off. The
 * second changes the engine's list before muting.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Audio sources and one-shots, the global pause and the list of active sources.</summary>
public class AudioTests
{
    [Fact]
    public void Audio_queues_one_shots_drops_them_while_paused_and_lists_active_sources()
    {
        using var fx = new EngineFixture();
        var clip = ClipSynth.Tone("beep", 0.2f, 440, 880);
        fx.Scene(_ =>
        {
            var a = new SceneObject("a").AddComponent<AudioSource>();
            a.Clip = clip;
            a.Loop = true;
            a.PlaysOnWake = true;
            var b = new SceneObject("b").AddComponent<AudioSource>();
            b.Clip = clip;
            var off = new SceneObject("off").AddComponent<AudioSource>();
            off.SceneObject.SetActive(false);
        });
        var a = fx.Host.Get<AudioSource>("a");
        var b = fx.Host.Get<AudioSource>("b");
        var active = new List<AudioSource>();
        fx.Engine.Audio.GetActiveSources(active);
        // Source b is listed although nothing has called Play on it, while "off" is missing
        // because its object is inactive.
        Assert.Equal(new[] { a, b }, active);
        Assert.True(a.IsPlaying);

        b.PlayOnce(clip, 0.5f);
        // A one-shot at a place joins the same queue as one from a source, which makes the count
        // 2.
        AudioSource.PlayOnceAt(clip, new Vector3(1, 2, 3));
        Assert.Equal(2, fx.Engine.Audio.PendingOneShots.Count);
        Assert.Equal(0.5f, fx.Engine.Audio.PendingOneShots[0].Volume);
        // Emptied here so that the check after the pause can only be about the one-shot requested
        // while paused.
        fx.Engine.Audio.ClearOneShots();

        AudioPause.Active = true;
        float t = a.PlaybackTime;
        b.PlayOnce(clip);
        fx.Step(10);
        Assert.Empty(fx.Engine.Audio.PendingOneShots);
        Assert.Equal(t, a.PlaybackTime);
        AudioPause.Active = false;
        // 30 frames are half a second, long enough for the clip to run out, as b shows below.
        fx.Step(30);
        Assert.True(a.IsPlaying); // a looping source goes round
        b.Play();
        fx.Step(30);
        Assert.False(b.IsPlaying); // a one-time source ends with its clip

        a.SceneObject.SetActive(false);
        active.Clear();
        fx.Engine.Audio.GetActiveSources(active);
        Assert.Equal(new[] { b }, active);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Muting_all_reaches_every_source_on_an_active_object_across_the_gaps_left_by_leavers(bool mute)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ =>
        {
            // Starts each source at the opposite value, so one that MuteAll misses stands out.
            for (int i = 0; i < 5; i++)
                new SceneObject("s" + i).AddComponent<AudioSource>().Mute = !mute;
        });
        var all = Enumerable.Range(0, 5).Select(i => fx.Host.Get<AudioSource>("s" + i)).ToArray();
        // Two leave from the middle (gaps in the engine's list), one of them after joining again at the end.
        all[1].SceneObject.SetActive(false);
        all[2].SceneObject.SetActive(false);
        all[2].SceneObject.SetActive(true);

        fx.Engine.Audio.MuteAll(mute);

        // Source s1 was off when MuteAll ran and keeps its old value; with mute true the result is
        // true, false, true, true, true.
        Assert.Equal(new[] { mute, !mute, mute, mute, mute }, all.Select(s => s.Mute));
    }
}
