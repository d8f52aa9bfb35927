using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The sea the player sees: a grid that follows the camera, with normals true to its waves.</summary>
public class SeaSurfaceTests
{
    private static (LevelSceneKit Kit, SeaSurface Sea, Transform Camera) Open()
    {
        var kit = new LevelSceneKit(1);
        kit.Host.Engine.Rendering.HasViewer = true;
        kit.Gm.gameStart();
        var sea = kit.Parts.City.Surface.GetComponent<SeaSurface>()!;
        var camera = kit.Host.Engine.Rendering.MainCamera!;
        // The chase camera lets go, so the test can put the camera where it wants.
        foreach (var c in camera.SceneObject.Components)
            if (c is not Camera)
                c.Enabled = false;
        return (kit, sea, camera.Transform);
    }

    public static TheoryData<float, float, float, float> Places => new()
    {
        // camera x, height above the sea, z, grid scale
        { -1300f, 4f, 300f, 1f },
        { 1700f, 30f, -1400f, 2f },
        { 200f, 90f, 300f, 4f },
        { -1500f, 400f, 1900f, 4f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_grid_lies_under_the_camera_and_reaches_past_the_play_area(float x, float height, float z, float scale)
    {
        var (kit, sea, camera) = Open();
        using var _ = kit;
        camera.Position = new Vector3(x, CityLayout.SeaY + height, z);
        kit.Host.Step(2);

        Assert.Equal(scale, sea.Scale);
        var middle = sea.Transform.Position;
        float tile = SeaSurface.Tile * scale;
        Assert.InRange(MathF.Abs(middle.X - x), 0f, tile * 0.5f + 1e-3f);
        Assert.InRange(MathF.Abs(middle.Z - z), 0f, tile * 0.5f + 1e-3f);
        // From anywhere inside the boundary, the sea reaches every point of the play area and the horizon beyond.
        var v = sea.Mesh.Vertices;
        float reach = MathF.Min(-v[0].X, v[^1].X);
        var c = CityLayout.Centre;
        float farthest = new Vector2(x - c.X, z - c.Z).Length() + CityLayout.BoundaryRadius;
        Assert.True(reach > MathF.Min(farthest, 3000f), $"the sea reaches {reach:0} m, the play area {farthest:0} m");
        Assert.Equal(SeaSurface.Side * SeaSurface.Side, v.Length);
    }

    [Fact]
    public void Normals_follow_the_waves_and_the_waves_move()
    {
        var (kit, sea, camera) = Open();
        using var _ = kit;
        camera.Position = new Vector3(-1300f, 3f, 300f);
        kit.Host.Step(2);
        var v = sea.Mesh.Vertices;
        var n = sea.Mesh.Normals;
        const int side = SeaSurface.Side, mid = SeaSurface.HalfSide;
        float worst = 0f;
        var before = new float[9];
        for (int dz = -4; dz <= 4; dz++)
        {
            for (int dx = -4; dx <= 4; dx++)
            {
                int i = (mid + dz) * side + mid + dx;
                // The slope from the neighbours' heights (central differences on the fine cells).
                float sx = (v[i + 1].Y - v[i - 1].Y) / (v[i + 1].X - v[i - 1].X);
                float sz = (v[i + side].Y - v[i - side].Y) / (v[i + side].Z - v[i - side].Z);
                var expected = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(expected, Vector3.Normalize(n[i])), -1f, 1f));
                worst = MathF.Max(worst, angle);
            }
            before[dz + 4] = v[(mid + dz) * side + mid].Y;
        }
        Assert.True(worst < 0.06f, $"a normal is {worst * 180f / MathF.PI:0.0} degrees off the surface");
        // Not a flat sheet: the near sea has slopes of a few degrees at least somewhere.
        Assert.Contains(Enumerable.Range(0, side * side), i => Vector3.Normalize(n[i]).Y < 0.995f);

        kit.Host.StepSeconds(0.5f);
        Assert.Contains(Enumerable.Range(0, 9), k => MathF.Abs(v[(mid + k - 4) * side + mid].Y - before[k]) > 0.01f);
    }
}
