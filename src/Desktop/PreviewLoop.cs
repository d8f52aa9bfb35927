/*
 * Draws the same small test scene each frame: sky, a ground plane and four cubes with fog and one
 * point light, then two lines of text on top. Update only adds up time, which Draw turns into the
 * yellow cube's angle. The meshes share one material, so DrawMesh recolours it right before each
 * draw. Construct it after the window is open, because the field initialisers already load meshes
 * onto the GPU.
 */
using System.Numerics;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>A fixed little world to check the shader, the mirrored view and the font.</summary>
internal sealed class PreviewLoop : IWindowLoop, IDisposable
{
    private readonly LitShader _shader = new();
    private readonly GameFont _font = new(Paths.Font, 48);
    private Mesh _cube = Raylib.GenMeshCube(1, 1, 1);
    private Mesh _plane = Raylib.GenMeshPlane(40, 40, 4, 4);
    private Material _material;
    private float _t;

    public PreviewLoop()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public bool QuitRequested => false;

    public void Update(float seconds) => _t += seconds;

    public void Draw(int width, int height)
    {
        Sky.Draw(width, height, new Color(70, 130, 210, 255), new Color(190, 215, 240, 255));
        var camera = new Camera3D(new Vector3(0, 5, -10), new Vector3(0, 0.5f, 0), Vector3.UnitY, 60, CameraProjection.Perspective);
        _shader.SetViewPosition(camera.Position);
        // The fog colour is the sky's second colour, scaled from bytes to the 0 to 1 range.
        _shader.SetFog(FogKind.ExponentialSquared, new Vector3(190, 215, 240) / 255f, 0.03f, 0, 0);
        Span<Vector3> pp = [new Vector3(3, 1.5f, 0)];
        Span<Vector3> pc = [new Vector3(1.5f, 0.6f, 0.2f)];
        Span<float> pr = [5f];
        _shader.SetPointLights(1, pp, pc, pr);

        WorldView.Begin(camera);
        DrawMesh(_plane, Matrix4x4.Identity, new Color(90, 150, 90, 255));
        DrawMesh(_cube, Matrix4x4.CreateTranslation(0, 0.5f, 0), Color.White);
        DrawMesh(_cube, Matrix4x4.CreateTranslation(4, 0.5f, 0), Color.Red);     // +x: on the right
        DrawMesh(_cube, Matrix4x4.CreateTranslation(0, 0.5f, 6), Color.Blue);    // +z: ahead
        // Rotation comes first, so the cube spins in place at x = -4; swapped, it would circle the
        // origin.
        DrawMesh(_cube, Matrix4x4.CreateRotationY(_t) * Matrix4x4.CreateTranslation(-4, 0.5f, 0), Color.Yellow);
        WorldView.End();

        _font.Draw("Flying Car 飞行汽车", new Vector2(20, 20), 40, Color.White);
        _font.Draw("广告类型为空!  JavaObject异常", new Vector2(20, 70), 28, Color.Black);
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 transform, Color color)
    {
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        }
        // System.Numerics keeps translation in the last row while raylib reads it from the last
        // column, hence the transpose.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(transform));
    }

    public void Flush()
    {
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_plane);
        _font.Dispose();
        _shader.Dispose();
    }
}
