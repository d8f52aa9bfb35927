using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The menu's steering switch: shows the stored "control" ("tilt" or "button") on the switch and toggles it.
/// Any other stored text stays as it is and leaves the picture alone.
/// </summary>
internal sealed class MenuSteering
{
    private readonly mainmenu menu;

    public MenuSteering(mainmenu menu) => this.menu = menu;

    /// <summary>The switch's picture for the stored mode, as the settings dialog opens.</summary>
    public void ShowStored()
    {
        string control = Prefs.GetString(PrefKeys.Control);
        if (control == PrefKeys.ControlButton)
            SwitchPicture.Show(menu.Control, menu.Button);
        else if (control == PrefKeys.ControlTilt)
            SwitchPicture.Show(menu.Control, menu.Tilt);
    }

    /// <summary>Switches between buttons and tilt, saves, and logs the mode now stored.</summary>
    public void Toggle()
    {
        string control = Prefs.GetString(PrefKeys.Control);
        if (control == PrefKeys.ControlButton)
        {
            Prefs.SetString(PrefKeys.Control, PrefKeys.ControlTilt);
            SwitchPicture.Show(menu.Control, menu.Tilt);
        }
        else if (control == PrefKeys.ControlTilt)
        {
            Prefs.SetString(PrefKeys.Control, PrefKeys.ControlButton);
            SwitchPicture.Show(menu.Control, menu.Button);
        }
        ProgressBank.Save();
        Log.Info(Prefs.GetString(PrefKeys.Control));
    }
}
