using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// The game's world is left-handed (x right, y up, z forward); raylib's is right-handed.
/// Drawing with the camera in game coordinates and the projection mirrored in x puts +x on
/// the right. The mirror reverses triangle winding, so front faces are culled while it is on.
/// Lighting stays in world coordinates. Screen positions need x -> width - x both ways.
/// </summary>
internal static class WorldView
{
    public static void Begin(Camera3D camera)
    {
        Raylib.BeginMode3D(camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }
}
