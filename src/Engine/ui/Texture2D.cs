namespace FlyingCar.Engine;

/// <summary>An image in memory (RGBA, 8 bits a channel), usually drawn in code. The backend uploads it once.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Set by the backend: its handle for the uploaded texture.</summary>
    public object? BackendHandle { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        Pixels[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        Pixels[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        Pixels[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>Fills every pixel from a function of (u, v) in 0..1, v down.</summary>
    public static Texture2D Generate(string name, int width, int height, Func<float, float, Color> pixel)
    {
        var t = new Texture2D(name, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, pixel((x + 0.5f) / width, (y + 0.5f) / height));
        return t;
    }
}
