namespace FlyingCar.Engine;

/// <summary>Yield this from a routine to wait that many real seconds.</summary>
public sealed class WaitReal
{
    public WaitReal(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
