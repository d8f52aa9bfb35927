using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>What <see cref="PlayerCar.Build"/> made: the four cars, their shared controls and the chase camera.</summary>
public sealed class PlayerCarRig
{
    /// <summary>The cars "car1" to "car4", one per garage choice; only the one in use is active.</summary>
    public SceneObject[] Cars { get; } = new SceneObject[4];
    public FlyingCarControls[] Controls { get; } = new FlyingCarControls[4];
    public GroundCarController[] GroundCars { get; } = new GroundCarController[4];
    public Canvas Canvas { get; internal set; } = null!;
    public SceneObject NormalCarUI { get; internal set; } = null!;
    public GroundCarButtons DriveButtons { get; internal set; } = null!;
    public SceneObject FlyControls { get; internal set; } = null!;
    public Slider SliderHeight { get; internal set; } = null!;
    public Button FlyLeft { get; internal set; } = null!;
    public Button FlyRight { get; internal set; } = null!;
    public Button FlyForward { get; internal set; } = null!;
    public Button FlyBackward { get; internal set; } = null!;
    public Button ModeSwitch { get; internal set; } = null!;
    public SceneObject CameraObject { get; internal set; } = null!;
    public CarChaseCamera ChaseCamera { get; internal set; } = null!;

    /// <summary>The car in use: the first active one (car1 when none is).</summary>
    public FlyingCarControls Active
    {
        get
        {
            for (int i = 0; i < Controls.Length; i++)
            {
                if (Cars[i].ActiveSelf)
                    return Controls[i];
            }
            return Controls[0];
        }
    }

    /// <summary>Puts all four cars at a place on the ground, facing <paramref name="yaw"/> degrees, at rest.</summary>
    public void Place(Vector3 position, float yaw)
    {
        var rot = Angles.FromEuler(0f, yaw, 0f);
        for (int i = 0; i < Cars.Length; i++)
        {
            var rb = Cars[i].GetComponent<PhysicsBody>()!;
            rb.Teleport(position, rot);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        var cam = CameraObject.Transform;
        var back = new Vector3(MathF.Sin(yaw * Angles.RadiansPerDegree), 0f, MathF.Cos(yaw * Angles.RadiansPerDegree));
        cam.Position = position - back * ChaseCamera.distance + new Vector3(0f, ChaseCamera.height, 0f);
        cam.LookAt(position + new Vector3(0f, ChaseCamera.heightOffset, 0f));
    }
}
