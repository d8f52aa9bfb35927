using System.Numerics;
using FlyingCar.Engine;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// Draws the 3D world at a scale of the window: at full size straight onto the screen, as always; smaller into a
/// render target of that scale (one kept for each step of <see cref="ResolutionScaler.Steps"/>, made when first
/// needed and again when the window's size changes), which is then stretched over the whole window with bilinear
/// filtering. Whatever is drawn after it (the HUD) goes onto the screen at full size.
/// </summary>
internal sealed class ScaledWorld : IDisposable
{
    private readonly RenderTexture2D[] targets = new RenderTexture2D[ResolutionScaler.Steps.Length];
    private int madeForWidth, madeForHeight;

    /// <summary>The size in pixels the world was last drawn at.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The target's size at <paramref name="scale"/> of a window: at least a pixel each way.</summary>
    public static (int Width, int Height) SizeAt(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Draws the world into the window of <paramref name="width"/> x <paramref name="height"/> at step <paramref name="step"/>.</summary>
    public void Draw(WorldRenderer world, GameEngine engine, int width, int height, int step)
    {
        if (step <= 0 || width <= 0 || height <= 0)
        {
            Width = width;
            Height = height;
            world.Draw(engine, width, height);
            return;
        }
        step = Math.Min(step, targets.Length - 1);
        if (width != madeForWidth || height != madeForHeight)
        {
            Release();
            madeForWidth = width;
            madeForHeight = height;
        }
        var (w, h) = SizeAt(width, height, ResolutionScaler.Steps[step]);
        if (targets[step].Id == 0)
        {
            targets[step] = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(targets[step].Texture, TextureFilter.Bilinear);
        }
        var target = targets[step];
        Width = w;
        Height = h;
        Raylib.BeginTextureMode(target);
        world.Draw(engine, w, h);
        Raylib.EndTextureMode();
        // Copied as it is: see-through parts of the world left the target's alpha below one, and blending would let
        // the screen's old picture through there.
        Rlgl.DisableColorBlend();
        // A render target's rows run bottom up: a negative height turns it the right way.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f,
            Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The target of a step, for reading back what was drawn into it (none at full size, or before it was needed).</summary>
    internal RenderTexture2D? Target(int step) => step > 0 && step < targets.Length && targets[step].Id != 0 ? targets[step] : null;

    private void Release()
    {
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i].Id != 0)
                Raylib.UnloadRenderTexture(targets[i]);
            targets[i] = default;
        }
    }

    public void Dispose() => Release();
}
