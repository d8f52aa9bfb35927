using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace FlyingCar.Engine;

// Collision layers and ignored owners: which pairs of colliders never touch, for the simulated world and for
// the sweeps that move projectiles.
public sealed partial class PhysicsWorld
{
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;
        public LayerFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || owner.ShapesTouch(a, b);
    }

    // Bit j of layerMasks[i]: layers i and j touch. Projectiles pass through each other.
    private readonly uint[] layerMasks = InitialLayerMasks();
    private LayerFilter? layerFilter;
    private DynamicTree.RayCastFilterPre? sweepPre;
    private int sweepLayer;
    private SceneObject? sweepIgnore;

    private static uint[] InitialLayerMasks()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        m[CollisionLayers.Projectile] &= ~(1u << CollisionLayers.Projectile);
        return m;
    }

    /// <summary>Whether colliders of the two layers touch (both ways).</summary>
    public bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Makes colliders of the two layers touch or pass through each other (both ways).</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        UseLayerFilter();
    }

    /// <summary>Installs the pair filter once something needs it (a layer or an ignored owner).</summary>
    internal void UseLayerFilter()
    {
        if (layerFilter != null)
            return;
        layerFilter = new LayerFilter(this);
        world.BroadPhaseFilter = layerFilter;
    }

    private bool ShapesTouch(RigidBodyShape a, RigidBodyShape b)
    {
        if (!shapeOwner.TryGetValue(a, out var ca) || !shapeOwner.TryGetValue(b, out var cb))
            return true;
        if (!LayersCollide(ca.Layer, cb.Layer))
            return false;
        return !Ignores(ca, cb.SceneObject) && !Ignores(cb, ca.SceneObject);
    }

    private static bool Ignores(Collider c, SceneObject other)
    {
        var root = c.AttachedBody?.IgnoredOwner ?? c.IgnoredOwner;
        return root != null && IsUnder(other, root);
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root)
                return true;
        return false;
    }

    /// <summary>
    /// Casts a ray for something moving on <paramref name="layer"/>: colliders of layers that layer passes
    /// through, and everything on or under <paramref name="ignoreOwner"/> (the shooter), are skipped.
    /// </summary>
    public bool Sweep(Vector3 origin, Vector3 direction, float maxDistance, int layer, SceneObject? ignoreOwner,
        out RayHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f))
            return false;
        var dir = direction / len;
        sweepPre ??= SweepPre;
        sweepLayer = layer;
        sweepIgnore = ignoreOwner;
        bool found = world.DynamicTree.RayCast(origin, dir, maxDistance, sweepPre, rayPost, out var proxy,
            out var normal, out var lambda);
        sweepIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !shapeOwner.TryGetValue(shape, out var col))
            return false;
        hit.Collider = col;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        var n = (Vector3)normal;
        hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private bool SweepPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s)
            return false;
        // A static collider is its own body's tag; only shapes of simulated bodies need the owner table.
        if (s.RigidBody.Tag is not Collider col && !shapeOwner.TryGetValue(s, out col!))
            return false;
        if (!LayersCollide(sweepLayer, col.Layer))
            return false;
        return sweepIgnore == null || !IsUnder(col.SceneObject, sweepIgnore);
    }

    /// <summary>
    /// Reports a contact found by something that moves itself (a swept projectile) to both sides, as a contact
    /// begin of the world would be.
    /// </summary>
    internal void ReportContact(Collider mover, Collider struck, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        reusedCollision.Set(struck, relativeVelocity, point, normal);
        SendCollision(mover, reusedCollision);
        if (struck.IsDestroyed || mover.IsDestroyed)
            return;
        reusedCollision.Set(mover, -relativeVelocity, point, -normal);
        SendCollision(struck, reusedCollision);
    }
}
