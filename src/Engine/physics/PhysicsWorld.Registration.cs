/*
 * Registers physics bodies and colliders with the Jitter world and keeps shapeOwner, the map from
 * each shape to its collider, in step with the shapes that exist. A trigger gets only a
 * TriggerState, a collider under a PhysicsBody lends its shapes to that body, and a collider with
 * no such body gets a static body of its own. Changes to a body's colliders go through MarkDirty
 * to RebuildShapes, which recreates the whole set and ends in ApplySettings; while a step runs
 * they wait in dirtyBodies. The scratch lists are shared fields, so code that fills one must
 * finish with it before calling anything that refills it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FlyingCar.Engine;

// Bodies and colliders coming and going, and the shapes built for them.
public sealed partial class PhysicsWorld
{
    internal void AddBody(PhysicsBody rb)
    {
        if (rb.Body != null)
            return;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        rb.Body = b;
        b.Position = rb.Transform.Position;
        b.Orientation = PhysicsBody.ToJ(rb.Transform.Rotation);
        b.Velocity = rb.StoredVelocity;
        b.AngularVelocity = rb.StoredAngularVelocity;
        b.BeginCollide += onBeginCollide;
        // Marks the pose just copied as already known, so Step does not take it for a move made
        // from code.
        rb.SyncedVersion = rb.Transform.Version;
        bodies.Add(rb);
        // Colliders that were registered as static before this body existed now belong to it. Registering
        // them again would rebuild the body's shapes once per collider, and that rebuild refills
        // colliderScratch: walk a list of their own and rebuild once at the end.
        adoptScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(adoptScratch);
        adopting = true;
        try
        {
            foreach (var c in adoptScratch)
            {
                // Colliders under a nested PhysicsBody resolve to that nearer body and are left
                // alone.
                if (!c.Registered || c.GetComponentInParent<PhysicsBody>() != rb)
                    continue;
                RemoveCollider(c);
                AddCollider(c);
            }
        }
        finally
        {
            adopting = false;
            adoptScratch.Clear();
        }
        // Needed even when nothing was adopted, since it also applies mass, gravity, damping and
        // motion type.
        RebuildShapes(rb);
    }

    internal void RemoveBody(PhysicsBody rb)
    {
        if (rb.Body is not { } b)
            return;
        foreach (var s in b.Shapes)
            shapeOwner.Remove(s);
        b.BeginCollide -= onBeginCollide;
        world.Remove(b);
        rb.Body = null;
        bodies.Remove(rb);
        dirtyBodies.Remove(rb);
        ForgetInside(rb);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered)
            return;
        c.Registered = true;
        var rb = c.GetComponentInParent<PhysicsBody>();
        // A destroyed body counts as none, so its collider becomes static.
        c.AttachedBody = rb is { IsDestroyed: false } ? rb : null;
        if (c.IsTrigger)
        {
            triggers.Add(new TriggerState { Collider = c });
            return;
        }
        if (c.AttachedBody is { } body)
        {
            // If the body is not in the world yet, AddBody collects this collider's shapes when it
            // rebuilds.
            if (body.Body != null)
                MarkDirty(body);
            return;
        }
        var sb = world.CreateRigidBody();
        sb.MotionType = MotionType.Static;
        sb.Tag = c;
        sb.Position = c.Transform.Position;
        sb.Orientation = PhysicsBody.ToJ(c.Transform.Rotation);
        shapeScratch.Clear();
        c.BuildShapes(c.Transform.LossyScale, shapeScratch);
        foreach (var s in shapeScratch)
            shapeOwner[s] = c;
        if (shapeScratch.Count > 0)
            sb.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        sb.Friction = c.Friction;
        sb.BeginCollide += onBeginCollide;
        // Version and BuiltScale record the pose and scale built here; Step compares them to find
        // moves and rescales. Index must equal the entry's place in staticList, because removal
        // relies on it.
        var entry = new StaticEntry
        {
            Collider = c,
            Body = sb,
            Version = c.Transform.Version,
            Index = staticList.Count,
            BuiltScale = c.Transform.LossyScale,
            MovedList = movedStatics,
            CanRoom = AllRoomy(sb.Shapes),
        };
        c.Transform.Watch(entry);
        staticBodies[c] = entry;
        staticList.Add(entry);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
            return;
        c.Registered = false;
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].Collider == c)
            {
                triggers.RemoveAt(i);
                break;
            }
        }
        foreach (var t in triggers)
            t.Inside.Remove(c);
        if (staticBodies.Remove(c, out var entry))
        {
            c.Transform.Unwatch(entry);
            // A pending entry is still queued in movedStatics, and Step would otherwise move a
            // body that has left the world.
            if (entry.Pending)
            {
                entry.Pending = false;
                movedStatics.Remove(entry);
            }
            var sb = entry.Body;
            foreach (var s in sb.Shapes)
                shapeOwner.Remove(s);
            sb.BeginCollide -= onBeginCollide;
            world.Remove(sb);
            // Swap the last entry into the gap.
            var last = staticList[^1];
            // With five entries and Index 1, entry 4 moves to slot 1 and takes that index.
            // Removing the last entry just writes it over itself.
            staticList[entry.Index] = last;
            last.Index = entry.Index;
            staticList.RemoveAt(staticList.Count - 1);
        }
        else if (c.AttachedBody is { Body: not null } rb)
        {
            MarkDirty(rb);
        }
    }

    internal void ColliderChanged(Collider c)
    {
        // Registering afresh resolves the attached body again and builds shapes from the current
        // scale.
        RemoveCollider(c);
        if (c.IsActiveAndEnabled)
            AddCollider(c);
    }

    private void MarkDirty(PhysicsBody rb)
    {
        if (adopting)
            return; // AddBody rebuilds once when it has taken every collider over
        // Step rebuilds these once the world has stepped and before it delivers contacts.
        if (stepping)
            dirtyBodies.Add(rb);
        else
            RebuildShapes(rb);
    }

    private void RebuildShapes(PhysicsBody rb)
    {
        if (rb.Body is not { } b)
            return;
        foreach (var s in b.Shapes)
            shapeOwner.Remove(s);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(colliderScratch);
        var bodyPos = rb.Transform.Position;
        var invRot = Quaternion.Inverse(rb.Transform.Rotation);
        float friction = 0f;
        int n = 0;
        shapeScratch.Clear();
        foreach (var c in colliderScratch)
        {
            // The test is on being enabled, not on Registered.
            if (c.IsTrigger || !c.IsActiveAndEnabled || c.GetComponentInParent<PhysicsBody>() != rb)
                continue;
            int first = shapeScratch.Count;
            c.BuildShapes(c.Transform.LossyScale, shapeScratch);
            if (c.SceneObject != rb.SceneObject)
            {
                // World pose turned into the body's frame: with the body at (10,0,0) turned 90
                // degrees about Y, a collider at (10,0,2) lands at (-2,0,0).
                var relPos = Vector3.Transform(c.Transform.Position - bodyPos, invRot);
                var relRot = invRot * c.Transform.Rotation;
                var m = JMatrix.CreateFromQuaternion(PhysicsBody.ToJ(relRot));
                // Starts at first so only this collider's shapes are wrapped, not those of earlier
                // ones.
                for (int i = first; i < shapeScratch.Count; i++)
                    shapeScratch[i] = new TransformedShape(shapeScratch[i], relPos, m);
            }
            for (int i = first; i < shapeScratch.Count; i++)
                shapeOwner[shapeScratch[i]] = c;
            friction += c.Friction;
            n++;
        }
        if (shapeScratch.Count > 0)
            b.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        // Plain average per collider, however many shapes each has: 0.2 and 0.6 give 0.4. With no
        // colliders the old friction stays.
        if (n > 0)
            b.Friction = friction / n;
        ApplySettings(rb);
    }

    internal void ApplySettings(PhysicsBody rb)
    {
        if (rb.Body is not { } b)
            return;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic)
            b.SetMassInertia(rb.Mass);
        b.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        b.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (rb.FreezeRotation)
            b.AngularVelocity = JVector.Zero;
        float dt = engine.Clock.PhysicsStep;
        // Drag is a rate per second, turned into the share lost per step: 0.5 at a step of 0.02
        // gives 0.01. The clamp stops a large drag from reversing the motion.
        b.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        // The longest possible rest time in effect keeps the body awake.
        b.DeactivationTime = rb.AllowSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
    }
}
