using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A route marker: hidden in play.</summary>
public class Waypoint : Component
{
    protected override void OnFirstFrame()
    {
        if (GetComponent<MeshRenderer>() is { } r)
            r.Enabled = false;
    }
}
