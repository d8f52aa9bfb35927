/*
 * Works out the marker's point afresh on each call from the static counts, the controller's
 * targets and the state of the listed objects, so a met target drops out without any reset.
 */
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A chase's next objective for the objective marker: the next ring while rings are left to pass, then the
/// nearest enemy of a kind still to destroy.
/// </summary>
public sealed class ChaseObjective : IObjectiveSource
{
    public gameManager? controller;
    public List<SceneObject> rings = new();
    public List<ChaseTarget> enemies = new();

    public ObjectiveKind Next(Vector3 from, out Vector3 target)
    {
        target = default;
        var gm = controller;
        if (gm == null)
            return ObjectiveKind.None;
        if (gameManager.ringsPassedCount < gm.ringsToPassed)
        {
            // List order decides, not distance: the first ring still active wins. With none
            // active, the search falls through to the enemies even while rings are owed.
            foreach (var r in rings)
            {
                if (!r.IsDestroyed && r.ActiveInHierarchy)
                {
                    target = r.Transform.Position;
                    return ObjectiveKind.Ring;
                }
            }
        }
        float best = float.MaxValue;
        foreach (var e in enemies)
        {
            // A kind whose count is met is skipped: with 3 of 3 cars destroyed, a fourth living
            // car gets no marker.
            if (e.IsDestroyed || e.IsDead || !e.SceneObject.ActiveInHierarchy || !Wanted(gm, e.kind))
                continue;
            var at = e.Transform.Position;
            float d = Vector3.DistanceSquared(at, from);
            if (d < best)
            {
                best = d;
                target = at;
            }
        }
        // If best still holds its start value, no enemy qualified and target is the zero vector.
        return best < float.MaxValue ? ObjectiveKind.Enemy : ObjectiveKind.None;
    }

    private static bool Wanted(gameManager gm, ChaseKind kind) => kind switch
    {
        ChaseKind.Helicopter => gameManager.helisDestroyCount < gm.helisToDestroy,
        ChaseKind.Tank => gameManager.tanksDestroyCount < gm.tanksToDestroy,
        _ => gameManager.carsDestroyCount < gm.carsToDestroy,
    };
}
