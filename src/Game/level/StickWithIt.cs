/*
 * Picks the car anew each frame through CarChoice, feeding the last Target back in, and leaves the
 * object where it is while there is none.
 */
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Keeps its object straight above or below the player car in use, at its own height.</summary>
public class StickWithIt : Component
{
    public Transform? Target;
    public Transform? playerCar1;
    public Transform? playerCar2;
    public Transform? playerCar3;
    public Transform? playerCar4;

    private bool reportedNoTarget;

    protected override void OnFrame()
    {
        Target = CarChoice.Pick(playerCar1, playerCar2, playerCar3, playerCar4, Target);
        if (Target == null)
        {
            if (!reportedNoTarget)
                Log.Warning($"StickWithIt on '{Name}' has no player car to follow.");
            // Stays set even if a car turns up later, so the warning is logged at most once per
            // component.
            reportedNoTarget = true;
            return;
        }
        var own = Transform.Position;
        var target = Target.Position;
        // With own Y at 80, a car at (10, 3, -4) gives (10, 80, -4).
        Transform.Position = new System.Numerics.Vector3(target.X, own.Y, target.Z);
    }
}
