using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// The desktop's rows of the settings dialog: the effects and music volume sliders, the full-screen switch,
/// the switch that pauses the game while its window is in the background and the ghost's switch. Each change is stored at once.
/// </summary>
public class MenuDesktopSettings : Component
{
    /// <summary>The menu's settings card, where the rows go.</summary>
    public const string CardName = "SettingsCard";

    /// <summary>The card's close button: the rows follow it, so the keyboard reaches them next.</summary>
    public const string CloseButtonName = "SettingsCloseButton";

    // ----- set by Build -----
    public Slider effects = null!;
    public Slider music = null!;
    public Button fullscreen = null!;
    public Button pauseInBackground = null!;
    public Button ghost = null!;

    private bool shown;

    /// <summary>
    /// Builds the rows in a column on the right of the settings card: two volumes and two switches, placed
    /// right after the close button among the card's widgets (drawn and reached by Tab in that order).
    /// </summary>
    public static MenuDesktopSettings Build(SceneObject card)
    {
        int before = card.Transform.ChildCount;
        var rows = BuildRows(card);
        int at = card.Transform.Find(CloseButtonName)?.SiblingIndex + 1 ?? before;
        for (int i = before; i < card.Transform.ChildCount; i++)
            card.Transform.GetChild(i).SetSiblingIndex(at++);
        return rows;
    }

    private static MenuDesktopSettings BuildRows(SceneObject card)
    {
        const float x = 760, right = 1130;
        var rows = card.AddComponent<MenuDesktopSettings>();
        var rule = UiKit.Placed<Panel>(card.Transform, "SettingsColumnRule", 0, 0, x - 30, 120, 2, 320);
        rule.Color = Palette.SlateDark;

        Slider Volume(string key, string title, float y, Action<float> changed)
        {
            UiKit.Label(card.Transform, key + "Label", title, 30, Palette.Text, TextAlign.Left, 0, 0, x, y, 140, 64);
            var slider = UiKit.Placed<Slider>(card.Transform, key + "Slider", 0, 0, x + 150, y + 18, right - x - 150, 28);
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.FillColor = Palette.Teal;
            slider.ValueChanged += changed;
            return slider;
        }

        Button Switch(string key, string title, float y, Action toggle)
        {
            UiKit.Label(card.Transform, key + "Label", title, 28, Palette.Text, TextAlign.Left, 0, 0, x, y, 240, 64);
            return UiKit.Button(card.Transform, key + "Switch", "OFF", 0, 0, right - 110, y + 4, 110, 56,
                Palette.SlateDark, Palette.Slate, 26, toggle);
        }

        rows.effects = Volume("Effects", "Effects", 120, rows.EffectsChanged);
        rows.music = Volume("Music", "Music", 200, rows.MusicChanged);
        rows.fullscreen = Switch("Fullscreen", "Full screen", 290, rows.ToggleFullscreen);
        rows.pauseInBackground = Switch("PauseInBackground", "Pause in background", 370, rows.TogglePauseInBackground);
        rows.ghost = Switch("Ghost", "Race your best run", 450, rows.ToggleGhost);
        return rows;
    }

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
        Caption(ghost, GhostSetting.IsOn);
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

    public void ToggleGhost()
    {
        GhostSetting.Toggle();
        Caption(ghost, GhostSetting.IsOn);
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
