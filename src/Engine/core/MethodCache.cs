using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace FlyingCar.Engine;

/// <summary>Cached reflection: which hooks a component class overrides, and methods found by name.</summary>
internal static class MethodCache
{
    /// <summary>
    /// Non-public methods count too, so a component's private methods can be found by name; static
    /// ones cannot.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, HookFlags> HooksByType = new();
    private static readonly ConcurrentDictionary<(Type, string), CachedMethod[]> ByName = new();

    public static HookFlags HooksOf(Type type) => HooksByType.GetOrAdd(type, static t =>
    {
        var flags = HookFlags.None;
        foreach (var hook in Hooks.All)
            if (Overrides(t, hook.MethodName()))
                flags |= hook.Flag();
        return flags;
    });

    /// <summary>
    /// Stops before Component, whose own declarations would otherwise make every hook look
    /// overridden. An override inherited from a class in between still counts.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            var m = type.GetMethod(name, Instance | BindingFlags.DeclaredOnly);
            if (m != null)
                return true;
        }
        return false;
    }

    private static CachedMethod[] Candidates(Type type, string name) => ByName.GetOrAdd((type, name), static key =>
    {
        var list = new List<CachedMethod>();
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                    list.Add(new CachedMethod(m));
        return list.ToArray();
    });

    /// <summary>A message receiver: a method of that name that takes the argument, or no argument.</summary>
    public static CachedMethod? FindMessage(Type type, string name, object? argument)
    {
        CachedMethod? noArg = null;
        foreach (var m in Candidates(type, name))
        {
            // Null fits any parameter that is not a value type. A method taking the argument wins
            // over a parameterless one even from a base class: for argument 5, a base Hit(int)
            // beats a derived Hit().
            if (m.ParameterType is { } pt && (argument is null ? !pt.IsValueType : pt.IsInstanceOfType(argument)))
                return m;
            if (m.ParameterType is null)
                noArg ??= m;
        }
        return noArg;
    }

    private static readonly ConcurrentDictionary<(Type, string), CachedMethod?> HostMessages = new();
    private static readonly HashSet<string> EngineMemberNames = CollectEngineMemberNames();

    private static HashSet<string> CollectEngineMemberNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var t = typeof(Component); t != null; t = t.BaseType)
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
                names.Add(m.Name);
        return names;
    }

    /// <summary>
    /// A method the host may call with a text: public, declared by the component's own class (or a game class
    /// between it and <see cref="Component"/>), taking one string. Engine hooks and the engine's own methods
    /// are never host messages, whatever a subclass declares under their names.
    /// </summary>
    public static CachedMethod? FindHostMessage(Type type, string name) => HostMessages.GetOrAdd((type, name), static key =>
    {
        if (EngineMemberNames.Contains(key.Item2))
            return null;
        for (var t = key.Item1; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetParameters() is [{ ParameterType: var pt }] && pt == typeof(string))
                    return new CachedMethod(m);
        return null;
    });

    /// <summary>
    /// Unlike FindMessage, a non-null argument never falls back to a parameterless method. With a
    /// null argument the first routine in candidate order wins, with or without a parameter.
    /// </summary>
    public static CachedMethod? FindRoutine(Type type, string name, object? argument)
    {
        foreach (var m in Candidates(type, name))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.Method.ReturnType))
                continue;
            if (m.ParameterType is null && argument is null)
                return m;
            if (m.ParameterType is { } pt && (argument is null || pt.IsInstanceOfType(argument)))
                return m;
        }
        return null;
    }

    /// <summary>A method for a delayed call: no parameters.</summary>
    public static CachedMethod? FindDelayed(Type type, string name)
    {
        // The return type is not checked; the most derived parameterless method is taken.
        foreach (var m in Candidates(type, name))
            if (m.ParameterType is null)
                return m;
        return null;
    }
}
