using System.Numerics;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// Draws a few tiny things the way the game draws (lit meshes with and without vertex colours, on the plain
/// white texture and on a filtered, repeating one, with and without point lights, in the game's fog and the
/// mirrored 3D view; the sky's gradient, text, pictures and
/// shapes in 2D) into the back buffer, then clears it. llvmpipe compiles the machine code of a shader for each
/// combination of drawing state the first time it meets one, tens of milliseconds in all; done here, while the
/// engine is still being built on another thread, the first frame finds them compiled; when the engine is ready
/// first, the warm-up stops and the first frame compiles the rest. Nothing drawn here is ever shown: no frame is
/// presented before the first real one, which clears the screen itself.
/// </summary>
internal static unsafe class DrawingWarmUp
{
    /// <summary>
    /// Draws the warm-up, the kinds the game draws most first; <paramref name="enough"/> is asked before each kind
    /// and stops it (the engine is ready: waiting on for the rest would only hold up the first frame, which
    /// compiles what is left itself). Returns how many kinds were drawn.
    /// </summary>
    public static int Run(LitShader shader, GameFont font, int width, int height, Func<bool> enough)
    {
        // A speck far ahead of the camera: one triangle is enough for each state.
        Vector3[] positions = [new(0, 0, 5), new(0.01f, 0, 5), new(0, 0.01f, 5)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uvs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
        byte[] colors = new byte[12];
        Array.Fill(colors, (byte)255);
        var coloured = new MeshChunk(Vector3.Zero, Vector3.One, positions, normals, uvs, colors, [0, 1, 2]).Upload();
        var plain = new MeshChunk(Vector3.Zero, Vector3.One, positions, normals, uvs, null, [0, 1, 2]).Upload();

        // As GpuTexture puts an engine texture on the GPU.
        byte* pixels = stackalloc byte[16];
        new Span<byte>(pixels, 16).Fill(255);
        var image = new Image { Data = pixels, Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);

        var material = Raylib.LoadMaterialDefault();
        var white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;

        int drawn = 0;
        Raylib.ClearBackground(Color.Black);
        // The world: merged static geometry (vertex colours) and single meshes, textured and plain.
        if (!enough())
        {
            WorldView.Begin(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            // Each with the program for what point lights reach and the one for what none reaches.
            foreach (var program in (ReadOnlySpan<Shader>)[shader.PlainShader, shader.Shader])
            {
                material.Shader = program;
                foreach (var (mesh, albedo) in (ReadOnlySpan<(Mesh, Texture2D)>)[(coloured, texture), (coloured, white), (plain, texture), (plain, white)])
                {
                    if (enough())
                        break;
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
                    Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
                    drawn++;
                }
            }
            WorldView.End();
        }
        // Then 2D: the sky's gradient, text, pictures, the widgets' shapes. Each is sent on its own, so what was
        // drawn has been compiled when the next question is asked.
        for (int kind = 0; kind < 4 && !enough(); kind++)
        {
            switch (kind)
            {
                case 0: Raylib.DrawRectangleGradientV(0, 0, width, height, Color.SkyBlue, Color.White); break;
                case 1: Raylib.DrawTextEx(font.Font, "Aa", new Vector2(10, 10), 24, 0, Color.White); break;
                case 2: Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 2, 2), new Rectangle(10, 10, 20, 20), Vector2.Zero, 0, Color.White); break;
                default:
                    Raylib.DrawRectangleRounded(new Rectangle(10, 10, 40, 20), 0.3f, 4, Color.White);
                    Raylib.DrawCircleV(new Vector2(30, 30), 5, Color.White);
                    break;
            }
            Rlgl.DrawRenderBatchActive();
            drawn++;
        }
        Raylib.ClearBackground(Color.Black);

        // The lit shader and the default texture belong to their owners: only the material's own map array goes.
        Raylib.MemFree(material.Maps);
        Raylib.UnloadTexture(texture);
        Raylib.UnloadMesh(coloured);
        Raylib.UnloadMesh(plain);
        return drawn;
    }

    /// <summary>How many kinds <see cref="Run"/> draws when nothing stops it.</summary>
    public const int Kinds = 12;
}
