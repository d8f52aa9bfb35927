using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The desktop's rows of the settings dialog: the effects and music volume sliders, the full-screen switch
/// and the switch that pauses the game while its window is in the background. Each change is stored at once.
/// </summary>
public class MenuDesktopSettings : Component
{
    // ----- set in the scene -----
    public Slider effects = null!;
    public Slider music = null!;
    public Button fullscreen = null!;
    public Button pauseInBackground = null!;

    private bool shown;

    protected override void OnActivated() => Show();

    protected override void OnFirstFrame() => Show();

    /// <summary>Puts the stored settings on the widgets, without storing anything.</summary>
    private void Show()
    {
        shown = false;
        effects.Value = DesktopSettings.EffectsVolume;
        music.Value = DesktopSettings.MusicVolume;
        Caption(fullscreen, DesktopSettings.Fullscreen);
        Caption(pauseInBackground, DesktopSettings.PauseInBackground);
        shown = true;
    }

    public void EffectsChanged(float value)
    {
        if (shown)
            DesktopSettings.SetVolume(PrefKeys.EffectsVolume, value);
    }

    public void MusicChanged(float value)
    {
        if (shown)
            DesktopSettings.SetVolume(PrefKeys.MusicVolume, value);
    }

    public void ToggleFullscreen()
    {
        DesktopSettings.SetFlag(PrefKeys.Fullscreen, !DesktopSettings.Fullscreen);
        Caption(fullscreen, DesktopSettings.Fullscreen);
    }

    public void TogglePauseInBackground()
    {
        DesktopSettings.SetFlag(PrefKeys.PauseInBackground, !DesktopSettings.PauseInBackground);
        Caption(pauseInBackground, DesktopSettings.PauseInBackground);
    }

    /// <summary>A switch reads ON in green or OFF in grey.</summary>
    private static void Caption(Button button, bool on)
    {
        button.Color = on ? Palette.Green : Palette.SlateDark;
        button.PressedColor = on ? Palette.GreenDark : Palette.Slate;
        if (button.SceneObject.GetComponentInChildren<Text>() is { } text)
            text.Content = on ? "ON" : "OFF";
    }
}
