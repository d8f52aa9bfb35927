using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Holds the flight sound; the flying car drives its pitch and mute flag.</summary>
public class FlySoundController : Component
{
    public enum SoundState
    {
        moving,
        hovering,
        driving,
    }

    public static FlySoundController? flySoundControllerScript;

    /// <summary>The flight sound, playing its clip by itself in a loop.</summary>
    public AudioSource? flyingSoundAudioSource;

    private static readonly List<AudioSource> Sources = new();

    protected override void OnFirstFrame() => flySoundControllerScript = GetComponent<FlySoundController>();

    // Kept registered, a destroyed holder would keep its whole scene alive after the scene is gone.
    protected override void OnDestroyed()
    {
        if (flySoundControllerScript == this)
            flySoundControllerScript = null;
    }

    /// <summary>"Sound" 0 unmutes every audio source in the scene, 1 mutes them all, anything else changes nothing.</summary>
    public static void ApplySoundPreference()
    {
        int sound = Prefs.GetInt(PrefKeys.Sound, 0);
        if (sound != 0 && sound != 1)
            return;
        Sources.Clear();
        SceneObject.FindComponents(Sources);
        for (int i = 0; i < Sources.Count; i++)
            Sources[i].Mute = sound == 1;
        Sources.Clear();
    }

    /// <summary>The flight sound's step for this frame, on the registered holder's source.</summary>
    public static void Step(SoundState state, float dt)
    {
        var s = flySoundControllerScript!.flyingSoundAudioSource!;
        float p = s.Pitch;
        switch (state)
        {
            case SoundState.moving:
                s.Pitch = Lerp(p, 0.8f, 0.2f);
                break;
            case SoundState.hovering:
                s.Pitch = Lerp(p, 0.6f, 0.2f);
                break;
            default:
                if (p > 0.1f)
                {
                    s.Pitch = Lerp(p, 0f, dt);
                }
                else if (!s.Mute)
                {
                    s.Pitch = 0f;
                    s.Mute = true;
                }
                break;
        }
    }

    /// <summary>Take-off: the flight sound is heard again.</summary>
    public static void Unmute() => flySoundControllerScript!.flyingSoundAudioSource!.Mute = false;

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
