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
    private static readonly FieldInfo? ConnectionsField =
        typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
    private static readonly FieldInfo? BodyIslandField =
        typeof(RigidBody).GetField("InternalIsland", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
    private static readonly FieldInfo? IslandBodiesField =
        typeof(Island).GetField("InternalBodies", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    // The live arbiters sit in a dictionary split into shards; the arbiters made and broken in one step in bags.
    private static readonly FieldInfo? ArbitersField =
        typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo[] StepBags = new[] { "deferredArbiters", "brokenArbiters" }
        .Select(n => typeof(World).GetField(n, BindingFlags.Instance | BindingFlags.NonPublic))
        .OfType<FieldInfo>()
        .ToArray();

    /// <summary>Bodies a body can touch (and so be joined to in an island) before its list of them grows.</summary>
    private const int ConnectionsPerBody = 8;

    /// <summary>Bodies an island has room for before its set grows: a pile of a few cars.</summary>
    private const int BodiesPerIsland = 8;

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
        GrowArbiterTable(wantArbiters);
        foreach (var field in StepBags)
            GrowBag(field.GetValue(world), Math.Max(64, bodies.Count + triggers.Count));
        if (IslandPoolField?.GetValue(world) is Stack<Island> pooled)
            foreach (var island in pooled)
                GrowIsland(island);
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body is not { } b)
                continue;
            if (ConnectionsField?.GetValue(b) is List<RigidBody> connections)
                connections.EnsureCapacity(ConnectionsPerBody);
            if (BodyIslandField?.GetValue(b) is Island island)
                GrowIsland(island);
        }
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

    private static void GrowIsland(Island island)
    {
        if (IslandBodiesField?.GetValue(island) is HashSet<RigidBody> set)
            set.EnsureCapacity(BodiesPerIsland);
    }

    /// <summary>Gives each shard of Jitter's arbiter table room for its share of <paramref name="want"/>, twice over.</summary>
    private void GrowArbiterTable(int want)
    {
        if (ArbitersField?.GetValue(world) is not { } table)
            return;
        var shardsField = table.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic);
        if (shardsField?.GetValue(table) is not Array shards || shards.Length == 0)
            return;
        var capacity = new object[] { 2 * want / shards.Length + 16 };
        foreach (var shard in shards)
            shard?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(shard, capacity);
    }

    /// <summary>Swaps an empty bag's array for one of <paramref name="size"/> slots (the bag doubles it when full).</summary>
    private static void GrowBag(object? bag, int size)
    {
        if (bag is null)
            return;
        var type = bag.GetType();
        var arrayField = type.GetField("array", BindingFlags.Instance | BindingFlags.NonPublic);
        var countField = type.GetField("counter", BindingFlags.Instance | BindingFlags.NonPublic);
        if (arrayField?.GetValue(bag) is not Array array || countField?.GetValue(bag) is not int count)
            return;
        if (count != 0 || array.Length >= size || arrayField.FieldType.GetElementType() is not { } element)
            return;
        arrayField.SetValue(bag, Array.CreateInstance(element, size));
    }
}
