namespace FlyingCar.Engine;

/// <summary>An object of a host class, created by name.</summary>
public sealed class HostObject : IDisposable
{
    private readonly IHostObject target;

    public HostObject(string className) => target = GameEngine.Current.Bridge.Create(className);

    public void Call(string method, string argument) => target.Call(method, argument);

    public void Dispose() { }
}
