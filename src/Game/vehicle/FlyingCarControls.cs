using System.Collections;
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Turns the ground car into a flying car. Every frame it picks the mode from the height slider: drive mode
/// (the ground car drives on its wheels under gravity) or fly mode (gravity off, the car holds the target
/// height and is steered and pushed from here). Raising the target above the car starts a take-off timer;
/// lowering it below the car while a wheel touches the ground lands the car.
/// </summary>
public partial class FlyingCarControls : Component
{
    /// <summary>Heading damping the chase camera uses in flight: 3 for a second after take-off, then 40.</summary>
    public static float flyingCamRotationDumping = 3f;

    /// <summary>The car is in fly mode (or a take-off timer has just expired).</summary>
    public static bool isflying;

    /// <summary>The mode-switch button was pressed since the last mode change.</summary>
    public static bool isSwitchCar;

    /// <summary>Each unit of slider value is this many units of target height.</summary>
    public const float HeightPerSliderUnit = 130f;

    public const float TakeOffDelay = 0.5f;

    /// <summary>
    /// Seconds an arrow key is held before the car turns at the keyboard's full rate. A key turns at
    /// <see cref="KeyTurnFirstShare"/> of it at once and eases up to all of it, so a tap nudges the heading by a
    /// few degrees and a hold still swings the car round.
    /// </summary>
    public const float KeyTurnRampSeconds = 0.4f;

    /// <summary>The share of the keyboard's full turn an arrow key gives the moment it goes down.</summary>
    public const float KeyTurnFirstShare = 0.1f;

    /// <summary>The share of the keyboard's full turn (heading 20 degrees aside, bank 45) after an arrow key has been held <paramref name="seconds"/>.</summary>
    public static float KeyTurnShare(float seconds)
    {
        float t = Math.Clamp(seconds / KeyTurnRampSeconds, 0f, 1f);
        return KeyTurnFirstShare + (1f - KeyTurnFirstShare) * t * t;
    }

    public float heightdiff;
    public RotateBlades? rotateBladesScript;
    public PhysicsBody? rigidbody;
    public GroundCarController? RCarController;
    public SceneObject? normalCarUI;
    public SceneObject? gameOverDailog;
    public bool isStateChange;
    public AudioSource? gameSounds;
    public AudioClip? bonusClip;
    public AudioClip? crashClip;
    public SceneObject? carCenterPoint;
    public Template? carexplosion;
    public bool turnLeft;
    public bool turnRight;
    public bool forward;
    public bool backward;
    public Slider? sliderHeight;
    public float initialHeight = -1f;
    public float requiredHeight;
    public SceneObject? carModel;
    public SceneObject? p_car;
    public SceneObject? p_car4;
    public SceneObject? p_car3;
    public SceneObject? p_car2;
    public SceneObject? handbrake;

    // Take-off timers: one is started in every frame the target is above the car. They all wait the same
    // time, so they expire in order; one routine that lives as long as the car is active sets the flag for
    // each timer that has run out, exactly when a routine of its own would have.
    private readonly TimerQueue takeOffTimers = new();
    private string? lastSteerLog;

    // Seconds the arrow key of the current turn has been held, and which way it turns (-1 left, 1 right, 0 none).
    private float keyTurnSeconds;
    private int keyTurnSide;

    private static readonly Quaternion NoseDown = Angles.FromEuler(10f, 0f, 0f);
    private static readonly Quaternion NoseUp = Angles.FromEuler(-10f, 0f, 0f);

    /// <summary>Take-off timers started and not yet run out.</summary>
    public int PendingTakeOffTimers => takeOffTimers.Count;

    public void turnLeftMethod(bool trueFalse)
    {
        turnLeft = trueFalse;
        Log.Info(trueFalse ? "turnLeftMethodTrue" : "turnLeftMethodFalse");
    }

    public void turnRightMethod(bool trueFalse)
    {
        turnRight = trueFalse;
        Log.Info(trueFalse ? "turnRightTrue" : "turnRightFalse");
    }

    public void goForward(bool trueFalse) => forward = trueFalse;

    public void goBackward(bool trueFalse) => backward = trueFalse;

    /// <summary>Waits <paramref name="wt"/> seconds of game time, then sets <see cref="isflying"/>.</summary>
    public IEnumerator anitest(float wt)
    {
        yield return new WaitScaled(wt);
        isflying = true;
    }

    public IEnumerator flyingCamCoroutine()
    {
        flyingCamRotationDumping = 3f;
        yield return new WaitScaled(1f);
        flyingCamRotationDumping = 40f;
    }

    /// <summary>Starts one take-off timer (the frame's <c>anitest</c> with the given wait).</summary>
    private void StartTakeOffTimer(float wt) => takeOffTimers.Push(SceneObject.Engine.Clock.FrameCount, SceneObject.Engine.Clock.FrameSeconds, wt);

    private IEnumerator TakeOffTimers()
    {
        while (true)
        {
            if (takeOffTimers.PopDue(SceneObject.Engine.Clock.FrameCount, SceneObject.Engine.Clock.FrameSeconds) > 0)
                isflying = true;
            yield return null;
        }
    }

    protected override void OnActivated()
    {
        takeOffTimers.Clear();
        StartRoutine(TakeOffTimers());
    }

    protected override void OnFirstFrame()
    {
        FlySoundController.ApplySoundPreference();
        rigidbody = GetComponent<PhysicsBody>();
        RCarController = GetComponent<GroundCarController>();
    }

    protected override void OnFrame()
    {
        var rb = rigidbody!;
        var car = RCarController!;
        float dt = SceneObject.Engine.Clock.FrameSeconds;

        // 1. props
        SetActive(handbrake!, !isflying);
        rotateBladesScript!.anim!.SetBool("check1", isflying);

        // 2. model
        CarChoice.Show(p_car!, p_car2!, p_car3!, p_car4!);
        if (!SceneObject.ActiveInHierarchy)
            return; // another car was chosen: this one has just been put away

        // 3. target height
        requiredHeight = initialHeight + HeightPerSliderUnit * sliderHeight!.Value;

        // 4. take-off and landing
        float y = Transform.Position.Y;
        if (requiredHeight < y && !HeightCanBeDecreased.heightCanBeDecreasedScript!.heightCanBeDecreased)
            isflying = false;
        else if (requiredHeight > y)
            StartTakeOffTimer(TakeOffDelay);

        // 5. mode change
        if (isflying && rb.UseGravity)
        {
            StartRoutine(flyingCamCoroutine());
            isSwitchCar = false;
            rb.Velocity = Vector3.Zero;
            rb.Sleep();
            rb.UseGravity = false;
            isflying = true;
            FlySoundController.Unmute();
            car.SoundHolder!.SetActive(false);
            rb.FreezeRotation = true;
        }
        else if (!isflying && !rb.UseGravity)
        {
            carModel!.Transform.LocalRotation = Quaternion.Identity;
            rb.UseGravity = true;
            isStateChange = true;
            isSwitchCar = false;
            isflying = false;
            rb.FreezeRotation = false;
            car.SoundHolder!.SetActive(true);
            if (!car.EngineRunning)
                car.ToggleEngine();
            rb.Velocity = rb.Velocity / 4f * 3f;
        }

        var sound = FlySoundController.SoundState.driving;
        if (isflying)
        {
            HoldHeight(dt);
            Steer(car, dt);
            sound = Thrust(rb, dt);
        }
        else
        {
            // 9. keep the ground car's engine running
            car.EngineRunning = true;
            lastSteerLog = null;
            keyTurnSide = 0;
        }

        // 10. flight sound
        FlySoundController.Step(sound, dt);
    }

    /// <summary>6. height hold: glide in when close, climb or sink at a constant speed when far.</summary>
    private void HoldHeight(float dt)
    {
        var pos = Transform.Position;
        heightdiff = MathF.Abs(pos.Y - requiredHeight);
        if (heightdiff < 20f)
        {
            if (heightdiff > 0.2f)
                Transform.Position = new Vector3(pos.X, Lerp(pos.Y, requiredHeight, 0.8f * dt), pos.Z);
        }
        else if (pos.Y < requiredHeight)
        {
            Transform.Translate(Vector3.UnitY * (25f * dt), Space.Self);
        }
        else if (pos.Y > requiredHeight)
        {
            Transform.Translate(-Vector3.UnitY * (HeightCanBeDecreased.downSpeed * dt), Space.Self);
        }
    }

    /// <summary>
    /// 7. steering: keyboard, tilt or buttons, by the control setting read this frame. The arrow keys ease into
    /// their turn (<see cref="KeyTurnShare"/>); the buttons and the tilt turn at their own rate at once.
    /// </summary>
    private void Steer(GroundCarController car, float dt)
    {
        var rotation = Transform.Rotation;
        float yaw = Angles.YawOf(rotation);
        Quaternion target;
        string? steerLog = null;
        if (!car.TouchControls)
        {
            var input = SceneObject.Engine.Input;
            turnLeft = input.IsHeld(Key.LeftArrow);
            turnRight = input.IsHeld(Key.RightArrow);
            forward = input.IsHeld(Key.UpArrow);
            backward = input.IsHeld(Key.DownArrow);
            int side = turnLeft ? -1 : turnRight ? 1 : 0;
            keyTurnSeconds = side != 0 && side == keyTurnSide ? keyTurnSeconds + dt : dt;
            keyTurnSide = side;
            float share = KeyTurnShare(keyTurnSeconds);
            if (turnLeft)
            {
                target = Angles.FromEuler(0f, yaw - 20f * share, 45f * share);
                steerLog = "leffff";
            }
            else if (turnRight)
            {
                target = Angles.FromEuler(0f, yaw + 20f * share, -45f * share);
                steerLog = "Right";
            }
            else
            {
                target = Angles.FromEuler(0f, yaw, 0f);
            }
        }
        else
        {
            string control = FrameSettings.Control;
            float a = SceneObject.Engine.Input.Acceleration.X;
            if (control == "tilt" && a != 0f)
            {
                target = Angles.FromEuler(Angles.ToEuler(rotation).X, yaw + 20f * a, -45f * a);
                steerLog = "tilt";
            }
            else if (control == "button")
            {
                if (turnLeft)
                {
                    target = Angles.FromEuler(0f, yaw - 5f, 15f);
                    steerLog = "left";
                }
                else if (turnRight)
                {
                    target = Angles.FromEuler(0f, yaw + 5f, -15f);
                    steerLog = "Right";
                }
                else
                {
                    target = Angles.FromEuler(0f, yaw, 0f);
                }
            }
            else
            {
                WriteSteerLog(null);
                return;
            }
        }
        WriteSteerLog(steerLog);
        Transform.Rotation = Quaternion.Slerp(rotation, target, Clamp01(10f * dt));
    }

    /// <summary>
    /// The steering's debug line ("leffff", "Right", "tilt", "left"), written when the steering starts rather
    /// than in every frame it lasts, so a long turn does not flood the log.
    /// </summary>
    private void WriteSteerLog(string? line)
    {
        if (ReferenceEquals(line, lastSteerLog))
            return;
        lastSteerLog = line;
        if (line != null)
            Log.Info(line);
    }

    /// <summary>8. thrust: forward wins over backward; neither levels the pitch and stops the car.</summary>
    private FlySoundController.SoundState Thrust(PhysicsBody rb, float dt)
    {
        var model = carModel!.Transform;
        float k = Clamp01(10f * dt);
        if (forward)
        {
            model.LocalRotation = Quaternion.Slerp(model.LocalRotation, NoseDown, k);
            rb.Velocity = Transform.Forward * 60f;
            return FlySoundController.SoundState.moving;
        }
        if (backward)
        {
            model.LocalRotation = Quaternion.Slerp(model.LocalRotation, NoseUp, k);
            Transform.Translate(-Vector3.UnitZ * (20f * dt), Space.Self);
            return FlySoundController.SoundState.moving;
        }
        model.LocalRotation = Quaternion.Slerp(model.LocalRotation, Quaternion.Identity, k);
        var e = Transform.EulerAngles;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Angles.FromEuler(0f, e.Y, e.Z), k);
        rb.Velocity = Vector3.Zero;
        return FlySoundController.SoundState.hovering;
    }

    private static void SetActive(SceneObject go, bool value)
    {
        if (go.ActiveSelf != value)
            go.SetActive(value);
    }

    private static float Clamp01(float t) => Math.Clamp(t, 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
}
