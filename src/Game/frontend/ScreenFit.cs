using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Every canvas of the game shows at least its whole reference area (1280 x 720) on any window: a window
/// wider than 16:9 scales by its height, a narrower one by its width, so nothing anchored to opposite edges
/// ever closes in on each other. With the window no smaller than <see cref="MinWidth"/> x
/// <see cref="MinHeight"/> (a scale of 0.75) the smallest text of the game, 21 units, stays above 12 px.
/// </summary>
public static class ScreenFit
{
    public const int MinWidth = 960;
    public const int MinHeight = 540;

    /// <summary>Sets how each canvas matches the screen; run whenever the screen size may have changed.</summary>
    public static void Apply(UiSystem ui)
    {
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var r = c.ReferenceResolution;
            c.MatchWidthOrHeight = ui.ScreenWidth * r.Y >= ui.ScreenHeight * r.X ? 1f : 0f;
        }
    }
}
