using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The player car as level content: four complete cars (one per garage model, the one for "carnumber"
/// active), their drive buttons, fly buttons, height slider and mode switch on a canvas, and the chase camera.
/// <para>
/// Heights: the car's centre rides about 0.8 above the ground. The target height is
/// <see cref="InitialHeight"/> + 130 x slider, with the slider from 0 to 1, so the lowest target is -1 (below
/// any road: the car stays on its wheels) and the highest is 129, which keeps the car's underside about 8 units
/// above a 120-unit building.
/// </para>
/// <para>
/// Desktop: the mouse works the on-screen buttons and the slider as a finger does. The ground car's
/// touch-controls flag follows the device used last: an arrow key switches to keyboard play (arrows drive and,
/// in the air, steer and push; shift is the handbrake), a click or touch on the screen switches back to the
/// buttons. W/S, PageUp/PageDown or Space/Enter move the height slider and F is the mode switch, whichever is
/// in use. A gamepad reaches the game as the same keys: stick or d-pad as the arrows, A and Y (Space and Enter)
/// for the height, X (left shift) for the handbrake.
/// </para>
/// </summary>
public static class PlayerCar
{
    public const float InitialHeight = -1f;
    public const float SliderMin = 0f;
    public const float SliderMax = 1f;

    /// <summary>The highest target height the slider reaches.</summary>
    public const float MaxTargetHeight = InitialHeight + FlyingCarControls.HeightPerSliderUnit * SliderMax;

    /// <summary>Ride height of the car's centre above the ground at rest (about).</summary>
    public const float RideHeight = 0.8f;

    private static AudioClip? bonusClip;
    private static AudioClip? crashClip;
    private static AudioClip? flyClip;

    /// <summary>
    /// Builds the player cars at <paramref name="position"/> (on the ground; the car's centre is lifted by the
    /// ride height) facing <paramref name="yaw"/>. Widgets go on <paramref name="canvas"/>, or on a canvas of
    /// their own when none is given. <paramref name="gameOverDailog"/> is the dialog that <c>Restart</c> hides.
    /// </summary>
    public static PlayerCarRig Build(Vector3 position, float yaw, Canvas? canvas = null, SceneObject? gameOverDailog = null,
        float initialHeight = InitialHeight)
    {
        var rig = new PlayerCarRig();
        if (canvas == null)
        {
            var cgo = new SceneObject("CarCanvas");
            cgo.Tag = "Canvas";
            canvas = cgo.AddComponent<Canvas>();
        }
        rig.Canvas = canvas;
        BuildWidgets(rig, canvas.Transform);

        bonusClip ??= ClipSynth.Tone("bonus", 0.35f, 660f, 1320f, 3f, 0.45f);
        crashClip ??= ClipSynth.Noise("crash", 1.2f, 0.12f, 2.5f, 0.9f, 11);
        flyClip ??= ClipSynth.Hum("rotor", 95f, 1f, 0.3f, 18f);
        var explosion = new Template("carexplosion", BuildExplosion);

        int chosen = CarChoice.IndexOrFirst;
        var start = position + new Vector3(0f, RideHeight, 0f);
        var rot = Angles.FromEuler(0f, yaw, 0f);
        for (int i = 0; i < 4; i++)
            BuildCar(rig, i, start, rot, explosion, gameOverDailog, initialHeight);
        for (int i = 0; i < 4; i++)
        {
            var c = rig.Controls[i];
            c.p_car = rig.Cars[0];
            c.p_car2 = rig.Cars[1];
            c.p_car3 = rig.Cars[2];
            c.p_car4 = rig.Cars[3];
        }
        for (int i = 0; i < 4; i++)
            rig.Cars[i].SetActive(i == chosen);

        BuildCamera(rig, chosen);
        rig.Place(position + new Vector3(0f, RideHeight, 0f), yaw);
        WireButtons(rig);
        return rig;
    }

    /// <summary>
    /// A boundary watcher at the centre of the play area, with its warning text on the rig's canvas.
    /// </summary>
    public static lookatcar BuildBoundaryWatcher(PlayerCarRig rig, Vector3 centre)
    {
        var go = new SceneObject("boundaryWatcher");
        go.Transform.Position = centre;
        var w = go.AddComponent<lookatcar>();
        var warn = new SceneObject("boundary", rig.Canvas.Transform);
        var text = warn.AddComponent<Text>();
        text.Place(0.5f, 0.25f, 0f, 0f, 900f, 80f);
        text.Content = "已到达边界，请掉头返回城市";
        text.FontSize = 40;
        text.Color = new Color(1f, 0.35f, 0.2f);
        warn.SetActive(false);
        w.boundary = warn;
        w.playerCar1 = rig.Cars[0].Transform;
        w.playerCar2 = rig.Cars[1].Transform;
        w.playerCar3 = rig.Cars[2].Transform;
        w.playerCar4 = rig.Cars[3].Transform;
        w.fcc1 = rig.Controls[0];
        w.fcc2 = rig.Controls[1];
        w.fcc3 = rig.Controls[2];
        w.fcc4 = rig.Controls[3];
        w.Target = rig.Active.Transform;
        w.fcc = rig.Active;
        return w;
    }

    /// <summary>The line that says how to right the car once it has lain on its roof a while, on the rig's canvas.</summary>
    public static RoofHint BuildRoofHint(PlayerCarRig rig)
    {
        // A dark box keeps the line readable over a bright street or sky.
        var box = UiKit.Box(rig.Canvas.Transform, "roofHint", new Color(0.05f, 0.05f, 0.08f, 0.75f), 12f);
        box.Place(0.5f, 0.4f, 0f, 0f, 660f, 60f);
        var text = UiKit.Caption(box.Transform, "roofHintText", RoofHint.KeysText, 32f);
        text.Color = new Color(1f, 0.85f, 0.25f);
        var line = box.SceneObject;
        line.SetActive(false);
        var watcher = new SceneObject("roofHintWatcher", rig.Canvas.Transform).AddComponent<RoofHint>();
        watcher.cars = rig.Controls;
        watcher.hint = line;
        watcher.label = text;
        return watcher;
    }

    private static void BuildCar(PlayerCarRig rig, int i, Vector3 start, Quaternion rot, Template explosion,
        SceneObject? gameOverDailog, float initialHeight)
    {
        var car = new SceneObject("car" + (i + 1));
        car.Tag = "playercar";
        car.Transform.Position = start;
        car.Transform.Rotation = rot;
        var rb = car.AddComponent<PhysicsBody>();
        rb.AllowSleep = false;
        rb.AngularDrag = 0.5f;
        rb.Mass = 1200f;

        var shell = new SceneObject("Interceptor car", car.Transform);
        shell.Tag = "playercar";
        var box = shell.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.0f, 4.3f);
        box.Friction = 0.3f;

        for (int w = 0; w < 4; w++)
        {
            bool front = w < 2;
            bool left = (w & 1) == 0;
            var wgo = new SceneObject(CarModels.WheelNames[w], car.Transform);
            wgo.Transform.LocalPosition = new Vector3(left ? -0.85f : 0.85f, -0.13f, front ? 1.4f : -1.4f);
            var wheel = wgo.AddComponent<GroundCarWheel>();
            wheel.Steered = front;
            wheel.Handbraked = !front;
        }

        var ground = car.AddComponent<GroundCarController>();
        ground.ControlPreferenceKey = PrefKeys.Control;
        ground.Buttons = rig.DriveButtons;
        ground.SoundHolder = GroundCarController.BuildSoundHolder(car.Transform);

        var modelRoot = new SceneObject("carModel", car.Transform);
        var model = CarModels.BuildModel(i + 1, modelRoot.Transform);
        for (int w = 0; w < 4; w++)
        {
            var wheelGo = car.Transform.Find(CarModels.WheelNames[w])!.SceneObject.GetComponent<GroundCarWheel>()!;
            wheelGo.Visual = model.Transform.Find(CarModels.WheelNames[w]);
        }
        var blades = model.Transform.Find("blades")!.SceneObject;
        blades.AddComponent<Animator>();
        var rotor = blades.AddComponent<RotateBlades>();
        blades.AddComponent<RotorAnimation>();

        var sensor = new SceneObject("groundSensor", car.Transform);
        sensor.AddComponent<HeightCanBeDecreased>();

        var fly = new SceneObject("flySound", car.Transform);
        var flySource = fly.AddComponent<AudioSource>();
        flySource.Clip = flyClip;
        flySource.Loop = true;
        flySource.PlaysOnWake = true;
        flySource.Volume = 0.7f;
        flySource.Pitch = 0f;
        flySource.Mute = true;
        fly.AddComponent<FlySoundController>().flyingSoundAudioSource = flySource;

        var sounds = car.AddComponent<AudioSource>();

        var centre = new SceneObject("carCenterPoint" + (i + 1));
        var follow = centre.AddComponent<CarCenterFollower>();
        follow.target = car.Transform;
        centre.Transform.Position = start;

        var c = car.AddComponent<FlyingCarControls>();
        c.rotateBladesScript = rotor;
        c.normalCarUI = rig.NormalCarUI;
        c.gameOverDailog = gameOverDailog;
        c.gameSounds = sounds;
        c.bonusClip = bonusClip;
        c.crashClip = crashClip;
        c.carCenterPoint = centre;
        c.carexplosion = explosion;
        c.sliderHeight = rig.SliderHeight;
        c.initialHeight = initialHeight;
        c.carModel = modelRoot;
        c.handbrake = rig.DriveButtons.Handbrake!.SceneObject;

        rig.Cars[i] = car;
        rig.Controls[i] = c;
        rig.GroundCars[i] = ground;
    }

    private static SceneObject BuildExplosion()
    {
        var go = new SceneObject("carexplosion");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = EffectKind.Explosion;
        fx.Size = 7f;
        fx.Count = 40;
        fx.Duration = 2f;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.6f, 0.2f);
        light.Intensity = 3f;
        light.Range = 25f;
        SceneObject.Destroy(go, 3f);
        return go;
    }

    private static void BuildWidgets(PlayerCarRig rig, Transform canvas)
    {
        var drive = new SceneObject("normalCarUI", canvas);
        drive.AddComponent<Panel>().Stretch = Vector4.Zero;
        rig.NormalCarUI = drive;
        var buttons = GroundCarButtons.Build(drive.Transform);
        buttons.ControlPreferenceKey = PrefKeys.Control;
        rig.DriveButtons = buttons;

        var flyUi = new SceneObject("flyControls", canvas);
        flyUi.AddComponent<Panel>().Stretch = Vector4.Zero;
        rig.FlyControls = flyUi;
        // Fly buttons sit above the drive buttons (bottom corners), the slider on the right edge.
        rig.FlyLeft = FlyButton(flyUi.Transform, "flyLeft", "LEFT", 0f, 0.55f, 40f, 0f);
        rig.FlyRight = FlyButton(flyUi.Transform, "flyRight", "RIGHT", 0f, 0.55f, 190f, 0f);
        rig.FlyForward = FlyButton(flyUi.Transform, "flyForward", "FWD", 1f, 0.22f, -110f, 0f);
        rig.FlyBackward = FlyButton(flyUi.Transform, "flyBackward", "BACK", 1f, 0.42f, -110f, 0f);
        rig.ModeSwitch = FlyButton(flyUi.Transform, "modeSwitch", "MODE", 1f, 0f, -240f, 30f);
        rig.ModeSwitch.Color = new Color(0.85f, 0.55f, 0.1f, 0.95f);

        var sgo = new SceneObject("sliderHeight", flyUi.Transform);
        var slider = sgo.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.MinValue = SliderMin;
        slider.MaxValue = SliderMax;
        slider.Value = SliderMin;
        slider.Place(1f, 0.45f, -20f, 0f, 60f, 360f);
        rig.SliderHeight = slider;
    }

    private static Button FlyButton(Transform parent, string name, string label, float ax, float ay, float ox, float oy)
    {
        var go = new SceneObject(name, parent);
        var b = go.AddComponent<Button>();
        b.Place(ax, ay, ox, oy, 110f, 110f);
        b.CornerRadius = 55f;
        b.Color = new Color(0.2f, 0.5f, 0.9f, 0.85f);
        var t = new SceneObject(name + "Label", go.Transform).AddComponent<Text>();
        t.Stretch = Vector4.Zero;
        t.Content = label;
        t.FontSize = 40;
        return b;
    }

    private static void WireButtons(PlayerCarRig rig)
    {
        rig.FlyLeft.Press += () => rig.Active.turnLeftMethod(true);
        rig.FlyLeft.Release += () => rig.Active.turnLeftMethod(false);
        rig.FlyRight.Press += () => rig.Active.turnRightMethod(true);
        rig.FlyRight.Release += () => rig.Active.turnRightMethod(false);
        rig.FlyForward.Press += () => rig.Active.goForward(true);
        rig.FlyForward.Release += () => rig.Active.goForward(false);
        rig.FlyBackward.Press += () => rig.Active.goBackward(true);
        rig.FlyBackward.Release += () => rig.Active.goBackward(false);
        rig.ModeSwitch.Click += () => rig.Active.carSwitch();
    }

    private static void BuildCamera(PlayerCarRig rig, int chosen)
    {
        var go = new SceneObject("Main Camera");
        go.Tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 4000f;
        var chase = go.AddComponent<CarChaseCamera>();
        chase.playerCar1 = rig.Cars[0].Transform;
        chase.playerCar2 = rig.Cars[1].Transform;
        chase.playerCar3 = rig.Cars[2].Transform;
        chase.playerCar4 = rig.Cars[3].Transform;
        chase.playerCar = rig.Cars[chosen].Transform;
        rig.CameraObject = go;
        rig.ChaseCamera = chase;
    }
}
