using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// The screen canvas: widgets below it are laid out in reference units and scaled with the window,
/// blending between matching the width (0) and the height (1).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher orders draw on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// The scale of reference units on a screen of this size. It takes two logarithms and a power, and HUD
    /// widgets ask for it every frame, so the last answer is kept until the screen size or the settings change.
    /// </summary>
    public float ScaleFor(float screenW, float screenH)
    {
        var reference = ReferenceResolution;
        float match = MatchWidthOrHeight;
        if (!hasScale || screenW != scaleWidth || screenH != scaleHeight || reference != scaleReference || match != scaleMatch)
        {
            float lw = MathF.Log2(screenW / reference.X);
            float lh = MathF.Log2(screenH / reference.Y);
            scale = MathF.Pow(2f, lw + (lh - lw) * match);
            (scaleWidth, scaleHeight, scaleReference, scaleMatch, hasScale) = (screenW, screenH, reference, match, true);
        }
        return scale;
    }

    private bool hasScale;
    private float scaleWidth, scaleHeight, scaleMatch, scale;
    private Vector2 scaleReference;

    protected internal override void OnActivated() => SceneObject.Engine.Ui.AddCanvas(this);
    protected internal override void OnDeactivated() => SceneObject.Engine.Ui.RemoveCanvas(this);
}
