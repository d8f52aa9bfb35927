namespace FlyingCar.Engine;

/// <summary>
/// Services: state that belongs to one running game rather than to one component, held by the engine by type,
/// in place of class-wide fields that would outlive their engine and be shared by every engine of the process.
/// Two kinds: those the engine makes on first use (<see cref="Service{T}"/>), and objects a component offers
/// to the others of the same engine while it lives (<see cref="Offer{T}"/>, a scene's controller for example).
/// </summary>
public sealed partial class GameEngine
{
    private readonly Dictionary<Type, object> services = new();
    private readonly Dictionary<Type, object> offered = new();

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

    /// <summary>Offers <paramref name="service"/> as this engine's <typeparamref name="T"/>, in place of any offered before.</summary>
    public void Offer<T>(T service) where T : class => offered[typeof(T)] = service;

    /// <summary>Takes back <paramref name="service"/>; another object offered since stays.</summary>
    public void Withdraw<T>(T service) where T : class
    {
        if (offered.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, service))
            offered.Remove(typeof(T));
    }

    /// <summary>The <typeparamref name="T"/> offered on this engine, or null when none is.</summary>
    public T? Offered<T>() where T : class => offered.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
