namespace FlyingCar.Engine;

public enum ForceKind
{
    /// <summary>A force in newtons over one physics step.</summary>
    Force,
    /// <summary>An acceleration over one physics step, independent of mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity, independent of mass.</summary>
    VelocityChange,
}
