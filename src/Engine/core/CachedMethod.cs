using System.Reflection;

namespace FlyingCar.Engine;

/// <summary>A method found by name, with its parameter and an invoker that needs no argument array.</summary>
internal sealed class CachedMethod
{
    private readonly MethodInvoker invoker;

    public CachedMethod(MethodInfo method)
    {
        Method = method;
        var ps = method.GetParameters();
        ParameterType = ps.Length == 1 ? ps[0].ParameterType : null;
        invoker = MethodInvoker.Create(method);
    }

    public MethodInfo Method { get; }

    /// <summary>The one parameter's type, or null for a method without parameters.</summary>
    public Type? ParameterType { get; }

    public object? Invoke(object target, object? argument) =>
        ParameterType is null ? invoker.Invoke(target) : invoker.Invoke(target, argument);
}
