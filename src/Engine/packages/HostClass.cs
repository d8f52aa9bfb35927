namespace FlyingCar.Engine;

/// <summary>A host class, for its static fields.</summary>
public sealed class HostClass : IDisposable
{
    private readonly string className;

    public HostClass(string className) => this.className = className;

    public int GetStaticInt(string field) => GameEngine.Current.Bridge.GetStaticInt(className, field);

    public void Dispose() { }
}
