namespace FlyingCar.Engine;

/// <summary>A sprite: a texture (or none, for a flat colour) shown by an image widget.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D? texture = null)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture2D? Texture { get; }
    public override string ToString() => Name;
}
