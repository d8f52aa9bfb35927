namespace FlyingCar.Engine;

/// <summary>A light: the sun (directional, along the object's forward axis) or a point light with a range.</summary>
public sealed class Light : Component, IJoinOrdered
{
    private int joinIndex = -1;
    int IJoinOrdered.JoinIndex { get => joinIndex; set => joinIndex = value; }

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    protected internal override void OnActivated() => SceneObject.Engine.Rendering.Add(this);
    protected internal override void OnDeactivated() => SceneObject.Engine.Rendering.Remove(this);
}
