using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>How a surface looks: a colour, an optional texture, how much it glows.</summary>
public sealed class Material
{
    public Material(Color color, Texture2D? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public Color Color { get; set; }
    public Texture2D? Texture { get; set; }

    /// <summary>0 = lit normally, 1 = shows its colour at full brightness (lamps, lit windows).</summary>
    public float Emission { get; set; }

    /// <summary>Texture repeats per unit of the mesh's texture coordinates.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;
}
