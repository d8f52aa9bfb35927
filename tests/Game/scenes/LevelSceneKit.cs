using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The real level scene on a headless host at 60 frames a second, with the desktop host behind the bridge
/// (it records the event texts), the class-wide state reset and its own data folder.
/// </summary>
internal sealed class LevelSceneKit : IDisposable
{
    private readonly string dir;

    public LevelSceneKit(int level, Action<PreferenceStore>? prefs = null)
    {
        ClassWideState.ResetAll();
        dir = Path.Combine(Path.GetTempPath(), "flyingcar-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        DesktopBindings.Install(Host.Engine);
        Host.Engine.MakeCurrent();
        // A player who has seen the help: its slides hold the game. A test of the help seeds 0.
        Host.Engine.Prefs.SetInt(PrefKeys.GameHelp, 1);
        prefs?.Invoke(Host.Engine.Prefs);
        Android = DesktopAndroidHost.Install(Host.Engine, dir);
        Host.RegisterScene(0, "MainMenu", _ => new SceneObject("MenuRoot"));
        Level = LevelScene.Register(Host.Engine);
        mainmenu.levelSelected = level;
        Host.Load(LevelScene.BuildIndex);
        Parts = Level.Parts!;
        // The first frame: start steps, the level's set-up and the briefing.
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public DesktopAndroidHost Android { get; }
    /// <summary>The level scene as registered: its parts as the last load built them.</summary>
    public BuiltScene<LevelScene.Parts> Level { get; }

    /// <summary>The parts of the first load.</summary>
    public LevelScene.Parts Parts { get; }
    public gameManagers Gm => Parts.Controller;
    public PreferenceStore Prefs => Host.Engine.Prefs;
    public PlayerCarRig Rig => Parts.Cars;
    public FlyingCarControls Car => Rig.Active;
    public Transform CarT => Car.Transform;
    public PhysicsBody Body => Car.GetComponent<PhysicsBody>()!;

    /// <summary>Presses the briefing's start button and runs the frame that opens the HUD.</summary>
    public void Play()
    {
        Host.Click(LevelPanels.StartButton);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        ClassWideState.ResetAll();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Heading from the car to a point on the ground plane, in degrees 0..360 (0 = +z).</summary>
    public static float YawTo(Vector3 from, Vector3 to) =>
        Angles.Wrap360(MathF.Atan2(to.X - from.X, to.Z - from.Z) * Angles.DegreesPerRadian);
}

/// <summary>
/// A small autopilot that flies the car with the player's own controls only: it drags the height slider and
/// holds the on-screen fly buttons (left, right, forward) as a finger would.
/// </summary>
internal sealed class Pilot
{
    private readonly LevelSceneKit kit;
    private bool left, right, forward;

    public Pilot(LevelSceneKit kit) => this.kit = kit;

    private HeadlessHost Host => kit.Host;

    public void Height(float worldHeight)
    {
        var s = kit.Rig.SliderHeight;
        float v = (worldHeight - kit.Car.initialHeight) / FlyingCarControls.HeightPerSliderUnit;
        Host.Drag(s.SceneObject.Name, Math.Clamp(v, s.MinValue, s.MaxValue));
    }

    private void Hold(string button, ref bool state, bool want)
    {
        if (state == want)
            return;
        state = want;
        if (want)
            Host.Press(button);
        else
            Host.Release(button);
    }

    public void ReleaseAll()
    {
        Hold(kit.Rig.FlyLeft.SceneObject.Name, ref left, false);
        Hold(kit.Rig.FlyRight.SceneObject.Name, ref right, false);
        Hold(kit.Rig.FlyForward.SceneObject.Name, ref forward, false);
        Host.Step();
    }

    /// <summary>Climbs (or sinks) to a height and waits until the car holds it.</summary>
    public bool Climb(float worldHeight, int maxFrames = 1200)
    {
        Height(worldHeight);
        return Host.StepUntil(() => FlyingCarControls.isflying && MathF.Abs(kit.CarT.Position.Y - worldHeight) < 1.5f, maxFrames);
    }

    /// <summary>
    /// Flies towards a point on the ground plane, steering with left and right and pushing forward once the
    /// nose points near it, until <paramref name="done"/> holds.
    /// </summary>
    public bool FlyTo(Vector3 target, Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                ReleaseAll();
                return true;
            }
            var p = kit.CarT.Position;
            float want = LevelSceneKit.YawTo(p, target);
            float d = Angles.DeltaAngle(kit.CarT.EulerAngles.Y, want);
            float dist = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(target.X, target.Z));
            Hold(kit.Rig.FlyLeft.SceneObject.Name, ref left, d < -1.5f);
            Hold(kit.Rig.FlyRight.SceneObject.Name, ref right, d > 1.5f);
            Hold(kit.Rig.FlyForward.SceneObject.Name, ref forward, MathF.Abs(d) < 12f && dist > 1.5f);
            Host.Step();
        }
        ReleaseAll();
        return done();
    }
}
