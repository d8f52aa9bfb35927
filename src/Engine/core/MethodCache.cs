using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace FlyingCar.Engine;

[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGUI = 8,
    OnTriggerEnter = 16,
    OnCollisionEnter = 32,
}

/// <summary>Cached reflection: which hooks a component class overrides, and methods found by name.</summary>
internal static class MethodCache
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, HookFlags> hooks = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> byName = new();

    public static HookFlags HooksOf(Type type) => hooks.GetOrAdd(type, static t =>
    {
        var flags = HookFlags.None;
        if (Overrides(t, nameof(Component.Update))) flags |= HookFlags.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) flags |= HookFlags.LateUpdate;
        if (Overrides(t, nameof(Component.FixedUpdate))) flags |= HookFlags.FixedUpdate;
        if (Overrides(t, nameof(Component.OnGUI))) flags |= HookFlags.OnGUI;
        if (Overrides(t, nameof(Component.OnTriggerEnter))) flags |= HookFlags.OnTriggerEnter;
        if (Overrides(t, nameof(Component.OnCollisionEnter))) flags |= HookFlags.OnCollisionEnter;
        return flags;
    });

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

    private static MethodInfo[] Candidates(Type type, string name) => byName.GetOrAdd((type, name), static key =>
    {
        var list = new List<MethodInfo>();
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                    list.Add(m);
        return list.ToArray();
    });

    /// <summary>A message receiver: a method of that name that takes the argument, or no argument.</summary>
    public static MethodInfo? FindMessage(Type type, string name, object? argument)
    {
        MethodInfo? noArg = null;
        foreach (var m in Candidates(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)))
                return m;
            if (ps.Length == 0)
                noArg ??= m;
        }
        return noArg;
    }

    public static MethodInfo? FindRoutine(Type type, string name, object? argument)
    {
        foreach (var m in Candidates(type, name))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && argument is null)
                return m;
            if (ps.Length == 1 && (argument is null || ps[0].ParameterType.IsInstanceOfType(argument)))
                return m;
        }
        return null;
    }

    /// <summary>A method for a delayed call: no parameters.</summary>
    public static MethodInfo? FindDelayed(Type type, string name)
    {
        foreach (var m in Candidates(type, name))
            if (m.GetParameters().Length == 0)
                return m;
        return null;
    }
}
