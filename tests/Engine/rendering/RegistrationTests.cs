/*
 * Drives scene objects and particle effects through an EngineFixture and compares the engine's
 * lists and counts with a model kept by the test. The first test switches random objects on and
 * off and mirrors each switch in a plain list. The second puts one effect through a named life
 * beside another that plays throughout, then checks which of them still age. In both, changes are
 * made first and frames stepped before the engine is read.
 */
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>
/// Renderers, lights, effects and sound sources join the engine's lists when their objects switch on and leave
/// when they switch off; the lists keep the order of joining (the renderer draws in it), however many come and go.
/// </summary>
public class RegistrationTests
{
    [Theory]
    // Read often, and read seldom (so many leave between two reads).
    [InlineData(1, 40, 3)]
    [InlineData(2, 400, 7)]
    [InlineData(3, 3000, 500)]
    public void Switching_objects_on_and_off_keeps_the_lists_in_joining_order(int seed, int switches, int readOneIn)
    {
        // Keeps all sixty objects, on or off, so that one switched off can be picked again; the
        // engine's lists hold just those that are on.
        var objects = new List<SceneObject>();
        using var fx = new EngineFixture().Scene(_ =>
        {
            for (int i = 0; i < 60; i++)
            {
                var o = new SceneObject("o" + i);
                o.AddComponent<MeshRenderer>();
                o.AddComponent<Light>();
                o.AddComponent<AudioSource>();
                o.AddComponent<ParticleEffect>().PlaysOnWake = false;
                o.AddComponent<Camera>();
                // Tags objects 3, 13, 23, 33, 43 and 53, so the expected main camera changes as
                // these go off and rejoin at the end.
                if (i % 10 == 3)
                    o.Tag = "MainCamera";
                objects.Add(o);
            }
        });
        var expected = new List<SceneObject>(objects);
        // One seeded generator picks both the objects and the moments of reading, so a failing
        // case repeats exactly.
        var random = new Random(seed);
        for (int n = 0; n < switches; n++)
        {
            var o = objects[random.Next(objects.Count)];
            bool on = !o.ActiveSelf;
            o.SetActive(on);
            // An object switched back on joins at the end and does not return to its old place:
            // with a, b, c on, switching a off and on gives b, c, a.
            if (on)
                expected.Add(o);
            else
                expected.Remove(o);
            // Reads about once in readOneIn switches, and after the last one whatever the draw, so
            // no run ends unchecked.
            if (random.Next(readOneIn) == 0 || n == switches - 1)
            {
                fx.Step();
                Assert.Equal(expected, fx.Engine.Rendering.Renderers.Select(r => r.SceneObject));
                Assert.Equal(expected, fx.Engine.Rendering.Lights.Select(l => l.SceneObject));
                Assert.Equal(expected, fx.Engine.Rendering.Effects.Select(e => e.SceneObject));
                var sources = new List<AudioSource>();
                fx.Engine.Audio.GetActiveSources(sources);
                Assert.Equal(expected, sources.Select(s => s.SceneObject));
                Assert.Equal(expected, fx.Engine.Audio.ActiveSources.Select(s => s.SceneObject));
                // The main camera first: it walks the list as it stands, gaps and all.
                var main = expected.FirstOrDefault(o => o.Tag == "MainCamera") ?? expected.FirstOrDefault();
                Assert.Equal(main, fx.Engine.Rendering.MainCamera?.SceneObject);
                Assert.Equal(expected, fx.Engine.Rendering.Cameras.Select(c => c.SceneObject));
            }
        }
    }

    /// <summary>How an effect starts and ends, and how many effects are left with anything to advance.</summary>
    public static TheoryData<string, int> EffectLives => new()
    {
        { "idle", 0 },
        { "played", 1 },
        { "played twice", 1 },
        { "played then stopped", 0 },
        { "played then ran its time", 0 },
        { "played then switched off", 0 },
        { "played while off, then switched on", 1 },
        { "looping, long after", 1 },
        { "played then made longer", 1 },
        { "played, made to loop, long after", 1 },
        { "made to loop, then to end", 0 },
    };

    /// <summary>
    /// The number with each life is 1 if the effect should still be playing at the end, otherwise
    /// 0. The "idle" life has no case in the switch, so its effect is never played.
    /// </summary>
    [Theory]
    [MemberData(nameof(EffectLives))]
    public void Only_playing_effects_are_advanced_and_each_ages_with_the_scaled_clock(string life, int advanced)
    {
        ParticleEffect effect = null!;
        ParticleEffect other = null!;
        using var fx = new EngineFixture(0.1f).Scene(_ =>
        {
            other = new SceneObject("other").AddComponent<ParticleEffect>();
            // Long enough to outlast every life below, so this effect accounts for the one added
            // to the expected count.
            other.Duration = 100f;
            effect = new SceneObject("effect").AddComponent<ParticleEffect>();
            effect.PlaysOnWake = false;
            effect.Duration = 1f;
            effect.Loop = life.StartsWith("looping");
        });
        fx.Step();
        switch (life)
        {
            case "played": effect.Play(); break;
            case "played twice": effect.Play(); effect.Play(); break;
            case "played then stopped": effect.Play(); fx.Step(); effect.Stop(); break;
            // Fifteen frames of 0.1 s make 1.5 s, past the 1 s duration.
            case "played then ran its time": effect.Play(); fx.Step(15); break;
            case "played then switched off": effect.Play(); effect.SceneObject.SetActive(false); break;
            // Playing while off and then stopping and playing again must leave the effect counted
            // once, neither lost nor doubled.
            case "played while off, then switched on":
                effect.SceneObject.SetActive(false);
                effect.Play();
                effect.SceneObject.SetActive(true);
                effect.Stop();
                effect.Play();
                break;
            case "looping, long after": effect.Play(); fx.Step(25); break;
            // Half a second in, the duration grows; the 15 frames after that pass the old end at 1
            // s, so an end fixed at Play would show here.
            case "played then made longer": effect.Play(); fx.Step(5); effect.Duration = 100f; fx.Step(15); break;
            case "played, made to loop, long after": effect.Play(); fx.Step(5); effect.Loop = true; fx.Step(20); break;
            case "made to loop, then to end":
                effect.Play();
                effect.Loop = true;
                fx.Step(25);
                // With looping off again, 1.5 s is more than one whole duration, so the effect
                // ends wherever in its loop it stood.
                effect.Loop = false;
                fx.Step(15);
                break;
        }
        // Both ages are taken just before three more frames, so the checks measure 0.3 s of ageing
        // and not the life before it.
        float before = effect.Age;
        float otherBefore = other.Age;
        fx.Step(3);
        Assert.Equal(advanced + 1, fx.Engine.Rendering.PlayingEffects);
        Assert.Equal(otherBefore + 0.3f, other.Age, 4);
        Assert.Equal(advanced == 1, effect.IsPlaying);
        // Effects that loop here have a duration of 1 s, so the age wraps at 1: from 0.9 it would
        // go to 0.2. One that has ended must keep its age exactly.
        if (effect.Loop)
            Assert.Equal((before + 0.3f) % 1f, effect.Age, 4);
        else if (advanced == 1)
            Assert.Equal(before + 0.3f, effect.Age, 4);
        else
            Assert.Equal(before, effect.Age);
    }
}
