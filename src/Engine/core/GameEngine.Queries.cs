/*
 * Looks up scene objects by name or tag, and components by type, passing over inactive objects
 * except in FindByNameIncludingInactive. Names and components are found by walking the objects
 * list in registration order, so the earliest match wins. Tags go through byTag, which Retag and
 * Unindex keep sorted by the Serial that Register hands out; destroying an object also takes it
 * out of the index.
 */
namespace FlyingCar.Engine;

// Finding objects by name and tag, and components by class, among the active objects.
public sealed partial class GameEngine
{
    // Objects by tag, each list in creation order, so a look-up by tag costs what it finds rather than a walk
    // over every object. Untagged objects are not indexed (nobody looks for them often).
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    /// <summary>
    /// Last serial given out. Register raises it before use, so the first object gets 1 and a later
    /// object always has a higher serial.
    /// </summary>
    private long objectSerial;

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (obj.IsDestroyed)
            return;
        Unindex(obj, oldTag);
        if (newTag == SceneObject.Untagged)
            return;
        if (!byTag.TryGetValue(newTag, out var list))
            byTag[newTag] = list = new List<SceneObject>();
        // Searches from the end, where a newly created object belongs. An older one moves further
        // down: serial 5 going into 3, 7, 9 ends at index 1, giving 3, 5, 7, 9.
        int at = list.Count;
        while (at > 0 && list[at - 1].Serial > obj.Serial)
            at--;
        list.Insert(at, obj);
    }

    private void Unindex(SceneObject obj, string tag)
    {
        if (tag == SceneObject.Untagged || !byTag.TryGetValue(tag, out var list))
            return;
        // Binary search, which works only while the list stays sorted by serial. For serial 9 in
        // 3, 7, 9 the middle is 7, so lo becomes 2 and the next probe hits. An object that is not
        // in the list is passed over silently.
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long s = list[mid].Serial;
            if (s == obj.Serial)
            {
                list.RemoveAt(mid);
                return;
            }
            if (s < obj.Serial)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
    }

    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.Name == name)
                return o;
        }
        return null;
    }

    /// <summary>Finds by name among all objects, inactive ones included.</summary>
    public SceneObject? FindByNameIncludingInactive(string name)
    {
        // With no activity test here, destroyed objects have to be ruled out explicitly.
        for (int i = 0; i < objects.Count; i++)
            if (!objects[i].IsDestroyed && objects[i].Name == name)
                return objects[i];
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (tag != SceneObject.Untagged)
        {
            if (!byTag.TryGetValue(tag, out var tagged))
                return null;
            for (int i = 0; i < tagged.Count; i++)
                if (tagged[i].ActiveInHierarchy)
                    return tagged[i];
            return null;
        }
        // Untagged objects have no index entry, so asking for that tag walks every object.
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.Tag == tag)
                return o;
        }
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, so a reused list must be emptied first.
    /// Matches come in creation order.
    /// </summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (tag != SceneObject.Untagged)
        {
            if (byTag.TryGetValue(tag, out var tagged))
                for (int i = 0; i < tagged.Count; i++)
                    if (tagged[i].ActiveInHierarchy)
                        results.Add(tagged[i]);
            return;
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.Tag == tag)
                results.Add(o);
        }
    }

    /// <summary>
    /// Only the object's activity is tested here, not whether the component found is enabled.
    /// </summary>
    public T? FindFirstComponent<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy)
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>
    /// The same list is handed to each active object in turn and is not emptied here beforehand.
    /// </summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy)
                o.GetComponents(results);
        }
    }
}
