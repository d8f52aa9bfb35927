namespace FlyingCar.Engine;

/// <summary>What a route mover does at the last point.</summary>
public enum RouteLoop
{
    /// <summary>Stops at the last point.</summary>
    Once,

    /// <summary>Goes on from the last point to the first.</summary>
    Loop,

    /// <summary>Turns round and runs the route backwards, then forwards again.</summary>
    PingPong,
}
