using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FlyingCar.Engine;

// Static colliders moved from code every step (enemies on routes). Jitter takes a static body's new pose through
// its Position and Orientation setters, and each of them pulls the body's shapes out of the tree and puts them
// back in a box with no room to spare, so the next move does it all again. Here the pose is written once, the
// shapes go back into the tree only when they leave a box with room for a few more steps of the same motion,
// and the rest of what the setters do (contacts forgotten, bodies touching it woken) is done as they do it.
public sealed partial class PhysicsWorld
{
    /// <summary>Room kept around a moving static shape in the tree: this many steps of its last move.</summary>
    private const float RoomSteps = 8f;

    /// <summary>Least and most room, in metres: a teleport does not leave a huge box behind it.</summary>
    private const float MinRoom = 0.05f, MaxRoom = 2f;

    // Jitter's own "a static body moved: wake what touches it", which its pose setters call; looked up once per
    // world. Without it (another Jitter) moves go through the setters.
    private static readonly MethodInfo? WakeMethod = typeof(World).GetMethod("ActivateBodyNextStep",
        BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(RigidBody), typeof(bool)]);

    private readonly Action<RigidBody, bool>? wakeAround;

    private static Action<RigidBody, bool>? WakeAroundOf(World world) =>
        WakeMethod?.CreateDelegate<Action<RigidBody, bool>>(world);

    private void MoveStatic(StaticEntry e, Vector3 position, Quaternion rotation)
    {
        var b = e.Body;
        if (wakeAround is null || !e.CanRoom)
        {
            b.Data.Orientation = PhysicsBody.ToJ(rotation);
            b.Position = position;
            return;
        }
        var shapes = b.Shapes;
        ref var data = ref b.Data;
        data.Position = position;
        data.Orientation = PhysicsBody.ToJ(rotation);
        b.ClearContactCache();
        var tree = world.DynamicTree;
        bool first = !e.Roomy;
        e.Roomy = true;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var before = s.WorldBoundingBox;
            s.UpdateWorldBoundingBox();
            var now = s.WorldBoundingBox;
            if (first)
            {
                // Followed by the tree from now on, so its pairs with resting bodies are kept while it moves.
                tree.ActivateProxy(s);
            }
            else if (tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox.Contains(now))
            {
                continue;
            }
            var roomy = (IRoomyShape)s;
            roomy.Room = Math.Clamp(RoomSteps * LargestShift(before, now), MinRoom, MaxRoom);
            tree.Update(s);
            roomy.Room = 0f;
            s.UpdateWorldBoundingBox();
        }
        wakeAround(b, true);
    }

    private static bool AllRoomy(Jitter2.DataStructures.ReadOnlyList<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is not IRoomyShape)
                return false;
        return shapes.Count > 0;
    }

    private static float LargestShift(in JBoundingBox a, in JBoundingBox b)
    {
        var lo = Vector3.Abs((Vector3)b.Min - a.Min);
        var hi = Vector3.Abs((Vector3)b.Max - a.Max);
        var m = Vector3.Max(lo, hi);
        return MathF.Max(m.X, MathF.Max(m.Y, m.Z));
    }
}
