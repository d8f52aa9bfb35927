using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The menu's sound switch: the stored "Sound" (0 on, 1 off) applied to every audio source present and shown
/// on the switch, and the toggle. Any other stored value changes neither the sources nor the picture.
/// </summary>
internal sealed class MenuSound
{
    private readonly mainmenu menu;
    private readonly List<AudioSource> sources = new();

    public MenuSound(mainmenu menu) => this.menu = menu;

    /// <summary>At the menu's start: mutes or unmutes every source as stored and shows the matching picture.</summary>
    public void ApplyStored()
    {
        CollectAudioSources();
        int s = Prefs.GetInt(PrefKeys.Sound);
        if (s == 0)
        {
            SetMuted(false);
            SwitchPicture.Show(menu.sound, menu.soundon);
        }
        else if (s == 1)
        {
            SetMuted(true);
            SwitchPicture.Show(menu.sound, menu.soundoff);
        }
    }

    /// <summary>Switches the sound off or on for every audio source present; not saved here.</summary>
    public void Toggle()
    {
        CollectAudioSources();
        int s = Prefs.GetInt(PrefKeys.Sound);
        if (s == 0)
        {
            Prefs.SetInt(PrefKeys.Sound, 1);
            SetMuted(true);
            SwitchPicture.Show(menu.sound, menu.soundoff);
        }
        else if (s == 1)
        {
            Prefs.SetInt(PrefKeys.Sound, 0);
            SetMuted(false);
            SwitchPicture.Show(menu.sound, menu.soundon);
        }
    }

    private void CollectAudioSources()
    {
        sources.Clear();
        SceneObject.FindComponents(sources);
    }

    private void SetMuted(bool muted)
    {
        for (int i = 0; i < sources.Count; i++)
            sources[i].Mute = muted;
    }
}
