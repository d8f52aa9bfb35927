namespace FlyingCar.Engine;

/// <summary>
/// The active objects carrying a tag, found once per frame and tag and shared by every launcher and explosion
/// of that frame, so that many guns firing at once scan the scene once. Callers still skip objects destroyed
/// or deactivated since the scan.
/// </summary>
internal static class TargetScan
{
    private sealed class Cache
    {
        public GameEngine? Engine;
        public long Frame = -1;
        public readonly Dictionary<string, List<SceneObject>> Lists = new();
        public readonly Dictionary<string, long> Scanned = new();
    }

    [ThreadStatic]
    private static Cache? cache;

    public static List<SceneObject> Tagged(GameEngine engine, string tag)
    {
        var c = cache ??= new Cache();
        long frame = engine.Clock.FrameCount;
        if (c.Engine != engine)
        {
            c.Engine = engine;
            c.Scanned.Clear();
            foreach (var list in c.Lists.Values)
                list.Clear();
        }
        c.Frame = frame;
        if (!c.Lists.TryGetValue(tag, out var found))
            c.Lists[tag] = found = new List<SceneObject>();
        if (!c.Scanned.TryGetValue(tag, out var at) || at != frame)
        {
            found.Clear();
            engine.FindAllWithTag(tag, found);
            c.Scanned[tag] = frame;
        }
        return found;
    }
}
