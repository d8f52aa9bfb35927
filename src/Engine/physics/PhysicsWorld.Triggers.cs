/*
 * Finds which colliders overlap each trigger volume and tells both sides when an overlap begins.
 * Step calls UpdateTriggers last, so poses are already final and contacts delivered. For each
 * trigger, the world's tree gives candidates by bounding box, an exact overlap test fills Now, and
 * the difference from Inside, which persists between steps, decides what is an entry. Leaving
 * sends no message; it only makes a later entry count again.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FlyingCar.Engine;

// Trigger volumes: tested against the bodies' shapes after each step, entries reported once.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The other collider goes to the object holding this one and, when its body sits on a
    /// different object, to that object too.
    /// </summary>
    private void SendTrigger(Collider self, Collider other)
    {
        Deliver(self.SceneObject, null, other);
        if (self.AttachedBody is { } rb && rb.SceneObject != self.SceneObject)
            Deliver(rb.SceneObject, null, other);
    }

    private void UpdateTriggers()
    {
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            var c = t.Collider;
            var scale = c.Transform.LossyScale;
            // A collider that built no shape is tried again every step; otherwise only a scale
            // change rebuilds it.
            if (t.Shape is null || t.BuiltScale != scale)
            {
                shapeScratch.Clear();
                c.BuildShapes(scale, shapeScratch);
                t.Shape = shapeScratch.Count > 0 ? shapeScratch[0] : null;
                t.BuiltScale = scale;
                if (t.Shape is null)
                    continue;
            }
            JVector posA = c.Transform.Position;
            var oriA = PhysicsBody.ToJ(c.Transform.Rotation);
            t.Shape.CalculateBoundingBox(oriA, posA, out var box);
            queryHits.Clear();
            world.DynamicTree.Query(queryHits, box);
            bool triggerMoves = c.AttachedBody != null;
            var selfBody = c.AttachedBody?.Body;
            t.Now.Clear();
            for (int i = 0; i < queryHits.Count; i++)
            {
                if (queryHits[i] is not RigidBodyShape other || !shapeOwner.TryGetValue(other, out var otherCol))
                    continue;
                var ob = other.RigidBody;
                if (ob == selfBody)
                    continue;
                // A trigger without a body ignores static bodies; one carried by a body reports
                // them.
                if (ob.MotionType == MotionType.Static && !triggerMoves)
                    continue;
                // A collider with several shapes counts once.
                if (t.Now.Contains(otherCol))
                    continue;
                JVector posB = ob.Position;
                JQuaternion oriB = ob.Orientation;
                if (NarrowPhase.Overlap(t.Shape, other, oriA, oriB, posA, posB))
                    t.Now.Add(otherCol);
            }
            // Entries: in now, not inside before.
            for (int i = 0; i < t.Now.Count; i++)
            {
                var other = t.Now[i];
                if (t.Inside.Contains(other))
                    continue;
                t.Inside.Add(other);
                SendTrigger(c, other);
                // The first handler may have destroyed either collider.
                if (!other.IsDestroyed && !c.IsDestroyed)
                    SendTrigger(other, c);
                // Handlers can also change the trigger list, so stop once this slot holds another
                // trigger.
                if (ti >= triggers.Count || triggers[ti] != t)
                    break;
            }
            // Exits: a sleeping body stays inside, so a body at rest does not re-enter when it wakes.
            for (int i = t.Inside.Count - 1; i >= 0; i--)
            {
                var other = t.Inside[i];
                bool asleep = other.AttachedBody?.Body is { IsActive: false };
                if (!t.Now.Contains(other) && !asleep)
                    t.Inside.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Makes the body's next overlap with any trigger a fresh entry.
    /// </summary>
    private void ForgetInside(PhysicsBody rb)
    {
        foreach (var t in triggers)
            t.Inside.RemoveAll(c => c.AttachedBody == rb);
    }
}
