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

    public Color Color
    {
        get => color;
        set { color = value; Edited(); }
    }

    public Texture2D? Texture
    {
        get => texture;
        set { texture = value; Edited(); }
    }

    /// <summary>0 = lit normally, 1 = shows its colour at full brightness (lamps, lit windows).</summary>
    public float Emission
    {
        get => emission;
        set { emission = value; Edited(); }
    }

    /// <summary>Texture repeats per unit of the mesh's texture coordinates.</summary>
    public Vector2 Tiling
    {
        get => tiling;
        set { tiling = value; Edited(); }
    }

    private Color color;
    private Texture2D? texture;
    private float emission;
    private Vector2 tiling = Vector2.One;

    /// <summary>
    /// The rendering state whose static renderer last took this material: its edits then ask for the static geometry
    /// to be merged again. Held weakly: a shared material must not keep a finished engine alive.
    /// </summary>
    internal WeakReference<RenderingState>? StaticUser { get; set; }

    private void Edited() => RenderingState.EditedFor(StaticUser);
}
