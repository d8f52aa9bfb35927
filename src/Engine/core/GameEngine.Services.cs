namespace FlyingCar.Engine;

// Services: state that belongs to one running game rather than to one component, held by the engine by type.
public sealed partial class GameEngine
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>
    /// This engine's one <typeparamref name="T"/>, made on first use. It lives as long as the engine, through
    /// scene loads, and another engine has its own: nothing carries over from one game to the next.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (services.TryGetValue(typeof(T), out var found))
            return (T)found;
        var made = new T();
        services.Add(typeof(T), made);
        return made;
    }
}
