/*
 * Moves a route mover on another object to a fixed point of its route when the method is called.
 * If the object or its mover is missing, it logs which one and changes nothing.
 */
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Sends a route mover on from its 21st point (index 20); the scene calls it by name.</summary>
public class moveToRequiredWaypoint : Component
{
    public SceneObject? gameobjectWithRouteRunner;

    public void lastTorequired()
    {
        var mover = gameobjectWithRouteRunner?.GetComponent<RouteMover>();
        if (mover == null)
        {
            SceneObject.Engine.Log.Write(LogLevel.Warning, gameobjectWithRouteRunner == null
                ? $"moveToRequiredWaypoint on '{Name}': gameobjectWithRouteRunner not set."
                : $"moveToRequiredWaypoint on '{Name}': no route mover on '{gameobjectWithRouteRunner.Name}'.");
            return;
        }
        // Index 20 exists only from 21 points up; a shorter route is warned about, and the index
        // is still set.
        if (mover.Points.Count <= 20)
            SceneObject.Engine.Log.Write(LogLevel.Warning,
                $"moveToRequiredWaypoint on '{Name}': the route of '{mover.Name}' has only {mover.Points.Count} points, so it goes on from its last.");
        mover.CurrentPointIndex = 20;
    }
}
