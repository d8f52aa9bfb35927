using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Whether its object is inside the main camera's view (edges included) and in front of it.</summary>
public class visibleInCamera : Component
{
    public bool visible;

    // The object's engine, kept at wake (an object stays with its engine), so a frame need not step through the object.
    private GameEngine? engine;

    protected override void OnWake() => engine = SceneObject.Engine;

    protected override void OnFrame()
    {
        var p = (engine ??= SceneObject.Engine).Rendering.MainCamera!.WorldToViewportPoint(Transform.Position);
        visible = p.X >= 0f && p.X <= 1f && p.Y >= 0f && p.Y <= 1f && p.Z >= 0f;
    }
}
