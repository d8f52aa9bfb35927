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

    /// <summary>Where a world point lands on the screen (pixels, origin top left).</summary>
    public static System.Numerics.Vector2 WorldToScreen(System.Numerics.Vector3 point, Camera3D camera, int width, int height)
    {
        var p = Raylib.GetWorldToScreenEx(point, camera, width, height);
        return new System.Numerics.Vector2(width - p.X, p.Y);
    }

    /// <summary>The world ray under a screen pixel.</summary>
    public static Ray ScreenToWorldRay(System.Numerics.Vector2 pixel, Camera3D camera, int width, int height) =>
        Raylib.GetScreenToWorldRayEx(new System.Numerics.Vector2(width - pixel.X, pixel.Y), camera, width, height);
}
