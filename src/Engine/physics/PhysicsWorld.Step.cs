using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FlyingCar.Engine;

// The physics step: moves from code into Jitter, the step itself, results back, then contacts and triggers.
public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        stepping = true;
        // Pick up moves made from code, forces and kinematic targets.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            var tr = rb.Transform;
            if (tr.Version != rb.SyncedVersion)
            {
                var rotation = PhysicsBody.ToJ(tr.Rotation);
                JVector position = tr.Position;
                if (b.IsActive && SamePose(ref b.Data, position, rotation))
                {
                    // The pose the awake body already has, written again (the flying car's controls set its
                    // rotation every frame, mostly to what it already is). Jitter's setters would work out the
                    // same inertia (its step last did, from this very orientation) and the same boxes, and take
                    // the shapes out of the tree to put them back in. What they do to the simulation is kept:
                    // the body's contacts are forgotten and its rest time starts again.
                    b.ClearContactCache();
                }
                else
                {
                    // Each of Jitter's pose setters refits the body's shapes in its tree: the rotation goes in
                    // directly and the position's setter takes both in at once.
                    b.Data.Orientation = rotation;
                    b.Position = position;
                }
                b.SetActivationState(true);
            }
            if (rb.IsKinematic)
            {
                if (rb.KinematicTarget is { } target)
                {
                    b.Velocity = (target - (Vector3)b.Position) / dt;
                    rb.KinematicTarget = null;
                }
                if (rb.KinematicTargetRotation is { } rot)
                {
                    var q = PhysicsBody.ToQuaternion(b.Orientation);
                    var d = rot * Quaternion.Inverse(q);
                    if (d.W < 0f)
                        d = -d;
                    float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
                    var axis = new Vector3(d.X, d.Y, d.Z);
                    b.AngularVelocity = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
                    rb.KinematicTargetRotation = null;
                }
            }
            if (rb.PendingForce != Vector3.Zero)
            {
                // A force over one step, applied as the impulse it amounts to, so it takes effect this step.
                b.ApplyImpulse(rb.PendingForce * dt);
                rb.PendingForce = Vector3.Zero;
            }
            if (rb.SleepRequested)
            {
                rb.SleepRequested = false;
                world.ForceSleepIsland(b.Island);
            }
        }
        // Only static colliders whose transforms said they moved are looked at: the rest cost nothing.
        bool staticMoved = false;
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var e = movedStatics[i];
            e.Pending = false;
            var tr = e.Collider.Transform;
            int v = tr.Version;
            if (e.Version == v)
                continue;
            e.Version = v;
            MoveStatic(e, tr.Position, tr.Rotation);
            staticMoved = true;
            if (tr.LossyScale != e.BuiltScale)
                rescaled.Add(e.Collider);
        }
        movedStatics.Clear();
        // A static collider whose scale changed gets shapes of the new size.
        for (int i = 0; i < rescaled.Count; i++)
            ColliderChanged(rescaled[i]);
        rescaled.Clear();

        // Jitter's step has a fixed cost (it sweeps its whole pair table) even when nothing can move:
        // with no bodies and no static collider moved there is nothing to step.
        if (bodies.Count > 0 || staticMoved)
            world.Step(dt, MultiThreaded);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            if (b.MotionType == MotionType.Static)
                continue;
            rb.Transform.Position = b.Position;
            rb.Transform.Rotation = PhysicsBody.ToQuaternion(b.Orientation);
            rb.SyncedVersion = rb.Transform.Version;
            if (rb.IsKinematic)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
        }
        stepping = false;
        if (dirtyBodies.Count > 0)
        {
            foreach (var rb in dirtyBodies)
                RebuildShapes(rb);
            dirtyBodies.Clear();
        }
        DeliverContacts();
        UpdateTriggers();
    }

    /// <summary>The body's pose is this one to the bit (a zero of the other sign, or another NaN, is not).</summary>
    private static bool SamePose(ref RigidBodyData data, in JVector position, in JQuaternion rotation) =>
        Bits(data.Position.X) == Bits(position.X) && Bits(data.Position.Y) == Bits(position.Y) &&
        Bits(data.Position.Z) == Bits(position.Z) && Bits(data.Orientation.X) == Bits(rotation.X) &&
        Bits(data.Orientation.Y) == Bits(rotation.Y) && Bits(data.Orientation.Z) == Bits(rotation.Z) &&
        Bits(data.Orientation.W) == Bits(rotation.W);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private void OnBeginCollide(Arbiter a)
    {
        if (MultiThreaded)
        {
            lock (contacts)
                KeepContact(a);
        }
        else
        {
            KeepContact(a);
        }
    }

    private void KeepContact(Arbiter a)
    {
        // Both bodies raise the event: keep the pair once.
        var b1 = a.Body1;
        var b2 = a.Body2;
        ref var cd = ref a.Handle.Data;
        var p = Vector3.Zero;
        var n = Vector3.Zero;
        var rel = (Vector3)b1.Velocity - b2.Velocity;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0)
                continue;
            ref var c = ref (i == 0 ? ref cd.Contact0 : ref i == 1 ? ref cd.Contact1 : ref i == 2 ? ref cd.Contact2 : ref cd.Contact3);
            JVector r1 = c.RelativePosition1;
            JVector r2 = c.RelativePosition2;
            rel = (Vector3)(b1.Velocity + (b1.AngularVelocity % r1)) - (Vector3)(b2.Velocity + (b2.AngularVelocity % r2));
            p = (Vector3)(b1.Position + r1);
            n = c.Normal;
            break;
        }
        var colA = OwnerOf(a, true);
        var colB = OwnerOf(a, false);
        if (colA is null || colB is null)
            return;
        if (!contactPairs.Add((colA, colB)))
            return;
        contacts.Add(new PendingContact(colA, colB, rel, p, n));
    }

    private Collider? OwnerOf(Arbiter a, bool first)
    {
        var body = first ? a.Body1 : a.Body2;
        return body.Tag switch
        {
            Collider c => c,
            PhysicsBody rb => FirstCollider(rb),
            _ => null,
        };
    }

    private Collider? FirstCollider(PhysicsBody rb)
    {
        if (rb.Body is not { } b)
            return null;
        foreach (var s in b.Shapes)
            if (shapeOwner.TryGetValue(s, out var c))
                return c;
        return null;
    }

    private void DeliverContacts()
    {
        if (contacts.Count == 0)
            return;
        for (int i = 0; i < contacts.Count; i++)
        {
            var pc = contacts[i];
            reusedCollision.Set(pc.B, pc.RelativeVelocity, pc.Point, pc.Normal);
            SendCollision(pc.A, reusedCollision);
            reusedCollision.Set(pc.A, -pc.RelativeVelocity, pc.Point, -pc.Normal);
            SendCollision(pc.B, reusedCollision);
        }
        contacts.Clear();
        contactPairs.Clear();
    }

    private static void SendCollision(Collider self, Contact collision)
    {
        if (self.IsDestroyed)
            return;
        Deliver(self.SceneObject, collision, null);
        if (self.AttachedBody is { } rb && rb.SceneObject != self.SceneObject)
            Deliver(rb.SceneObject, collision, null);
    }

    private static void Deliver(SceneObject target, Contact? collision, Collider? trigger)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled)
                continue;
            try
            {
                if (collision != null && comp.Hooks.Has(Hook.ContactBegan))
                    comp.OnContactBegan(collision);
                else if (trigger != null && comp.Hooks.Has(Hook.TriggerEntered))
                    comp.OnTriggerEntered(trigger);
            }
            catch (Exception e)
            {
                target.Engine.ReportException(comp, (collision != null ? Hook.ContactBegan : Hook.TriggerEntered).MethodName(), e);
            }
        }
    }
}
