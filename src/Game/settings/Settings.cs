namespace FlyingCar.Game;

/// <summary>The choices the typed settings come in, in the order the dialog steps through them.</summary>
public enum FrameCap { Fps30, Fps60, Fps120, Off }

public enum UiScale { Percent100, Percent125, Percent150 }

public enum CameraDistance { Near, Normal, Far }

/// <summary>Which of a text's two lines, English and Chinese, comes first in the UI and the briefings.</summary>
public enum UiLanguage { EnglishFirst, ChineseFirst }

/// <summary>
/// Every choice setting the player can change, with its key, its words and its default. All keys start
/// "desktop." (the ghost's "records.", beside the best times it races), so they never meet one of the game's own ten. The volumes are sliders and live in
/// <see cref="PrefKeys"/> with the older desktop keys; the game's own "Sound" and "control" stay the game's.
/// </summary>
public static class Settings
{
    private static readonly (string, string)[] OffOn = [("off", "OFF"), ("on", "ON")];
    private static readonly (string, string)[] OffOnNumbers = [("0", "OFF"), ("1", "ON")];

    public static readonly ChoiceSetting Language = new(0, "desktop.language", "Language", SettingsPage.Game, 0, false,
        [("en", "English first"), ("zh", "Chinese first")]);

    public static readonly ChoiceSetting CameraDistance = new(1, "desktop.cameraDistance", "Camera distance",
        SettingsPage.Game, 1, false, [("near", "Near"), ("normal", "Normal"), ("far", "Far")]);

    public static readonly ChoiceSetting PauseInBackground = new(2, PrefKeys.PauseInBackground,
        "Pause in background", SettingsPage.Game, 1, true, OffOnNumbers);

    public static readonly ChoiceSetting Fullscreen = new(3, PrefKeys.Fullscreen, "Full screen",
        SettingsPage.Display, 0, true, OffOnNumbers);

    public static readonly ChoiceSetting FrameCap = new(4, "desktop.frameCap", "Frame-rate cap", SettingsPage.Display, 1,
        false, [("30", "30 fps"), ("60", "60 fps"), ("120", "120 fps"), ("off", "Off")]);

    public static readonly ChoiceSetting Vsync = new(5, "desktop.vsync", "Vertical sync", SettingsPage.Display, 1, false,
        OffOn);

    public static readonly ChoiceSetting FrameCounter = new(6, "desktop.frameCounter", "Frame counter",
        SettingsPage.Display, 0, false, OffOn);

    public static readonly ChoiceSetting UiScale = new(7, "desktop.uiScale", "UI scale", SettingsPage.Display, 0, false,
        [("100", "100 %"), ("125", "125 %"), ("150", "150 %")]);

    public static readonly ChoiceSetting ColourBlindMarks = new(8, "desktop.colourBlindMarks", "Colour-blind-safe marks",
        SettingsPage.Accessibility, 0, false, OffOn);

    public static readonly ChoiceSetting LessFlashing = new(9, "desktop.lessFlashing", "Less flashing",
        SettingsPage.Accessibility, 0, false, OffOn);

    /// <summary>Whether a see-through copy of the best run flies beside the car; kept with the best times.</summary>
    public static readonly ChoiceSetting Ghost = new(10, GhostSetting.Key, "Race your best run", SettingsPage.Game, 1, true,
        OffOnNumbers);

    /// <summary>
    /// Whether the 3D world is drawn smaller when frames run over their time, and stretched to the window. Off here;
    /// a desktop program drawing on a software renderer makes On its default (<see cref="PlayerSettings.UseDefault"/>).
    /// </summary>
    public static readonly ChoiceSetting DynamicResolution = new(11, "desktop.dynamicResolution", "Dynamic resolution",
        SettingsPage.Display, 0, false, OffOn);

    /// <summary>Every choice setting, each at its <see cref="ChoiceSetting.Id"/>.</summary>
    public static readonly IReadOnlyList<ChoiceSetting> All =
    [
        Language, CameraDistance, PauseInBackground, Fullscreen, FrameCap, Vsync, FrameCounter, UiScale,
        ColourBlindMarks, LessFlashing, Ghost, DynamicResolution,
    ];
}
