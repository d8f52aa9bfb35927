using System.Numerics;
using EngineMesh = FlyingCar.Engine.Mesh;

namespace FlyingCar.Desktop;

/// <summary>
/// Which way a triangle faces is taken from its vertex normals, not from the order of its corners:
/// meshes made in code do not all agree on a winding, but their normals say where outside is.
/// On the GPU every triangle is put in raylib's order (corners counter-clockwise seen from outside
/// in a right-handed picture, so (b - a) x (c - a) points out).
/// </summary>
internal static class Winding
{
    public static bool IsInward(EngineMesh mesh, int a, int b, int c)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        return Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f;
    }
}
