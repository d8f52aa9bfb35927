namespace FlyingCar.Engine;

/// <summary>
/// The per-object tween that carries a route mover's motion. While it is enabled the mover advances by the
/// frame's scaled time; disabled, the object stays exactly where it is, and enabling it again goes on with the
/// same leg from there. At time scale 0 nothing moves.
/// </summary>
public sealed class RouteTween : Component
{
    public RouteMover? Mover { get; set; }

    protected internal override void OnFrame()
    {
        var mover = Mover ??= GetComponent<RouteMover>();
        if (mover is { IsDestroyed: false })
            mover.Advance(SceneObject.Engine.Clock.FrameSeconds); // this object's engine: no current-engine look-up
    }
}
