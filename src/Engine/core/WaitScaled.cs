namespace FlyingCar.Engine;

/// <summary>Yield this from a routine to wait that many seconds of scaled time.</summary>
public sealed class WaitScaled
{
    public WaitScaled(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
