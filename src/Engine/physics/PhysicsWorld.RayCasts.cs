using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace FlyingCar.Engine;

// Ray casts against the non-trigger colliders.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Casts a ray against the non-trigger colliders. The colliders of <paramref name="ignore"/>'s body (or the
    /// object itself) are skipped, and so is any volume the ray starts inside.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        SceneObject? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f))
            return false;
        var dir = direction / len;
        rayIgnoreObject = ignore;
        rayIgnore = ignore?.GetComponentInParent<PhysicsBody>()?.Body;
        bool found = world.DynamicTree.RayCast(origin, dir, float.IsInfinity(maxDistance) ? float.MaxValue : maxDistance,
            rayPre, rayPost, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        rayIgnoreObject = null;
        if (!found || proxy is not RigidBodyShape shape || !shapeOwner.TryGetValue(shape, out var col))
            return false;
        hit.Collider = col;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = Vector3.Normalize(normal);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !shapeOwner.TryGetValue(s, out var col))
            return false;
        if (rayIgnore != null && s.RigidBody == rayIgnore)
            return false;
        if (rayIgnoreObject != null && col.SceneObject == rayIgnoreObject)
            return false;
        return true;
    }

    private static bool RayPost(DynamicTree.RayCastResult result) =>
        !(result.Lambda <= 0f && ((Vector3)result.Normal).LengthSquared() < 1e-12f);
}
