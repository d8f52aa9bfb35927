using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Lists every route marker of the scene when it starts, in the engine's find order.</summary>
public class WaypointManager1 : Component
{
    public Waypoint[] Waypoints = Array.Empty<Waypoint>();

    protected override void OnFirstFrame()
    {
        var found = new List<Waypoint>();
        SceneObject.FindComponents(found);
        Waypoints = found.ToArray();
    }
}
