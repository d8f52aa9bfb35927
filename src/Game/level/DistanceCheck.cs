using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Tags its own object "Enemy" while the player car in use is within <see cref="distance"/> of it (the
/// radar and the guns' aim see it then) and "Untagged" beyond. It must sit on a child of an enemy car, never
/// on the "CarEnemy" object itself, whose tag the kill count reads: there it reports once and stays idle.
/// </summary>
public class DistanceCheck : Component
{
    public const string EnemyTag = "Enemy";

    public Transform? Target;
    public Transform? playerCar1;
    public Transform? playerCar2;
    public Transform? playerCar3;
    public Transform? playerCar4;
    public int distance;
    public float currentDistance;

    private bool onEnemyCar;
    private bool reportedNoTarget;

    protected override void OnFirstFrame()
    {
        if (!CompareTag(DamageManager.CarEnemyTag))
            return;
        onEnemyCar = true;
        Log.Error($"DistanceCheck on '{Name}' sits on the enemy car itself; it leaves the \"CarEnemy\" tag alone. Put it on a child.");
    }

    protected override void OnFrame()
    {
        if (onEnemyCar)
            return;
        Target = CarChoice.Pick(playerCar1, playerCar2, playerCar3, playerCar4, Target);
        if (Target == null)
        {
            if (!reportedNoTarget)
                Log.Warning($"DistanceCheck on '{Name}' has no player car to measure against.");
            reportedNoTarget = true;
            return;
        }
        currentDistance = Vector3.Distance(Transform.Position, Target.Position);
        SceneObject.Tag = currentDistance > distance ? SceneObject.Untagged : EnemyTag;
    }
}
