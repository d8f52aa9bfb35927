using System.Collections;

namespace FlyingCar.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the hooks a subclass overrides:
/// wake (once, when first active), enable/disable, start (before its first frame),
/// per-frame, late per-frame, physics step, GUI pass, destroy, trigger entry and contact begin.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    internal SceneObject? SceneObjectOrNull => sceneObject;
    // Kept from the owner when attached (an object keeps its transform for life), so hooks reach their transform
    // without going through the object first.
    private Transform? transform;

    public Transform Transform => transform ?? throw new InvalidOperationException("Component is not attached.");
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool QueuedForStart;
    public bool IsDestroyed { get; internal set; }

    internal HookFlags Hooks;

    /// <summary>This component's places in the engine's hook lists.</summary>
    internal HookSlots HookSlots;

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        transform = owner.Transform;
        Hooks = MethodCache.HooksOf(GetType());
    }

    /// <summary>Enabled components of active objects receive the hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (sceneObject != null && !IsDestroyed)
                sceneObject.Engine.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && sceneObject is { ActiveInHierarchy: true };

    protected internal virtual void OnWake() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnFirstFrame() { }
    /// <summary>
    /// Runs before every component's <see cref="OnFrame"/>, after the first-frame hooks: where key bindings act,
    /// so what they press is seen by the whole frame, as a widget event is.
    /// </summary>
    protected internal virtual void OnEarlyFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnGuiPass() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnContactBegan(Contact collision) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public void SendNamed(string methodName, object? argument = null,
        Receiver options = Receiver.Required) =>
        SceneObject.SendNamed(methodName, argument, options);

    // ----- timed routines -----

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Engine.Routines.Start(this, null, routine);

    /// <summary>Starts the routine method of that name on this component (no argument or one).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var m = MethodCache.FindRoutine(GetType(), methodName, argument);
        if (m is null)
        {
            SceneObject.Engine.Log.Write(LogLevel.Error, $"Routine '{methodName}' not found on {GetType().Name} of '{Name}'.");
            return null;
        }
        IEnumerator? enumerator;
        try
        {
            enumerator = (IEnumerator?)m.Invoke(this, argument);
        }
        catch (Exception e)
        {
            SceneObject.Engine.ReportException(this, methodName, e);
            return null;
        }
        return enumerator is null ? null : SceneObject.Engine.Routines.Start(this, methodName, enumerator);
    }

    /// <summary>Ends every running routine of that name on this component.</summary>
    public void StopRoutine(string methodName) => SceneObject.Engine.Routines.StopByName(this, methodName);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => SceneObject.Engine.Routines.StopAll(this);

    // ----- delayed calls by name -----

    /// <summary>Calls the method of that name after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void CallLater(string methodName, float delaySeconds) =>
        SceneObject.Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, 0f);

    public void CallRepeatedly(string methodName, float delaySeconds, float repeatSeconds) =>
        SceneObject.Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds);

    public bool IsCallPending(string methodName) => SceneObject.Engine.DelayedCalls.IsPending(this, methodName);

    public void CancelCalls(string methodName) => SceneObject.Engine.DelayedCalls.Cancel(this, methodName);

    public void CancelCalls() => SceneObject.Engine.DelayedCalls.Cancel(this, null);

    public override string ToString() => $"{GetType().Name} on '{sceneObject?.Name}'";
}
