using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace FlyingCar.Engine;

// Jitter's pools grown ahead, so steady play allocates nothing when more pairs touch than ever before.
public sealed partial class PhysicsWorld
{
    /// <summary>Contact arbiters kept ready per body, and at least this many in all.</summary>
    private const int ArbitersPerBody = 8, MinArbiters = 256;

    /// <summary>Contacts each dynamic body's own set has room for before it grows.</summary>
    private const int ContactsPerBody = 16;

    // Jitter keeps its spare arbiters and islands in private stacks and offers no way to fill them; these are
    // looked up once and used only at scene load, never per step. Missing fields (another Jitter) are skipped.
    private static readonly FieldInfo? ArbiterPoolField =
        typeof(World).GetField("arbiterPool", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? IslandPoolField =
        typeof(World).GetField("islandPool", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? ContactsField =
        typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    /// <summary>The world's working lists that grow with the number of contacts and islands in one step.</summary>
    private static readonly FieldInfo[] WorkingLists = new[]
        {
            "sortedContacts", "dispatchArbiters", "retiredArbiters", "islandRanges", "handleToIsland", "inactivateIslands",
        }
        .Select(n => typeof(World).GetField(n, BindingFlags.Instance | BindingFlags.NonPublic))
        .OfType<FieldInfo>()
        .ToArray();

    /// <summary>
    /// Fills Jitter's arbiter and island pools and widens every body's contact set for the bodies the scene
    /// holds now, so contacts and islands that come and go in play reuse what is there.
    /// </summary>
    public void GrowPools()
    {
        int wantArbiters = Math.Max(MinArbiters, ArbitersPerBody * (bodies.Count + triggers.Count));
        if (ArbiterPoolField?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(wantArbiters * 2);
            while (arbiters.Count < wantArbiters)
                arbiters.Push(new Arbiter());
        }
        if (IslandPoolField?.GetValue(world) is Stack<Island> islands)
        {
            int want = bodies.Count + 16;
            islands.EnsureCapacity(want * 2);
            while (islands.Count < want)
                islands.Push(new Island());
        }
        var capacity = new object[] { wantArbiters };
        foreach (var field in WorkingLists)
            if (field.GetValue(world) is { } list)
                list.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(list, capacity);
        if (ContactsField is null)
            return;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Body is { } b && ContactsField.GetValue(b) is HashSet<Arbiter> set)
                set.EnsureCapacity(ContactsPerBody);
        // A static collider's set holds a contact per body touching it: the ground can have every body on it.
        int perStatic = Math.Min(ContactsPerBody, bodies.Count + 1);
        for (int i = 0; i < staticList.Count; i++)
            if (ContactsField.GetValue(staticList[i].Body) is HashSet<Arbiter> set)
                set.EnsureCapacity(perStatic);
        contacts.Capacity = Math.Max(contacts.Capacity, 64);
        contactPairs.EnsureCapacity(64);
    }
}
