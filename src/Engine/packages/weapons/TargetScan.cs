namespace FlyingCar.Engine;

/// <summary>
/// The active objects carrying a tag, found once per frame and tag and shared by every launcher and explosion
/// of that frame, so that many guns firing at once scan the scene once. Callers still skip objects destroyed
/// or deactivated since the scan. Each engine has its own.
/// </summary>
internal sealed class TargetScan
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, List<SceneObject>> lists = new();
    private readonly Dictionary<string, long> scanned = new();

    public TargetScan(GameEngine engine) => this.engine = engine;

    public List<SceneObject> Tagged(string tag)
    {
        long frame = engine.Clock.FrameCount;
        if (!lists.TryGetValue(tag, out var found))
            lists[tag] = found = new List<SceneObject>();
        if (!scanned.TryGetValue(tag, out var at) || at != frame)
        {
            found.Clear();
            engine.FindAllWithTag(tag, found);
            scanned[tag] = frame;
        }
        return found;
    }

    /// <summary>
    /// Drops the last scans. Called when a scene is unloaded: a kept list would hold the old scene's objects,
    /// and through them the whole scene, until the next scan of the same tag in some later scene.
    /// </summary>
    public void Forget()
    {
        foreach (var list in lists.Values)
            list.Clear();
        scanned.Clear();
    }
}
