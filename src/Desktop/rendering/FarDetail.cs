using System.Numerics;

namespace FlyingCar.Desktop;

/// <summary>
/// Whether a piece of merged static geometry is drawn with its far stand-ins: only when all of its sphere lies
/// farther from the eye than the far-detail distance, so a piece the eye is in or near keeps its real meshes.
/// </summary>
internal static class FarDetail
{
    public static bool UseFar(Vector3 eye, Vector3 center, float radius, float farDistance)
    {
        float reach = farDistance + radius;
        return Vector3.DistanceSquared(eye, center) > reach * reach;
    }
}
