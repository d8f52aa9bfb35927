using System.Reflection;

namespace FlyingCar.Engine;

/// <summary>
/// The engine: owns the scene objects and every subsystem, and runs one frame at a time on one thread.
/// Frame order: input and UI events, physics steps (physics hooks, step, trigger and contact events),
/// start hooks, per-frame hooks, timed routines, delayed calls, late per-frame hooks, GUI passes,
/// then end-of-frame destruction and scene loading.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? current;

    /// <summary>The engine game code talks to; the last one created or made current on this thread.</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => current != null;

    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly Dictionary<int, SceneDefinition> scenes = new();
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> lateUpdateList = new();
    private readonly List<Component> fixedUpdateList = new();
    private readonly List<Component> guiList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> pendingWake = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<(SceneObject obj, double due)> delayedDestroy = new();
    private readonly List<SceneObject> unloadScratch = new();
    private int buildDepth;
    private bool listsDirty;
    private float physicsAccumulator;
    private int? pendingSceneLoad;
    private SceneLoad? pendingAsyncLoad;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        current = this;
        Clock.PhysicsStep = Options.PhysicsStep;
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Gui = new GuiSystem(this);
        Rendering = new RenderingState(this);
        Bridge = new HostBridge(this);
        Prefs = new PreferenceStore(Options.PreferencesPath ?? Path.Combine(Options.DataDirectory, "prefs.dat"),
            msg => Log.Write(LogLevel.Error, msg));
    }

    public EngineOptions Options { get; }
    public EngineLog Log { get; } = new();
    public ClockState Clock { get; } = new();
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public GuiSystem Gui { get; }
    public RenderingState Rendering { get; }
    public HostBridge Bridge { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>Set by the game's quit action; the program closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Counts scene loads, so components can tell an old scene from the current one.</summary>
    public int SceneGeneration { get; private set; }

    public IReadOnlyList<SceneObject> Objects => objects;

    public void MakeCurrent() => current = this;

    public void Quit() => QuitRequested = true;

    // ----- scenes -----

    public void RegisterScene(int buildIndex, string name, Action<GameEngine> build) =>
        scenes[buildIndex] = new SceneDefinition(buildIndex, name, build);

    public bool HasScene(int buildIndex) => scenes.ContainsKey(buildIndex);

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
    public void LoadSceneNow(int buildIndex)
    {
        if (!scenes.TryGetValue(buildIndex, out var def))
            throw new ArgumentException($"Scene with build index {buildIndex} is not registered.", nameof(buildIndex));
        current = this;
        UnloadScene();
        ActiveSceneIndex = buildIndex;
        SceneGeneration++;
        Clock.SecondsInSceneExact = 0;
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

    // ----- building -----

    /// <summary>While building, wake-up hooks wait until the outermost build ends, so references can be wired first.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (--buildDepth > 0)
            return;
        buildDepth = 0;
        for (int i = 0; i < pendingWake.Count; i++)
        {
            var c = pendingWake[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
                WakeAndEnable(c);
        }
        pendingWake.Clear();
    }

    public bool IsBuilding => buildDepth > 0;

    internal void Register(SceneObject obj)
    {
        obj.SceneGeneration = SceneGeneration;
        objects.Add(obj);
    }

    internal void RegisterComponent(Component c)
    {
        var h = c.Hooks;
        if ((h & HookFlags.Frame) != 0) updateList.Add(c);
        if ((h & HookFlags.LateFrame) != 0) lateUpdateList.Add(c);
        if ((h & HookFlags.PhysicsStep) != 0) fixedUpdateList.Add(c);
        if ((h & HookFlags.GuiPass) != 0) guiList.Add(c);
        if (c.SceneObject.ActiveInHierarchy)
        {
            if (buildDepth > 0)
                pendingWake.Add(c);
            else
                WakeAndEnable(c);
        }
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (buildDepth > 0)
                pendingWake.Add(comps[i]);
            else
                WakeAndEnable(comps[i]);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            DisableIfNeeded(comps[i]);
        Routines.StopAllOf(obj);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            if (c.SceneObject.ActiveInHierarchy && c.Awoken)
                WakeAndEnable(c);
        }
        else
        {
            DisableIfNeeded(c);
        }
    }

    private void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.OnWake(); }
            catch (Exception e) { ReportException(c, "OnWake", e); }
        }
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            try { c.OnActivated(); }
            catch (Exception e) { ReportException(c, "OnActivated", e); }
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                startQueue.Add(c);
            }
        }
    }

    private void DisableIfNeeded(Component c)
    {
        if (!c.EnabledCalled)
            return;
        c.EnabledCalled = false;
        try { c.OnDeactivated(); }
        catch (Exception e) { ReportException(c, "OnDeactivated", e); }
    }

    // ----- destruction -----

    internal void RequestDestroy(SceneObject obj, float delay)
    {
        if (obj.IsDestroyed)
            return;
        if (delay > 0f)
            delayedDestroy.Add((obj, Clock.SecondsExact + delay));
        else if (!pendingDestroy.Contains(obj))
            pendingDestroy.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (!c.IsDestroyed && !pendingComponentDestroy.Contains(c))
            pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys an object and its children at once: disable and destroy hooks run, the object leaves the scene.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyNow(children[i].SceneObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            DisableIfNeeded(comps[i]);
        Routines.StopAllOf(obj);
        for (int i = 0; i < comps.Count; i++)
            DestroyComponentNow(comps[i]);
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParent();
        objects.Remove(obj);
        listsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        DisableIfNeeded(c);
        bool awoken = c.Awoken;
        c.IsDestroyed = true;
        Routines.StopAll(c);
        DelayedCalls.Cancel(c, null);
        if (awoken)
        {
            try { c.OnDestroyed(); }
            catch (Exception e) { ReportException(c, "OnDestroyed", e); }
        }
        listsDirty = true;
    }

    private void CompactLists()
    {
        if (!listsDirty)
            return;
        listsDirty = false;
        updateList.RemoveAll(static c => c.IsDestroyed);
        lateUpdateList.RemoveAll(static c => c.IsDestroyed);
        fixedUpdateList.RemoveAll(static c => c.IsDestroyed);
        guiList.RemoveAll(static c => c.IsDestroyed);
        startQueue.RemoveAll(static c => c.IsDestroyed);
    }

    // ----- queries -----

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
        for (int i = 0; i < objects.Count; i++)
            if (!objects[i].IsDestroyed && objects[i].Name == name)
                return objects[i];
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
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

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.Tag == tag)
                results.Add(o);
        }
    }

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

    public void FindComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy)
                o.GetComponents(results);
        }
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        current = this;
        if (!(realDeltaSeconds >= 0f))
            realDeltaSeconds = 0f;
        var t = Clock;
        t.FrameCount++;
        t.RealFrameSeconds = realDeltaSeconds;
        float scaled = realDeltaSeconds * t.Speed;
        t.Advance(realDeltaSeconds, scaled);

        // 1. input, host messages, UI events
        Input.BeginFrame();
        Bridge.DeliverPending();
        Ui.ProcessPointers();

        // 2. physics
        physicsAccumulator += scaled;
        float step = t.PhysicsStep;
        int steps = 0;
        while (physicsAccumulator >= step * 0.9999f && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= step;
            steps++;
            t.FrameSeconds = step;
            RunHook(fixedUpdateList, Hook.PhysicsStep);
            Physics.Step(step);
        }
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > step)
            physicsAccumulator = 0f;
        t.FrameSeconds = scaled;

        // 3. start hooks
        RunStarts();

        // 4. per-frame hooks
        RunHook(updateList, Hook.Frame);

        // 5. timed routines
        Routines.Resume();

        // 6. delayed calls
        DelayedCalls.RunDue();

        // 7. late per-frame hooks
        RunHook(lateUpdateList, Hook.LateFrame);

        // 8. particles and audio bookkeeping for the backend
        Rendering.AdvanceEffects(scaled);
        Audio.Advance(realDeltaSeconds);

        // 9. GUI passes: a layout pass and a draw pass
        Gui.BeginPass(GuiPass.Layout);
        RunHook(guiList, Hook.GuiPass);
        Gui.BeginPass(GuiPass.Repaint);
        RunHook(guiList, Hook.GuiPass);
        Gui.EndPasses();

        // 10. end of frame
        EndOfFrame(realDeltaSeconds);
        Input.EndFrame();
    }

    private enum Hook
    {
        Frame,
        LateFrame,
        PhysicsStep,
        GuiPass,
    }

    private static readonly string[] HookNames =
        { nameof(Component.OnFrame), nameof(Component.OnLateFrame), nameof(Component.OnPhysicsStep), nameof(Component.OnGuiPass) };

    private void RunHook(List<Component> list, Hook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.EnabledCalled || !c.Started || c.IsDestroyed)
                continue;
            try
            {
                switch (hook)
                {
                    case Hook.Frame: c.OnFrame(); break;
                    case Hook.LateFrame: c.OnLateFrame(); break;
                    case Hook.PhysicsStep: c.OnPhysicsStep(); break;
                    case Hook.GuiPass: c.OnGuiPass(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(c, HookNames[(int)hook], e);
            }
        }
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.QueuedForStart = false;
            if (c.IsDestroyed || c.Started || !c.EnabledCalled)
                continue;
            c.Started = true;
            try { c.OnFirstFrame(); }
            catch (Exception e) { ReportException(c, "OnFirstFrame", e); }
        }
        startQueue.Clear();
    }

    private void EndOfFrame(float realDelta)
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (Clock.ScaledReached(delayedDestroy[i].due))
                {
                    RequestDestroy(delayedDestroy[i].obj, 0f);
                    delayedDestroy.RemoveAt(i);
                }
            }
        }
        for (int i = 0; i < pendingComponentDestroy.Count; i++)
        {
            var c = pendingComponentDestroy[i];
            DestroyComponentNow(c);
            c.SceneObjectOrNull?.RemoveComponentEntry(c);
        }
        pendingComponentDestroy.Clear();
        for (int i = 0; i < pendingDestroy.Count; i++)
            DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        CompactLists();

        if (pendingSceneLoad is { } index)
        {
            pendingSceneLoad = null;
            pendingAsyncLoad = null;
            LoadSceneNow(index);
            return;
        }
        if (pendingAsyncLoad is { } op)
        {
            float rate = Options.AsyncLoadSeconds <= 0f ? 1f : realDelta / Options.AsyncLoadSeconds;
            op.Progress = MathF.Min(0.9f, op.Progress + MathF.Max(rate * 0.9f, 0.0001f));
            if (op.Progress >= 0.9f && op.MayActivate)
            {
                pendingAsyncLoad = null;
                LoadSceneNow(op.BuildIndex);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
    }

    // ----- failures -----

    internal void ReportException(Component c, string hook, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner })
            e = inner;
        string obj = c.SceneObjectOrNull?.Name ?? "?";
        Log.Write(LogLevel.Error, $"{e.GetType().Name} in {c.GetType().Name}.{hook} on '{obj}': {e.Message}");
    }

    internal void InvokeGuarded(Component c, string name, CachedMethod m, object? argument)
    {
        try
        {
            m.Invoke(c, argument);
        }
        catch (Exception e)
        {
            ReportException(c, name, e);
        }
    }

    public void Dispose()
    {
        Physics.Dispose();
        if (current == this)
            current = null;
    }
}
