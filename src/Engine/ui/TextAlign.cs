namespace FlyingCar.Engine;

/// <summary>Where a text label sits inside its rectangle.</summary>
public enum TextAlign
{
    TopLeft, TopCenter, TopRight,
    Left, Center, Right,
    BottomLeft, BottomCenter, BottomRight,
}
