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
/// Counts a chase enemy's death for the chase controller: when its <see cref="DamageManager"/> reports
/// "OnDead", the counter of its kind rises by one, once, and the enemy is removed at the end of the frame.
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
        switch (kind)
        {
            case ChaseKind.Helicopter: gameManager.helisDestroyCount += 1; break;
            case ChaseKind.Tank: gameManager.tanksDestroyCount += 1; break;
            default: gameManager.carsDestroyCount += 1; break;
        }
        SceneObject.Destroy(SceneObject);
    }
}
