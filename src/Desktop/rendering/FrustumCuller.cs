using System.Numerics;

namespace FlyingCar.Desktop;

/// <summary>
/// Says whether a bounding sphere can be seen by a perspective camera: in front of it, nearer
/// than its far plane and inside the four side planes. Works in the camera's own frame
/// (x right, y up, z forward), so it does not care how the picture is mirrored later.
/// </summary>
internal sealed class FrustumCuller
{
    private Vector3 eye;
    private Quaternion toCamera = Quaternion.Identity;
    private Vector3 right, left, top, bottom; // outward plane normals in camera space
    private float near, far;

    public void Set(Vector3 eye, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        this.eye = eye;
        toCamera = Quaternion.Inverse(Quaternion.Normalize(rotation));
        float tanV = MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        float tanH = tanV * MathF.Max(aspect, 1e-3f);
        right = Vector3.Normalize(new Vector3(1, 0, -tanH));
        left = Vector3.Normalize(new Vector3(-1, 0, -tanH));
        top = Vector3.Normalize(new Vector3(0, 1, -tanV));
        bottom = Vector3.Normalize(new Vector3(0, -1, -tanV));
        this.near = near;
        this.far = far;
    }

    public bool Visible(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center - eye, toCamera);
        if (p.Z + radius < near || p.Z - radius > far)
            return false;
        return Vector3.Dot(p, right) <= radius && Vector3.Dot(p, left) <= radius &&
               Vector3.Dot(p, top) <= radius && Vector3.Dot(p, bottom) <= radius;
    }

    /// <summary>The sphere around a mesh's bounds placed by a world matrix (scale included).</summary>
    public static (Vector3 Center, float Radius) Sphere(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var center = Vector3.Transform((min + max) * 0.5f, world);
        var half = (max - min) * 0.5f;
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return (center, half.Length() * scale);
    }
}
