using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Hit points of an enemy. Projectiles deliver "ApplyDamage"; each hit plays one of the hit sounds where the
/// enemy stands, and the hit that brings the points to 0 or below kills: the death effect, removal and a kill
/// for an enemy car ("CarEnemy"), then "OnDead" to the object's components. Whenever the object goes, for
/// whatever reason, the level earns 500 coins and the enemy's floating labels are hidden.
/// </summary>
public class DamageManager : Component
{
    /// <summary>Coins the level earns for each destroyed object that carries this component.</summary>
    public const int CoinsOnDestruction = 500;

    /// <summary>The tag of enemy cars, whose deaths count towards the mission.</summary>
    public const string CarEnemyTag = "CarEnemy";

    public AudioClip[] HitSound = Array.Empty<AudioClip>();
    public Template? Effect;
    public int HP = 100;

    /// <summary>The points the enemy starts with: its floating health reads out of them (a tank has more than 100).</summary>
    public int fullHealth = 100;

    /// <summary>Whether the level earns coins when this object goes (a chase has no coins).</summary>
    public bool earnsCoins = true;

    // Hit sounds are picked from the run's seeded sequence, so a run repeats exactly.
    private readonly Random soundPick = RunSeed.Stream(17);

    // Set once the car's destruction is asked for. A car at exactly 0 still takes hits until it leaves at
    // the end of the frame, and a second death in that frame must not count a second kill.
    private bool removalRequested;

    // The floating labels that go with this enemy; known once they start (they are usually on a child,
    // which is gone before this object's destroy hook runs).
    private clampposition? labels;

    /// <summary>Takes <paramref name="damage"/> hit points; ignored once the points are below 0.</summary>
    public void ApplyDamage(int damage)
    {
        if (HP < 0)
            return;
        if (HitSound is { Length: > 0 })
        {
            var clip = HitSound[soundPick.Next(HitSound.Length)];
            if (clip != null)
                AudioSource.PlayOnceAt(clip, Transform.Position, 1f);
        }
        HP -= damage;
        if (HP <= 0)
            Dead();
    }

    private void Dead()
    {
        Effect?.Create(Transform.Position, Transform.Rotation, null);
        if (CompareTag(CarEnemyTag) && !removalRequested)
        {
            removalRequested = true;
            SceneObject.Destroy(SceneObject);
            gameManagers.carsdestroycount += 1;
        }
        SceneObject.SendNamed("OnDead", null, Receiver.Optional);
    }

    /// <summary>Called by the labels of this enemy when they start; the first ones found are kept.</summary>
    internal void NoteLabels(clampposition found) => labels ??= found;

    protected override void OnFirstFrame() =>
        labels ??= SceneObject.GetComponentInChildren<clampposition>(includeInactive: true);

    protected override void OnDestroyed()
    {
        var shown = labels ?? SceneObject.GetComponentInChildren<clampposition>(includeInactive: true);
        shown?.HideLabels();
        if (earnsCoins)
            gameManagers.coin += CoinsOnDestruction;
    }
}
