namespace FlyingCar.Engine;

/// <summary>An image: a sprite tinted by a colour, optionally filled partly (health bars).</summary>
public sealed class Image : Widget
{
    public Image() => TakesPointer = true;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; }

    /// <summary>Share of the image shown, from the left, 0..1.</summary>
    public float FillAmount { get; set; } = 1f;
}
