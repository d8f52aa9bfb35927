using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The mark tagged "Player" that the enemies' sight (<see cref="EnemyAI"/>) looks for: it stays where the
/// player's car in use is, every frame before the enemies look.
/// </summary>
public sealed class ChasePlayerMark : Component
{
    public const string ObjectName = "playerMark";
    public const string PlayerTag = "Player";

    public PlayerCarRig? rig;

    protected override void OnWake() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (rig == null)
            return;
        var car = rig.Active;
        if (car != null && !car.IsDestroyed)
            Transform.Position = car.Transform.Position;
    }
}
