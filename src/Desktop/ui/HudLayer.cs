using System.Numerics;
using FlyingCar.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace FlyingCar.Desktop;

/// <summary>
/// The HUD's widgets that did not change, drawn once into a texture of the screen's size and put on the screen each
/// frame as a few quads. Into the texture the widgets blend as usual in colour while its alpha gathers their coverage
/// (source alpha for colour, one for alpha): the texture then holds the layers' colour premultiplied by their
/// coverage. Copied into a second texture with the colour divided by the coverage, the layer is drawn with the usual
/// alpha blending and gives what the widgets drawn one over the other would, but for rounding to 8 bits. Only the cells
/// of the screen that the cached widgets touch are drawn.
/// </summary>
internal sealed unsafe class HudLayer : IDisposable
{
    /// <summary>The side of a cell of the screen, in pixels: the layer is drawn cell row by cell row, runs of touched cells as one quad.</summary>
    public const int Cell = 16;

    // GL's blend factors and equation (raylib takes them as plain numbers).
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    // Undoes the premultiplying (colour over coverage) where anything was drawn.
    private const string StraightFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);
        }
        """;

    /// <summary>The widgets blended into it, colour premultiplied.</summary>
    private RenderTexture2D gathered;

    /// <summary>The same in straight colour, which the screen takes with the usual alpha blending.</summary>
    private RenderTexture2D target;

    private Shader straight;

    /// <summary>The straight layer read back into a texture of its own, which is what the screen is drawn from.</summary>
    private Raylib_cs.Texture2D plain;
    private int width, height, columns, rows;
    private bool[] cells = [];
    private readonly List<Rectangle> quads = new();

    /// <summary>Pixels the layer's quads cover.</summary>
    public float Area
    {
        get
        {
            float a = 0;
            foreach (var q in quads)
                a += q.Width * q.Height;
            return a;
        }
    }

    /// <summary>Quads the layer is drawn with now.</summary>
    public int Quads => quads.Count;

    /// <summary>Times the layer was built (for tests and the draw benchmark).</summary>
    public long Builds { get; private set; }

    /// <summary>Starts drawing into the layer, cleared, at the screen's size: the widgets drawn until <see cref="EndBuild"/> go into it.</summary>
    public void BeginBuild(int screenWidth, int screenHeight)
    {
        screenWidth = Math.Max(1, screenWidth);
        screenHeight = Math.Max(1, screenHeight);
        if (straight.Id == 0)
            straight = Raylib.LoadShaderFromMemory(null, StraightFragment);
        if (width != screenWidth || height != screenHeight)
        {
            UnloadTargets();
            width = screenWidth;
            height = screenHeight;
            columns = (width + Cell - 1) / Cell;
            rows = (height + Cell - 1) / Cell;
            cells = new bool[columns * rows];
            // The most runs a build can make: every other cell of every row.
            quads.Capacity = Math.Max(quads.Capacity, rows * ((columns + 1) / 2));
        }
        Array.Clear(cells);
        Builds++;
        // The two render targets live only while the layer is built (it is built seldom; they hold 15 MB at 1280x720).
        gathered = Raylib.LoadRenderTexture(width, height);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(gathered);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Marks where a widget drawn into the layer puts pixels.</summary>
    public void Cover(Rect bounds)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.X) / Cell), y0 = Math.Max(0, (int)MathF.Floor(bounds.Y) / Cell);
        int x1 = Math.Min(columns - 1, (int)MathF.Ceiling(bounds.XMax) / Cell), y1 = Math.Min(rows - 1, (int)MathF.Ceiling(bounds.YMax) / Cell);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                cells[y * columns + x] = true;
    }

    public void EndBuild()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Copied over unblended through the shader. (Drawing the premultiplied texture with premultiplied blending
        // instead costs llvmpipe a wait of several milliseconds in every frame that switches the blending.)
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(straight);
        Raylib.DrawTextureRec(gathered.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // And read back into a plain texture: llvmpipe samples a texture that is a render target's many times slower
        // (the layer drawn from it cost more than the widgets drawn directly; from the copy next to nothing).
        var image = Raylib.LoadImageFromTexture(target.Texture);
        if (plain.Id == 0)
            plain = Raylib.LoadTextureFromImage(image);
        else
            Raylib.UpdateTexture(plain, image.Data);
        Raylib.UnloadImage(image);
        UnloadRenderTargets();
        quads.Clear();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                if (!cells[y * columns + x])
                    continue;
                int start = x;
                while (x + 1 < columns && cells[y * columns + x + 1])
                    x++;
                float qx = start * Cell, qy = y * Cell;
                quads.Add(new Rectangle(qx, qy, MathF.Min(width, (x + 1) * Cell) - qx, MathF.Min(height, (y + 1) * Cell) - qy));
            }
        }
    }

    /// <summary>Draws the layer over what is on the screen.</summary>
    public void Draw()
    {
        if (quads.Count == 0)
            return;
        var texture = plain;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            // The texture's rows run from the bottom of the screen up.
            var source = new Rectangle(q.X, height - q.Y - q.Height, q.Width, -q.Height);
            Raylib.DrawTexturePro(texture, source, q, Vector2.Zero, 0f, RlColor.White);
        }
    }

    /// <summary>Draws nothing until built again.</summary>
    public void Forget() => quads.Clear();

    private void UnloadRenderTargets()
    {
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        if (gathered.Id != 0)
            Raylib.UnloadRenderTexture(gathered);
        target = gathered = default;
    }

    private void UnloadTargets()
    {
        UnloadRenderTargets();
        if (plain.Id != 0)
            Raylib.UnloadTexture(plain);
        plain = default;
    }

    public void Dispose()
    {
        UnloadTargets();
        if (straight.Id != 0)
            Raylib.UnloadShader(straight);
        straight = default;
        quads.Clear();
    }
}
