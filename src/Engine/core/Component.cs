using System.Collections;

namespace FlyingCar.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the hooks a subclass overrides:
/// wake (once, when first active), enable/disable, start (before its first frame),
/// per-frame, late per-frame, physics step, GUI pass, destroy, trigger entry and contact begin.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    internal GameObject? GameObjectOrNull => gameObject;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool QueuedForStart;
    public bool IsDestroyed { get; internal set; }

    internal HookFlags Hooks;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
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
            if (gameObject != null && !IsDestroyed)
                gameObject.Engine.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject is { ActiveInHierarchy: true };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? argument = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.SendMessage(methodName, argument, options);

    // ----- timed routines -----

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => GameObject.Engine.Routines.Start(this, null, routine);

    /// <summary>Starts the routine method of that name on this component (no argument or one).</summary>
    public Routine? StartCoroutine(string methodName, object? argument = null)
    {
        var m = MethodCache.FindRoutine(GetType(), methodName, argument);
        if (m is null)
        {
            GameObject.Engine.Log.Write(LogLevel.Error, $"Routine '{methodName}' not found on {GetType().Name} of '{Name}'.");
            return null;
        }
        IEnumerator? enumerator;
        try
        {
            enumerator = (IEnumerator?)m.Invoke(this, argument);
        }
        catch (Exception e)
        {
            GameObject.Engine.ReportException(this, methodName, e);
            return null;
        }
        return enumerator is null ? null : GameObject.Engine.Routines.Start(this, methodName, enumerator);
    }

    /// <summary>Ends every running routine of that name on this component.</summary>
    public void StopCoroutine(string methodName) => GameObject.Engine.Routines.StopByName(this, methodName);

    public void StopCoroutine(Routine routine) => routine.Stop();

    public void StopAllCoroutines() => GameObject.Engine.Routines.StopAll(this);

    // ----- delayed calls by name -----

    /// <summary>Calls the method of that name after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        GameObject.Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, 0f);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        GameObject.Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds);

    public bool IsInvoking(string methodName) => GameObject.Engine.DelayedCalls.IsPending(this, methodName);

    public void CancelInvoke(string methodName) => GameObject.Engine.DelayedCalls.Cancel(this, methodName);

    public void CancelInvoke() => GameObject.Engine.DelayedCalls.Cancel(this, null);

    public override string ToString() => $"{GetType().Name} on '{gameObject?.Name}'";
}
