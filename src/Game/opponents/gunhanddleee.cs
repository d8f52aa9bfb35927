namespace FlyingCar.Game;

/// <summary>
/// The gun of an <see cref="enemycarfly"/>: a 2 s burst every 53 s, the first 40.5 s after it starts, so the
/// bursts begin as the flyer turns to its target.
/// </summary>
public class gunhanddleee : BurstGunHandler
{
    public bool b;

    public gunhanddleee() : base(firstWaitSeconds: 40.5f, laterWaitSeconds: 51f, burstSeconds: 2f) { }

    protected override bool FirstBurstDone
    {
        get => b;
        set => b = value;
    }
}
