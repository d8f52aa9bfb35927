using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Places the radar on its object for the screen size, at the radar's start and again whenever the screen
/// changes size (it refits the radar at once, so it never keeps an old place): low in the middle of the screen,
/// between the left and the right button groups, with a small margin below it; its scale makes its edge
/// <see cref="Radar.LowMiddleRange"/> away at any screen width. It must start before the radar (be added first).
/// </summary>
public sealed class RadarPlacement : Component
{
    public Radar? radar;

    private int placedWidth = -1, placedHeight = -1;

    protected override void OnFirstFrame()
    {
        if (radar != null)
            Place(radar);
        (placedWidth, placedHeight) = (Screen.Width, Screen.Height);
    }

    protected override void OnFrame()
    {
        if (radar == null || (Screen.Width == placedWidth && Screen.Height == placedHeight))
            return;
        (placedWidth, placedHeight) = (Screen.Width, Screen.Height);
        Place(radar);
        radar.Fit();
    }

    /// <summary>Anchors <paramref name="radar"/> low in the middle for the screen as it is now.</summary>
    public static void Place(Radar radar)
    {
        float w = Screen.Width, h = Screen.Height;
        float size = radar.mapSizePercent * w / 130f;
        radar.radarLocation = Radar.radarLocationValues.custom;
        // The face's top left corner is 1/2.3 of its size up and left of the anchor.
        float margin = 0.012f * h;
        radar.mapCenterCustom = new Vector2(w * 0.5f - size * 0.5f + size / 2.3f, h - margin - size + size / 2.3f);
        radar.mapScale = size * 0.5f / Radar.LowMiddleRange;
    }
}
