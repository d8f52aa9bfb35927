using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Whether its object is inside the main camera's view (edges included) and in front of it.</summary>
public class visibleInCamera : Component
{
    public bool visible;

    protected override void OnFrame()
    {
        var p = CameraView.ToViewport(SceneObject.Engine.Rendering.MainCamera!, Transform.Position);
        visible = p.X >= 0f && p.X <= 1f && p.Y >= 0f && p.Y <= 1f && p.Z >= 0f;
    }
}
