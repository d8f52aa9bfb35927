using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A canvas's scale for a screen size, worked out again only when the screen, the canvas or its reference
/// settings changed (the scale takes two logarithms and a power, and a HUD reads it every frame).
/// </summary>
internal struct CanvasScaleCache
{
    private Canvas? canvas;
    private float width, height, match, scale;
    private Vector2 reference;

    public float For(Canvas c, float screenWidth, float screenHeight)
    {
        var res = c.ReferenceResolution;
        float m = c.MatchWidthOrHeight;
        if (!ReferenceEquals(c, canvas) || screenWidth != width || screenHeight != height || res != reference || m != match)
        {
            scale = c.ScaleFor(screenWidth, screenHeight);
            canvas = c;
            width = screenWidth;
            height = screenHeight;
            reference = res;
            match = m;
        }
        return scale;
    }
}
