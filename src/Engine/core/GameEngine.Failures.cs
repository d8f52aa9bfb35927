using System.Reflection;

namespace FlyingCar.Engine;

// A failing callback is logged with its object and component and stops only that callback.
public sealed partial class GameEngine
{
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
}
