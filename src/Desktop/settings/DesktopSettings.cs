using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// The desktop's own settings in the preference store: effects and music volume, full screen, and pausing
/// while the window is in the background. The settings dialog writes them; the program reads them each frame.
/// </summary>
public static class DesktopSettings
{
    /// <summary>Effects volume, 0..1.</summary>
    public static float EffectsVolume => Percent(PrefKeys.EffectsVolume);

    /// <summary>Music volume, 0..1.</summary>
    public static float MusicVolume => Percent(PrefKeys.MusicVolume);

    public static bool Fullscreen => Prefs.GetInt(PrefKeys.Fullscreen, 0) == 1;

    public static bool PauseInBackground => Prefs.GetInt(PrefKeys.PauseInBackground, 1) != 0;

    /// <summary>True for the clips that are music (the menu's tune); every other clip is an effect.</summary>
    public static bool IsMusic(AudioClip? clip) => clip is not null && MenuArt.IsMusic(clip);

    /// <summary>The volume setting that applies to a clip, 0..1.</summary>
    public static float VolumeFor(AudioClip? clip) => IsMusic(clip) ? MusicVolume : EffectsVolume;

    public static void SetVolume(string key, float fraction)
    {
        Prefs.SetInt(key, (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * 100f));
        Prefs.Flush();
    }

    public static void SetFlag(string key, bool on)
    {
        Prefs.SetInt(key, on ? 1 : 0);
        Prefs.Flush();
    }

    private static float Percent(string key) => Math.Clamp(Prefs.GetInt(key, 100), 0, 100) / 100f;
}
