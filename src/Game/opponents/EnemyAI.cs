using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Whether the object tagged "Player" is nearer than <see cref="seeDistance"/>; nothing reads it yet.</summary>
public class EnemyAI : Component
{
    public bool isChasing;
    public float seeDistance = 50f;

    private OpponentLog log;

    protected override void OnFrame()
    {
        var player = SceneObject.FindWithTag("Player");
        if (player == null)
        {
            log.Missing(this, 1, "no object tagged \"Player\"");
            isChasing = false;
            return;
        }
        isChasing = System.Numerics.Vector3.Distance(player.Transform.Position, Transform.Position) < seeDistance;
    }
}
