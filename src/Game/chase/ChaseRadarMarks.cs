using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The chase radar's marks round the car in use: a hollow white circle for each ring still to pass, then a mark
/// of its own for each kind of enemy still alive (cars round and red, helicopters diamond and blue, tanks
/// square and yellow).
/// </summary>
public sealed class ChaseRadarMarks : IRadarMarks
{
    /// <summary>Rings and the larger kinds are drawn a little bigger than a car's dot.</summary>
    public const float LargeMark = 1.3f;

    public PlayerCarRig? rig;
    public List<ChaseTarget> enemies = new();
    public List<SceneObject> rings = new();

    public Transform? Centre => rig?.Active is { IsDestroyed: false } car ? car.Transform : null;

    public int Count => rings.Count + enemies.Count;

    public bool Mark(int index, out Vector3 position, out RadarMarkStyle style)
    {
        if (index < rings.Count)
        {
            var r = rings[index];
            style = new RadarMarkStyle(ChaseArt.RingMark, LargeMark, SafeMarks.RadarRing);
            position = default;
            if (!r.ActiveSelf || r.IsDestroyed)
                return false;
            position = r.Transform.Position;
            return true;
        }
        var e = enemies[index - rings.Count];
        position = default;
        style = default;
        if (e.IsDestroyed || e.IsDead || !e.SceneObject.ActiveInHierarchy)
            return false;
        position = e.Transform.Position;
        style = new RadarMarkStyle(ChaseArt.MarkOf(e.kind), e.kind == ChaseKind.Car ? 1f : LargeMark, SafeMarks.RadarEnemy(e.kind));
        return true;
    }
}
