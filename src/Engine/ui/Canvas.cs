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

    public float ScaleFor(float screenW, float screenH)
    {
        float lw = MathF.Log2(screenW / ReferenceResolution.X);
        float lh = MathF.Log2(screenH / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight);
    }

    protected internal override void OnActivated() => SceneObject.Engine.Ui.AddCanvas(this);
    protected internal override void OnDeactivated() => SceneObject.Engine.Ui.RemoveCanvas(this);
}
