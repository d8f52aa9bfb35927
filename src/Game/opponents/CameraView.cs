using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A camera's projection for the enemies' view probes and labels. The camera's place, its turn undone, the
/// slope of its field of view and the screen's shape are worked out once and kept while the camera, its
/// field of view and the screen stay as they are, instead of again for every enemy each frame. The points come
/// out exactly as the camera's own <see cref="Camera.WorldToViewportPoint"/> and
/// <see cref="Camera.WorldToScreenPoint"/> give them.
/// </summary>
internal sealed class CameraView
{
    // One per thread: every engine runs on its own thread. Each use checks the camera, its pose, its field of
    // view and the screen, so nothing in here outlives what it was worked out from.
    [ThreadStatic] private static CameraView? perThread;

    private static CameraView PerThread => perThread ??= new CameraView();

    internal static void ResetClassState() => perThread = null;

    private Camera? camera;
    private int version;
    private float fieldOfView, width, height;
    private Vector3 position;
    private Quaternion undo;
    private float tanHalf, aspect;

    /// <summary>A world point in viewport coordinates (x, y in 0..1 across the view, y up; z the depth in front).</summary>
    public static Vector3 ToViewport(Camera cam, Vector3 world) => PerThread.Viewport(cam, world);

    /// <summary>A world point in screen pixels (origin bottom left), z the depth in front of the camera.</summary>
    public static Vector3 ToScreen(Camera cam, Vector3 world)
    {
        var view = PerThread;
        var v = view.Viewport(cam, world);
        return new Vector3(v.X * view.width, v.Y * view.height, v.Z);
    }

    private Vector3 Viewport(Camera cam, Vector3 world)
    {
        Refresh(cam);
        var local = Vector3.Transform(world - position, undo);
        float depth = local.Z;
        if (MathF.Abs(depth) < 1e-6f)
            depth = depth < 0 ? -1e-6f : 1e-6f;
        float x = local.X / (depth * tanHalf * aspect);
        float y = local.Y / (depth * tanHalf);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, local.Z);
    }

    private void Refresh(Camera cam)
    {
        var t = cam.Transform;
        int v = t.Version;
        var ui = cam.SceneObject.Engine.Ui;
        float w = ui.ScreenWidth, h = ui.ScreenHeight, fov = cam.FieldOfView;
        if (ReferenceEquals(cam, camera) && v == version && w == width && h == height && fov == fieldOfView)
            return;
        camera = cam;
        version = v;
        width = w;
        height = h;
        fieldOfView = fov;
        position = t.Position;
        undo = Quaternion.Inverse(t.Rotation);
        tanHalf = MathF.Tan(fov * 0.5f * Transform.Deg2Rad);
        aspect = cam.Aspect;
    }
}
