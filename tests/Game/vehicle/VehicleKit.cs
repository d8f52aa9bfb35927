using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Tests.Game;

/// <summary>
/// A flat test ground (top at y = 0) with a few boxes, the player car rig at the origin facing +z,
/// and the class-wide state of the car and the level reset.
/// </summary>
internal sealed class VehicleKit : IDisposable
{
    public const int Scene = 7;

    private readonly string dir;

    public VehicleKit(Action<GameEngine>? prefs = null, Action<GameEngine, PlayerCarRig>? extra = null, bool boxes = true,
        bool ground = true)
    {
        dir = Path.Combine(Path.GetTempPath(), "flyingcar-vehicle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        ClassWideState.ResetAll();
        Host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        DesktopBindings.Install(Host.Engine);
        prefs?.Invoke(Host.Engine);
        Host.RegisterScene(Scene, "vehicle-test", e =>
        {
            if (ground)
                Box("ground", new Vector3(0, -0.5f, 0), new Vector3(800, 1, 800));
            if (boxes)
            {
                Box("boxA", new Vector3(30, 2, 60), new Vector3(6, 4, 6));
                Box("boxB", new Vector3(-40, 3, 20), new Vector3(8, 6, 8));
                Box("tower", new Vector3(0, 60, 200), new Vector3(20, 120, 20));
            }
            Rig = PlayerCar.Build(Vector3.Zero, 0f, null, GameOver = new SceneObject("gameOverDailog"));
            extra?.Invoke(e, Rig);
        });
        Host.Load(Scene);
    }

    public HeadlessHost Host { get; }
    public PlayerCarRig Rig { get; private set; } = null!;
    public SceneObject GameOver { get; private set; } = null!;
    public FlyingCarControls Car => Rig.Controls[0];
    public GroundCarController Ground => Rig.GroundCars[0];
    public PhysicsBody Body => Rig.Cars[0].GetComponent<PhysicsBody>()!;
    public Transform T => Rig.Cars[0].Transform;
    public AudioSource FlySound => FlySoundController.flySoundControllerScript!.flyingSoundAudioSource!;

    public static SceneObject Box(string name, Vector3 centre, Vector3 size, string tag = "Untagged")
    {
        var go = new SceneObject(name) { Tag = tag };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Drags the slider so the target height is <paramref name="height"/>.</summary>
    public void SetTargetHeight(float height) =>
        Rig.SliderHeight.Value = (height - Car.initialHeight) / FlyingCarControls.HeightPerSliderUnit;

    /// <summary>Raises the target above the car and steps until it flies (gravity off).</summary>
    public void TakeOff(float height = 40f)
    {
        SetTargetHeight(height);
        if (!Host.StepUntil(() => !Body.UseGravity, 120))
            throw new InvalidOperationException("The car did not take off.");
    }

    /// <summary>
    /// Takes off over no ground and then holds the car still at <paramref name="y"/>, heading along +z,
    /// with the target height <paramref name="target"/> (slider at 0, the initial height set to the target).
    /// </summary>
    public void HoverAt(float y, float target)
    {
        TakeOff(40f);
        // Hold level with the target until the take-off timers of the climb have run out.
        Car.initialHeight = 100f;
        Rig.SliderHeight.Value = 0f;
        T.Position = new Vector3(0f, 100f, 0f);
        Host.Step(40);
        Car.initialHeight = target;
        T.Position = new Vector3(0f, y, 0f);
        T.Rotation = System.Numerics.Quaternion.Identity;
        Body.Velocity = Vector3.Zero;
    }

    public void Dispose()
    {
        Host.Dispose();
        ClassWideState.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
