namespace FlyingCar.Engine;

/// <summary>How a route mover paces each leg between two points.</summary>
public enum RouteEasing
{
    /// <summary>Constant speed along the leg.</summary>
    Linear,

    /// <summary>Slows into every point and speeds out of it (a smoothstep over the leg).</summary>
    EaseInOut,
}
