namespace FlyingCar.Engine;

// Scenes: the registry by build index, loading (at once, at the end of the frame, in the background) and what survives a load.
public sealed partial class GameEngine
{
    public void RegisterScene(int buildIndex, string name, Action<GameEngine> build) =>
        scenes[buildIndex] = new SceneDefinition(buildIndex, name, build);

    /// <summary>The registered name of a scene, or null.</summary>
    public string? SceneName(int buildIndex) => scenes.TryGetValue(buildIndex, out var def) ? def.Name : null;

    /// <summary>Requests a load; it takes effect at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex))
        {
            Log.Write(LogLevel.Error, $"Scene with build index {buildIndex} is not registered.");
            return;
        }
        pendingSceneLoad = buildIndex;
    }

    public SceneLoad LoadInBackground(int buildIndex)
    {
        var op = new SceneLoad(buildIndex);
        if (!scenes.ContainsKey(buildIndex))
        {
            Log.Write(LogLevel.Error, $"Scene with build index {buildIndex} is not registered.");
            return op;
        }
        pendingAsyncLoad = op;
        return op;
    }

    /// <summary>Replaces the scene at once (used to start the game and by tests between frames).</summary>
    /// <summary>Raised when a load begins, before the scene in play is unloaded, with the build index to come.</summary>
    public event Action<int>? SceneLeaving;

    /// <summary>Raised once the old scene is gone and the in-scene clock reset, just before the new one is built.</summary>
    public event Action<int>? SceneBuilding;

    public void LoadSceneNow(int buildIndex)
    {
        if (!scenes.TryGetValue(buildIndex, out var def))
            throw new ArgumentException($"Scene with build index {buildIndex} is not registered.", nameof(buildIndex));
        current = this;
        SceneLeaving?.Invoke(buildIndex);
        UnloadScene();
        ActiveSceneIndex = buildIndex;
        SceneGeneration++;
        Clock.SceneTicks = 0;
        SceneBuilding?.Invoke(buildIndex);
        BeginBuild();
        try
        {
            def.Build(this);
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Error, $"Building scene '{def.Name}' failed: {e}");
        }
        finally
        {
            EndBuild();
        }
        Physics.GrowPools();
        SceneLoaded?.Invoke(buildIndex);
    }

    private void UnloadScene()
    {
        // Destroying an object takes its children along, wherever they sit in the list: walk a copy.
        // A destroy hook may create objects (an explosion, a sound); they belong to the old scene too,
        // so go round again until only kept objects are left.
        for (int pass = 0; pass < 4; pass++)
        {
            unloadScratch.Clear();
            unloadScratch.AddRange(objects);
            bool any = false;
            for (int i = unloadScratch.Count - 1; i >= 0; i--)
            {
                var obj = unloadScratch[i];
                if (obj.IsDestroyed || IsKept(obj))
                    continue;
                any = true;
                DestroyNow(obj);
            }
            unloadScratch.Clear();
            if (!any)
                break;
        }
        pendingDestroy.Clear();
        delayedDestroy.Clear();
        // Nothing engine-wide may keep an object of the old scene: one would keep the whole scene alive.
        Targets.Forget();
        Physics.DropScratch();
        Ui.DropDrawOrder();
        CompactLists();
    }

    private static bool IsKept(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.IsKeptAcrossLoads)
                return true;
        return false;
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        obj.Transform.SetParent(null);
        obj.IsKeptAcrossLoads = true;
    }
}
