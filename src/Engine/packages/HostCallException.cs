namespace FlyingCar.Engine;

/// <summary>Raised when a host class or field does not exist (as on a desktop without a host).</summary>
public sealed class HostCallException : Exception
{
    public HostCallException(string message) : base(message) { }
}
