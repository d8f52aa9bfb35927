namespace FlyingCar.Engine;

/// <summary>
/// The engine: owns the scene objects and every subsystem, and runs one frame at a time on one thread.
/// Frame order: input and UI events, physics steps (physics hooks, step, trigger and contact events),
/// first-frame hooks, per-frame hooks, timed routines, delayed calls, late per-frame hooks, effects and sound
/// sources advanced, GUI passes, then end-of-frame destruction and scene loading. The host draws afterwards.
/// See README.md beside this project.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? current;

    /// <summary>The engine game code talks to; the last one created or made current on this thread.</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => current != null;

    /// <summary>
    /// The most physics steps one frame runs. At the default 1/50 s step that is 0.16 s of scaled time: enough for
    /// any ordinary frame (and for a slow one on a weak machine), while a long stall (loading, a debugger, the window
    /// being dragged) cannot turn into a burst of steps that makes the next frame slower still.
    /// </summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    internal static readonly string DroppedStepsWarning =
        $"Physics fell behind: a frame owed more than {MaxPhysicsStepsPerFrame} physics steps and the rest were dropped.";

    private readonly Dictionary<int, SceneDefinition> scenes = new();
    private readonly List<SceneObject> objects = new();
    // One list per listed hook, by Hook.
    private readonly HookList[] hookLists = NewHookLists();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> pendingWake = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<(SceneObject obj, long due)> delayedDestroy = new();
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
        Audio = new AudioSystem();
        Ui = new UiSystem(this);
        Gui = new GuiSystem(this);
        Rendering = new RenderingState();
        Bridge = new HostBridge(this);
        Targets = new TargetScan(this);
        // Repeated errors are counted on the real clock: a headless run's frames are its seconds.
        Log.Now = () => Clock.RealSecondsExact;
        Prefs = new PreferenceStore(Options.PreferencesPath ?? Path.Combine(Options.DataDirectory, PreferenceStore.FileName),
            msg => Log.Write(LogLevel.Error, msg), Options.DataFolderReadOnly);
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
    internal TargetScan Targets { get; }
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

    /// <summary>How many components each hook list holds (per-frame, late, physics step, GUI pass), for benchmarks.</summary>
    internal (int frame, int late, int physics, int gui) HookListSizes =>
        (Listed(Hook.Frame).Count, Listed(Hook.LateFrame).Count, Listed(Hook.PhysicsStep).Count, Listed(Hook.GuiPass).Count);

    private static HookList[] NewHookLists()
    {
        var lists = new HookList[Hooks.Listed];
        for (int i = 0; i < lists.Length; i++)
            lists[i] = new HookList((Hook)i);
        return lists;
    }

    private HookList Listed(Hook hook) => hookLists[(int)hook];

    /// <summary>When set, the frame times its phases and hook calls into it (benchmarks only).</summary>
    internal FrameProfiler? Profiler { get; set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Sees every frame from outside (a run's recorder, a playback); null for none.</summary>
    public IFrameObserver? FrameObserver { get; set; }

    /// <summary>Where the clocks stand now, with the physics time still owed.</summary>
    public ClockMark MarkClocks() =>
        new(Clock.ScaledTicks, Clock.RealTicks, Clock.FrameCount, Clock.Speed, physicsAccumulator);

    /// <summary>Sets the clocks as <see cref="MarkClocks"/> found them (the in-scene clock restarts at the next load).</summary>
    public void SetClocks(ClockMark mark)
    {
        Clock.ScaledTicks = mark.ScaledTicks;
        Clock.RealTicks = mark.RealTicks;
        Clock.FrameCount = mark.FrameCount;
        Clock.Speed = mark.Speed;
        physicsAccumulator = mark.PhysicsOwed;
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        current = this;
        if (!(realDeltaSeconds >= 0f))
            realDeltaSeconds = 0f;
        FrameObserver?.BeforeFrame(this, realDeltaSeconds);
        var t = Clock;
        t.FrameCount++;
        t.RealFrameSeconds = realDeltaSeconds;
        float scaled = realDeltaSeconds * t.Speed;
        t.Advance(realDeltaSeconds, scaled);
        var profiler = Profiler;
        profiler?.BeginFrame();

        // Input, host messages, UI events
        Input.BeginFrame();
        Bridge.DeliverPending();
        Ui.ProcessPointers();
        profiler?.Mark(FramePhase.Input);

        // Physics: fixed steps for the scaled time owed, carried over from frame to frame.
        physicsAccumulator += scaled;
        float step = t.PhysicsStep;
        int steps = 0;
        // The tolerance is for float rounding: frames as long as one step (or a whole number of them) add up to
        // a hair less than the step, which would skip a step one frame and run two the next. Stepping a little
        // early leaves the accumulator slightly negative, so over time no step is gained or lost.
        while (physicsAccumulator >= step * 0.9999f && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= step;
            steps++;
            t.FrameSeconds = step;
            RunHook<PhysicsStepCall>();
            profiler?.Mark(FramePhase.PhysicsHooks);
            Physics.Step(step);
            profiler?.Mark(FramePhase.PhysicsStep);
        }
        // After a capped frame, more than a step still owed is dropped rather than caught up over the next
        // frames: after a stall the world simply runs behind the clock by that much, instead of fast-forwarding.
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > step)
        {
            physicsAccumulator = 0f;
            // Word for word the same each time, so the log writes it once and then counts it.
            Log.Write(LogLevel.Warning, DroppedStepsWarning);
        }
        t.FrameSeconds = scaled;

        RunStarts();
        profiler?.Mark(FramePhase.FirstFrame);

        // The early per-frame hooks (key bindings) first, so what they press counts this frame.
        RunHook<EarlyFrameCall>();
        RunHook<FrameCall>();
        profiler?.Mark(FramePhase.Frame);

        Routines.Resume();
        profiler?.Mark(FramePhase.Routines);

        DelayedCalls.RunDue();
        profiler?.Mark(FramePhase.DelayedCalls);

        RunHook<LateFrameCall>();
        profiler?.Mark(FramePhase.LateFrame);

        // Advance the particle effects (scaled time) and the sound sources (real time). Nothing is drawn
        // during the frame: the host draws the 3D scene and the widgets after Frame returns.
        Rendering.AdvanceEffects(scaled);
        Audio.Advance(realDeltaSeconds);
        profiler?.Mark(FramePhase.EffectsAndSound);

        // GUI passes: a layout pass and a draw pass
        Gui.BeginPass(GuiPass.Layout);
        RunHook<GuiPassCall>();
        Gui.BeginPass(GuiPass.Repaint);
        RunHook<GuiPassCall>();
        Gui.EndPasses();
        profiler?.Mark(FramePhase.GuiPasses);

        EndOfFrame(realDeltaSeconds);
        Input.EndFrame();
        Log.WriteDueRepeats();
        profiler?.Mark(FramePhase.EndOfFrame);
        FrameObserver?.AfterFrame(this);
    }

    // One hook call, as a struct type, so each hook's loop is compiled with its own call and no switch.
    private interface IHookCall
    {
        Hook Hook { get; }
        void Call(Component c);
    }

    private readonly struct EarlyFrameCall : IHookCall
    {
        public Hook Hook => Hook.EarlyFrame;
        public void Call(Component c) => c.OnEarlyFrame();
    }

    private readonly struct FrameCall : IHookCall
    {
        public Hook Hook => Hook.Frame;
        public void Call(Component c) => c.OnFrame();
    }

    private readonly struct LateFrameCall : IHookCall
    {
        public Hook Hook => Hook.LateFrame;
        public void Call(Component c) => c.OnLateFrame();
    }

    private readonly struct PhysicsStepCall : IHookCall
    {
        public Hook Hook => Hook.PhysicsStep;
        public void Call(Component c) => c.OnPhysicsStep();
    }

    private readonly struct GuiPassCall : IHookCall
    {
        public Hook Hook => Hook.GuiPass;
        public void Call(Component c) => c.OnGuiPass();
    }

    private void RunHook<TCall>() where TCall : struct, IHookCall
    {
        var list = Listed(default(TCall).Hook);
        if (Profiler != null)
        {
            RunHookProfiled<TCall>(list, Profiler);
            return;
        }
        // Hooks may add components (to the end) but nothing leaves the list before the end of the frame, so the
        // components there when the loop began stay where they are; those added wait for the next pass. The flags
        // are read afresh each time, as a hook may switch a later component on or off.
        int count = list.Count;
        int i = 0;
        // The handler is entered only when a hook throws: it reports the one at i and the loop goes on after it.
        // Kept outside the loop, so the loop's own locals stay in registers from one hook to the next.
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    if (MayRun(list, i, out var c))
                        default(TCall).Call(c);
                }
            }
            catch (Exception e)
            {
                ReportException(list[i], default(TCall).Hook.MethodName(), e);
                i++;
            }
        }
    }

    // The list's flag passes over switched-off components cheaply; the component's own state stays the word.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool MayRun(HookList list, int index, out Component c)
    {
        if (!list.IsLive(index))
        {
            c = null!;
            return false;
        }
        c = list[index];
        return c.EnabledCalled && c.Started && !c.IsDestroyed;
    }

    private void RunHookProfiled<TCall>(HookList list, FrameProfiler profiler) where TCall : struct, IHookCall
    {
        var hook = default(TCall).Hook;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            if (!MayRun(list, i, out var c))
                continue;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                default(TCall).Call(c);
            }
            catch (Exception e)
            {
                ReportException(c, hook.MethodName(), e);
            }
            profiler.AddHook(hook, i, c, System.Diagnostics.Stopwatch.GetTimestamp() - start);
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
            MarkLive(c, true);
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

    public void Dispose()
    {
        Physics.Dispose();
        if (current == this)
            current = null;
    }
}
