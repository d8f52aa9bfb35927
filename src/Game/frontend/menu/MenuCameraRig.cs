using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Glides the menu camera between two views: the bay with the showroom to the right of the menu
/// buttons, and the showroom straight ahead while the garage is open.
/// </summary>
public class MenuCameraRig : Component
{
    // ----- set in the scene -----
    public SceneObject garage = null!;
    public Vector3 menuPosition = new(-3.1f, 1.9f, -8.4f);
    public Vector3 menuTarget = new(-3.1f, 0.5f, 0f);
    public Vector3 garagePosition = new(0f, 1.7f, -7.6f);
    public Vector3 garageTarget = new(0f, 0.1f, 0f);
    public float speed = 3f;

    private Vector3 target;

    protected override void OnWake()
    {
        Transform.Position = menuPosition;
        target = menuTarget;
        Transform.LookAt(target);
    }

    protected override void OnFrame()
    {
        bool inGarage = garage.ActiveInHierarchy;
        float k = Math.Clamp(speed * Clock.FrameSeconds, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, inGarage ? garagePosition : menuPosition, k);
        target = Vector3.Lerp(target, inGarage ? garageTarget : menuTarget, k);
        Transform.LookAt(target);
    }
}
