using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Starts the engine of the ground car on its object and lets it be driven.</summary>
public class CustomAiScript : Component
{
    protected override void OnFirstFrame()
    {
        var car = GetComponent<GroundCarController>();
        if (car == null)
        {
            SceneObject.Engine.Log.Write(LogLevel.Warning, $"CustomAiScript on '{Name}': no ground car on the object.");
            return;
        }
        car.EngineRunning = true;
        car.CanControl = true;
    }
}
