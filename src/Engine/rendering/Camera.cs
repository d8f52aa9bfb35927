using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// A camera looking along its object's forward axis. Screen points are pixels, origin bottom left, z the
/// distance in front of the camera; viewport points are 0..1 on x and y.
/// </summary>
public sealed class Camera : Component, IJoinOrdered
{
    private int joinIndex = -1;
    int IJoinOrdered.JoinIndex { get => joinIndex; set => joinIndex = value; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 3000f;
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The camera tagged "MainCamera" (or the first enabled camera).</summary>
    public static Camera? Main => GameEngine.Current.Rendering.MainCamera;

    public float Aspect
    {
        get
        {
            var ui = SceneObject.Engine.Ui;
            return ui.ScreenHeight > 0 ? ui.ScreenWidth / ui.ScreenHeight : 16f / 9f;
        }
    }

    // tan(fov / 2), worked out again only when the field of view changes: cameras project points every frame.
    private float tanHalfFov = float.NaN;
    private float tanHalfOf = float.NaN;

    private float TanHalf()
    {
        float fov = FieldOfView;
        if (BitConverter.SingleToInt32Bits(fov) != BitConverter.SingleToInt32Bits(tanHalfOf))
        {
            tanHalfFov = MathF.Tan(fov * 0.5f * Angles.RadiansPerDegree);
            tanHalfOf = fov;
        }
        return tanHalfFov;
    }

    // The camera's place and its turn undone, worked out again only when its transform's version moves on:
    // view probes and labels project a point for every enemy each frame. Versions start at 1.
    private int poseVersion;
    private Vector3 posePosition;
    private Quaternion poseUndo = Quaternion.Identity;

    /// <summary>A world point in viewport coordinates: x, y in 0..1 across the view (y up), z the depth in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        int v = t.Version;
        if (v != poseVersion)
        {
            poseVersion = v;
            posePosition = t.Position;
            poseUndo = Quaternion.Inverse(t.Rotation);
        }
        // As Transform.InverseTransformDirection works it out, with the inverse kept.
        var local = Vector3.Transform(world - posePosition, poseUndo);
        float depth = local.Z;
        float tanHalf = TanHalf();
        if (MathF.Abs(depth) < 1e-6f)
            depth = depth < 0 ? -1e-6f : 1e-6f;
        float x = local.X / (depth * tanHalf * Aspect);
        float y = local.Y / (depth * tanHalf);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, local.Z);
    }

    /// <summary>A world point in screen pixels (origin bottom left), z the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var ui = SceneObject.Engine.Ui;
        return new Vector3(v.X * ui.ScreenWidth, v.Y * ui.ScreenHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = TanHalf();
        float x = (viewport.X - 0.5f) * 2f * viewport.Z * tanHalf * Aspect;
        float y = (viewport.Y - 0.5f) * 2f * viewport.Z * tanHalf;
        return Transform.Position + Transform.TransformDirection(new Vector3(x, y, viewport.Z));
    }

    protected internal override void OnActivated() => SceneObject.Engine.Rendering.Add(this);
    protected internal override void OnDeactivated() => SceneObject.Engine.Rendering.Remove(this);
}
