using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>What an enemy of a chase counts as.</summary>
public enum ChaseKind
{
    Car,
    Helicopter,
    Tank,
}

/// <summary>
/// Reports a chase enemy's death to the chase controller: when its <see cref="DamageManager"/> reports
/// "OnDead", the controller counts it for its kind, once, and the enemy is removed at the end of the frame.
/// The enemy is tagged "Enemy", not "CarEnemy", so the level's kill count never hears of it.
/// </summary>
public sealed class ChaseTarget : Component
{
    /// <summary>The tag the player's gun aims at and damages.</summary>
    public const string EnemyTag = "Enemy";

    public ChaseKind kind;

    /// <summary>The route the enemy follows (for the pilot and the tests).</summary>
    public IReadOnlyList<System.Numerics.Vector3> route = Array.Empty<System.Numerics.Vector3>();

    /// <summary>Whether the enemy flies.</summary>
    public bool flies;

    private bool counted;

    /// <summary>True once the death was counted.</summary>
    public bool IsDead => counted;

    public void OnDead()
    {
        if (counted)
            return;
        counted = true;
        SceneObject.Engine.Offered<gameManager>()?.TargetDown(kind);
        SceneObject.Destroy(SceneObject);
    }
}
