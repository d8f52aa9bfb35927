using System.Numerics;

namespace FlyingCar.Desktop;

/// <summary>
/// Says whether a bounding sphere can be seen by a perspective camera: in front of it, nearer
/// than its far plane and inside the four side planes. Works in the camera's own frame
/// (x right, y up, z forward), so it does not care how the picture is mirrored later.
/// </summary>
internal sealed class FrustumCuller
{
    private Vector3 _eye;
    private Quaternion _toCamera = Quaternion.Identity;
    private Vector3 _right, _left, _top, _bottom; // outward plane normals in camera space
    private float _near, _far;

    public void Set(Vector3 eye, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _toCamera = Quaternion.Inverse(Quaternion.Normalize(rotation));
        float tanV = MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        float tanH = tanV * MathF.Max(aspect, 1e-3f);
        _right = Vector3.Normalize(new Vector3(1, 0, -tanH));
        _left = Vector3.Normalize(new Vector3(-1, 0, -tanH));
        _top = Vector3.Normalize(new Vector3(0, 1, -tanV));
        _bottom = Vector3.Normalize(new Vector3(0, -1, -tanV));
        _near = near;
        _far = far;
    }

    public bool Visible(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center - _eye, _toCamera);
        if (p.Z + radius < _near || p.Z - radius > _far)
            return false;
        return Vector3.Dot(p, _right) <= radius && Vector3.Dot(p, _left) <= radius &&
               Vector3.Dot(p, _top) <= radius && Vector3.Dot(p, _bottom) <= radius;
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
