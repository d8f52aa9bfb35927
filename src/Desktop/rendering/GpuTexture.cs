using Raylib_cs;
using EngineTexture = FlyingCar.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace FlyingCar.Desktop;

/// <summary>An engine texture on the GPU, re-uploaded when its pixels' version moves on.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private readonly EngineTexture source;
    private int version;

    public GpuTexture(EngineTexture source)
    {
        this.source = source;
        version = source.Version;
        fixed (byte* p = source.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Repeat);
    }

    public RlTexture Texture { get; }

    /// <summary>The cache's frame number when this was last drawn.</summary>
    public long LastUsed { get; set; }

    /// <summary>Held for the current scene: kept however long nothing draws it.</summary>
    public bool Pinned { get; set; }

    public void Refresh()
    {
        if (source.Version == version)
            return;
        version = source.Version;
        fixed (byte* p = source.Pixels)
            Raylib.UpdateTexture(Texture, p);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
