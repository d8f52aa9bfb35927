namespace FlyingCar.Engine;

/// <summary>
/// Services: one object of each type that a component offers to the others of the same engine (a scene's
/// controller, for example), in place of a class-wide field that would outlive its engine and be shared by
/// every engine of the process.
/// </summary>
public sealed partial class GameEngine
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>Offers <paramref name="service"/> as this engine's <typeparamref name="T"/>, in place of any offered before.</summary>
    public void Offer<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Takes back <paramref name="service"/>; another object offered since stays.</summary>
    public void Withdraw<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var offered) && ReferenceEquals(offered, service))
            services.Remove(typeof(T));
    }

    /// <summary>This engine's <typeparamref name="T"/>, or null when none is offered.</summary>
    public T? Service<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
