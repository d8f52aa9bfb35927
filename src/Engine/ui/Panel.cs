namespace FlyingCar.Engine;

/// <summary>A plain rectangle that groups widgets; optionally filled with a colour.</summary>
public sealed class Panel : Widget
{
    public Color Color { get; set; } = Color.Clear;
    public float CornerRadius { get; set; }
}
