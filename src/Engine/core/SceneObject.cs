/*
 * Ties a name, a tag and a component list to a Transform and to the engine that was current at
 * construction. Whether the object is active in the scene is derived: SetActive and re-parenting
 * both end in RecomputeActive, which combines the own flag with the parent's state, reports a
 * change to the engine and walks on down the children. Components enter through AttachComponent
 * and are then found by type, or by method name through MethodCache. These lookups skip components
 * marked destroyed, which can still be listed. The static methods ask GameEngine.Current, not the
 * stored engine.
 */
namespace FlyingCar.Engine;

/// <summary>A scene object: a name, a tag, an active flag, a transform in a hierarchy and its components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Engine = GameEngine.Current;
        Engine.Register(this);
        // SetParent ends in OnParentChanged, which recomputes the active state; without a parent
        // nothing would, so it is called directly. Either way Engine must be set by then, because
        // ActiveInHierarchy starts false and the first recompute may report an activation.
        if (parent != null)
            Transform.SetParent(parent, false);
        else
            RecomputeActive();
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            // Null becomes Untagged, so a tag read back is not null.
            value ??= Untagged;
            if (value == tag)
                return;
            // Retag gets the old and the new tag, and runs while the field still holds the old
            // one.
            Engine.Retag(this, tag, value);
            tag = value;
        }
    }

    private string tag = Untagged;

    /// <summary>Creation order among all objects, which the tag index keeps.</summary>
    internal long Serial { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Objects kept across scene loads.</summary>
    public bool IsKeptAcrossLoads { get; internal set; }

    /// <summary>Keeps this object (and its children) when another scene loads.</summary>
    public void KeepAcrossLoads() => Engine.KeepAcrossLoads(this);

    /// <summary>The scene generation this object was created in.</summary>
    internal int SceneGeneration { get; set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The components as the list itself, for engine code that walks them often.</summary>
    internal List<Component> ComponentList => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        // Returning on an equal value keeps the walk over the subtree from running for nothing.
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        RecomputeActive();
    }

    internal void OnParentChanged() => RecomputeActive();

    private void RecomputeActive()
    {
        // A root counts its missing parent as active. With the parent off, a child whose own flag
        // is true gets true && false, so it is inactive yet keeps ActiveSelf true and comes back
        // with the parent.
        bool now = activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true) && !IsDestroyed;
        if (now != ActiveInHierarchy)
        {
            // Stored before the engine is told, so code run from that call reads the new state.
            ActiveInHierarchy = now;
            if (now)
                Engine.OnObjectActivated(this);
            else
                Engine.OnObjectDeactivated(this);
        }
        // Children follow after this object's own report, so a parent is activated before its
        // children, and on switching off it is also reported first.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.RecomputeActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // The constructor of T runs before Attach, so it runs without this object.
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component instance built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        // Both checks come before any change, so a refused component leaves the list and the
        // engine as they were.
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (c.SceneObjectOrNull != null)
            throw new InvalidOperationException("A component belongs to one object only.");
        c.Attach(this);
        // Listed before it is registered, so a lookup made during registration already finds it.
        components.Add(c);
        Engine.RegisterComponent(c);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface as well as a class. With several matches the one added first wins.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // On false the out value is null despite its non-nullable type, so test the result first.
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Matches are appended and the list is not cleared, which GetComponentsInChildren relies
        // on to gather a whole subtree in one list.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active either.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        var children = Transform.Children;
        // Depth first: a match deep under the first child is returned before one directly on the
        // second child.
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the search in children, ignores whether objects
        // are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the method of that name on every component of this object that has one.
    /// With <see cref="Receiver.Required"/>, finding none is an error in the log.
    /// </summary>
    public void SendNamed(string methodName, object? argument = null,
        Receiver options = Receiver.Required)
    {
        bool received = false;
        // Count is read again on each turn, so a called method may add a component without
        // breaking the loop, and the new one gets the message too.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            var m = MethodCache.FindMessage(c.GetType(), methodName, argument);
            if (m is null)
                continue;
            // Finding the method is what counts as received, whatever the call then does.
            received = true;
            Engine.InvokeGuarded(c, methodName, m, argument);
        }
        if (!received && options == Receiver.Required)
            Engine.Log.Write(LogLevel.Error, $"SendNamed {methodName} has no receiver on '{Name}'.");
    }

    /// <summary>
    /// Without this overload, a Receiver passed as second argument would be boxed and sent to the
    /// method as its argument.
    /// </summary>
    public void SendNamed(string methodName, Receiver options) => SendNamed(methodName, null, options);

    /// <summary>A host message: only the components' declared message methods (see <see cref="MethodCache.FindHostMessage"/>).</summary>
    internal bool DeliverHostMessage(string methodName, string text)
    {
        // Unlike SendNamed, a message nobody takes is not logged here; the caller learns it from
        // the false result.
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || MethodCache.FindHostMessage(c.GetType(), methodName) is not { } m)
                continue;
            received = true;
            Engine.InvokeGuarded(c, methodName, m, text);
        }
        return received;
    }

    public override string ToString() => Name;

    // ----- scene-wide queries on the current engine -----

    /// <summary>The first active object with this name, or null.</summary>
    public static SceneObject? Find(string name) => GameEngine.Current.FindByName(name);

    public static SceneObject? FindWithTag(string tag) => GameEngine.Current.FindWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => GameEngine.Current.FindAllWithTag(tag);

    public static void FindAllWithTag(string tag, List<SceneObject> results) =>
        GameEngine.Current.FindAllWithTag(tag, results);

    /// <summary>The first component of this class on an active object, or null.</summary>
    public static T? FindFirstComponent<T>() where T : class => GameEngine.Current.FindFirstComponent<T>();

    public static void FindComponents<T>(List<T> results) where T : class => GameEngine.Current.FindComponents(results);

    public static void Destroy(SceneObject obj) => GameEngine.Current.RequestDestroy(obj, 0f);

    public static void Destroy(SceneObject obj, float delaySeconds) => GameEngine.Current.RequestDestroy(obj, delaySeconds);

    public static void Destroy(Component component) => GameEngine.Current.RequestDestroy(component);

    public static void DestroyNow(SceneObject obj) => GameEngine.Current.DestroyNow(obj);

}
