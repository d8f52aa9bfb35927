namespace FlyingCar.Game;

/// <summary>
/// The gun of an <see cref="enemyfly"/>: a 1.5 s burst every 17 s, inside the flyer's holds. The first burst of
/// the run comes 3.5 s after the handler starts; once any handler has burst (the class-wide <see cref="a"/>),
/// every wait is 15.5 s, in any level.
/// </summary>
public class Gunhandlecar : BurstGunHandler
{
    /// <summary>Set when the first burst of the run begins; never reset in play.</summary>
    public static bool a;

    public Gunhandlecar() : base(firstWaitSeconds: 3.5f, laterWaitSeconds: 15.5f, burstSeconds: 1.5f) { }

    protected override bool FirstBurstDone
    {
        get => a;
        set => a = value;
    }
}
