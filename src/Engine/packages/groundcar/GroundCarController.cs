using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// A ground car on four ray-cast wheels (<see cref="GroundCarWheel"/> children), on the object that has the
/// car's <see cref="PhysicsBody"/>. Each physics step every wheel casts its ray along the car's down axis;
/// spring, damper, tyre grip, drive and brakes are computed for all four from the same state and then
/// applied together as impulses at the mounts.
/// <para>
/// Input: with <see cref="TouchControls"/> on, the on-screen <see cref="Buttons"/> (and the accelerometer when
/// steering by tilt); with it off, the arrow keys (up gas, down brake and reverse, left and right steer) and
/// shift for the handbrake. With <see cref="FollowInputDevice"/> on, the flag follows the device the player
/// used last: a touch (or a mouse click) on the screen turns it on, an arrow key turns it off.
/// </para>
/// </summary>
public sealed class GroundCarController : Component
{
    private readonly List<GroundCarWheel> wheels = new();
    private Vector3[] impulses = Array.Empty<Vector3>();
    private Vector3[] points = Array.Empty<Vector3>();
    private AudioSource? engineSound;
    private AudioSource? skidSound;
    private PhysicsBody? body;
    private float steer;

    private static AudioClip? engineClip;
    private static AudioClip? skidClip;

    /// <summary>On: driven by the on-screen buttons (and tilt); off: by the keyboard.</summary>
    public bool TouchControls { get; set; } = true;

    /// <summary>The touch-controls flag follows the device used last (see the class notes).</summary>
    public bool FollowInputDevice { get; set; } = true;

    /// <summary>Whether the engine runs; a stopped engine gives no drive.</summary>
    public bool EngineRunning { get; set; } = true;

    /// <summary>Whether the car may be controlled: off, it takes no input (it rolls and brakes by itself only).</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>The object holding all the car's engine and effect sounds; made when the car wakes if not set.</summary>
    public SceneObject? SoundHolder { get; set; }

    /// <summary>The on-screen drive buttons read while <see cref="TouchControls"/> is on.</summary>
    public GroundCarButtons? Buttons { get; set; }

    /// <summary>Steer from the accelerometer's sideways reading instead of the left and right buttons.</summary>
    public bool SteerByTilt { get; set; }

    /// <summary>Steering per unit of sideways tilt (in g); 2 means a 0.5 g tilt steers fully.</summary>
    public float TiltFactor { get; set; } = 2f;

    /// <summary>The preference that chooses the steering source when the car starts, and the value that means tilt.</summary>
    public string? ControlPreferenceKey { get; set; }
    public string TiltValue { get; set; } = "tilt";

    public float TopSpeed { get; set; } = 28f;
    public float ReverseTopSpeed { get; set; } = 9f;

    /// <summary>Total engine force at standstill (N), shared by the driven wheels.</summary>
    public float EngineForce { get; set; } = 12000f;
    public float BrakeForce { get; set; } = 14000f;
    public float MaxSteerAngle { get; set; } = 32f;

    /// <summary>Steering angle left at top speed, as a share of the full angle.</summary>
    public float HighSpeedSteerShare { get; set; } = 0.35f;

    /// <summary>Steering wheel speed: full lock to centre in 1 / SteerRate seconds.</summary>
    public float SteerRate { get; set; } = 4f;
    public float SpringStiffness { get; set; } = 38000f;
    public float SpringDamping { get; set; } = 3400f;
    public float Grip { get; set; } = 0.6f;
    public float HandbrakeGrip { get; set; } = 0.15f;
    public float FrictionLimit { get; set; } = 1.2f;
    public float RollingResistance { get; set; } = 200f;
    public float AirDrag { get; set; } = 0.5f;

    // The inputs of the last physics step, after the source was chosen.
    public float Throttle { get; private set; }
    public float BrakeInput { get; private set; }
    public float SteerInput { get; private set; }
    public bool HandbrakeInput { get; private set; }

    /// <summary>Speed along the car's forward axis, m/s.</summary>
    public float ForwardSpeed { get; private set; }
    public int GroundedWheels { get; private set; }

    /// <summary>
    /// Where this car's wheels report their ground contact, each wheel once per physics step, true when it touches
    /// the ground. The last wheel processed in a step has the final word. Other cars' wheels report to their own car.
    /// </summary>
    public Action<bool>? GroundContactReport { get; set; }
    public IReadOnlyList<GroundCarWheel> Wheels => wheels;

    /// <summary>Starts a stopped engine, stops a running one.</summary>
    public void ToggleEngine()
    {
        EngineRunning = !EngineRunning;
        UpdateSounds();
    }

    protected internal override void OnWake()
    {
        SoundHolder ??= BuildSoundHolder(Transform);
        engineSound = SoundHolder.Transform.Find("engineSound")?.SceneObject.GetComponent<AudioSource>();
        skidSound = SoundHolder.Transform.Find("skidSound")?.SceneObject.GetComponent<AudioSource>();
    }

    protected internal override void OnFirstFrame()
    {
        body = GetComponent<PhysicsBody>();
        wheels.Clear();
        SceneObject.GetComponentsInChildren(wheels, true);
        impulses = new Vector3[wheels.Count];
        points = new Vector3[wheels.Count];
        if (ControlPreferenceKey is { } key && SceneObject.Engine.Prefs.GetString(key, "") == TiltValue)
            SteerByTilt = true;
    }

    protected internal override void OnFrame()
    {
        if (!FollowInputDevice)
            return;
        var input = SceneObject.Engine.Input;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Pressed)
                TouchControls = true;
        }
        if (input.WentDown(Key.UpArrow) || input.WentDown(Key.DownArrow) || input.WentDown(Key.LeftArrow)
            || input.WentDown(Key.RightArrow))
            TouchControls = false;
    }

    protected internal override void OnPhysicsStep()
    {
        if (body is null || body.IsDestroyed)
            return;
        float dt = SceneObject.Engine.Clock.PhysicsStep;
        ReadInput(dt);
        Simulate(dt);
        UpdateSounds();
    }

    private void ReadInput(float dt)
    {
        var input = SceneObject.Engine.Input;
        float gas, brake, steerTarget;
        bool hand;
        if (TouchControls)
        {
            var b = Buttons;
            gas = b is { GasHeld: true } ? 1f : 0f;
            brake = b is { BrakeHeld: true } ? 1f : 0f;
            hand = b is { HandbrakeHeld: true };
            if (SteerByTilt)
                steerTarget = Math.Clamp(input.Acceleration.X * TiltFactor, -1f, 1f);
            else
                steerTarget = (b is { RightHeld: true } ? 1f : 0f) - (b is { LeftHeld: true } ? 1f : 0f);
        }
        else
        {
            gas = input.IsHeld(Key.UpArrow) ? 1f : 0f;
            brake = input.IsHeld(Key.DownArrow) ? 1f : 0f;
            hand = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
            steerTarget = (input.IsHeld(Key.RightArrow) ? 1f : 0f) - (input.IsHeld(Key.LeftArrow) ? 1f : 0f);
        }
        if (!CanControl)
        {
            gas = 0f;
            brake = 0f;
            hand = false;
            steerTarget = 0f;
        }
        float maxStep = SteerRate * dt;
        steer += Math.Clamp(steerTarget - steer, -maxStep, maxStep);
        Throttle = gas;
        BrakeInput = brake;
        SteerInput = steer;
        HandbrakeInput = hand;
    }

    private void Simulate(float dt)
    {
        var rb = body!;
        if (rb.UseGravity && rb.IsSleeping)
            rb.WakeUp();
        var rot = rb.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var down = -up;
        var velocity = rb.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, fwd);
        float speedShare = Math.Clamp(MathF.Abs(ForwardSpeed) / TopSpeed, 0f, 1f);
        float steerAngle = steer * MaxSteerAngle * (1f - (1f - HighSpeedSteerShare) * speedShare);

        int driven = 0;
        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].Driven && wheels[i].IsActiveAndEnabled)
                driven++;
        }
        float drive = 0f;
        if (EngineRunning && driven > 0)
        {
            // Gas pushes forward up to the top speed; brake held while (nearly) stopped or rolling back reverses.
            if (Throttle > 0f)
                drive = EngineForce * Throttle * Math.Clamp(1f - ForwardSpeed / TopSpeed, 0f, 1f);
            else if (BrakeInput > 0f && ForwardSpeed < 0.5f)
                drive = -EngineForce * 0.6f * BrakeInput * Math.Clamp(1f + ForwardSpeed / ReverseTopSpeed, 0f, 1f);
            drive /= driven;
        }
        bool braking = BrakeInput > 0f && ForwardSpeed >= 0.5f;
        float wheelMass = rb.Mass / MathF.Max(1, wheels.Count);

        GroundedWheels = 0;
        var physics = SceneObject.Engine.Physics;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            impulses[i] = Vector3.Zero;
            if (!w.IsActiveAndEnabled)
                continue;
            w.SteerAngle = w.Steered ? steerAngle : 0f;
            var mount = w.Transform.Position;
            points[i] = mount;
            bool grounded = w.Probe(physics, down, SceneObject);
            GroundContactReport?.Invoke(grounded);
            if (!grounded)
            {
                w.SlipSpeed = 0f;
                continue;
            }
            GroundedWheels++;
            var pv = rb.GetPointVelocity(mount);
            float load = SpringStiffness * w.Compression - SpringDamping * Vector3.Dot(pv, up);
            if (load < 0f)
                load = 0f;
            var n = w.ContactNormal;
            var heading = w.Steered ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, steerAngle * Angles.RadiansPerDegree)) : fwd;
            var tf = heading - n * Vector3.Dot(heading, n);
            if (tf.LengthSquared() < 1e-8f)
                continue;
            tf = Vector3.Normalize(tf);
            var side = Vector3.Cross(n, tf);
            float vLat = Vector3.Dot(pv, side);
            float vLong = Vector3.Dot(pv, tf);
            bool locked = HandbrakeInput && w.Handbraked;
            float grip = locked ? HandbrakeGrip : Grip;
            float lat = -vLat * wheelMass / dt * grip;
            float lon = drive * (w.Driven ? 1f : 0f);
            float stopForce = MathF.Abs(vLong) * wheelMass / dt;
            if (braking || locked)
                lon -= MathF.Sign(vLong) * MathF.Min(BrakeForce / MathF.Max(1, wheels.Count) * (locked ? 1.5f : 1f), stopForce);
            lon -= MathF.Sign(vLong) * MathF.Min(RollingResistance, stopForce);
            float limit = FrictionLimit * load;
            float mag = MathF.Sqrt(lat * lat + lon * lon);
            if (mag > limit && mag > 0f)
            {
                lat *= limit / mag;
                lon *= limit / mag;
            }
            w.SlipSpeed = MathF.Abs(vLat);
            impulses[i] = (up * load + side * lat + tf * lon) * dt;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            if (impulses[i] != Vector3.Zero)
                rb.ApplyImpulse(impulses[i], points[i]);
        }
        float speed = velocity.Length();
        if (speed > 0.01f && GroundedWheels > 0)
            rb.ApplyImpulse(-velocity * (speed * AirDrag * dt), null);
        for (int i = 0; i < wheels.Count; i++)
            wheels[i].UpdateVisual(down, dt, ForwardSpeed);
    }

    private void UpdateSounds()
    {
        if (engineSound is { } e)
        {
            float share = Math.Clamp(MathF.Abs(ForwardSpeed) / TopSpeed, 0f, 1.2f);
            e.Pitch = 0.55f + share * 1.3f + Throttle * 0.15f;
            e.Volume = EngineRunning ? 0.55f + 0.3f * Throttle : 0f;
        }
        if (skidSound is { } s)
        {
            float slip = 0f;
            for (int i = 0; i < wheels.Count; i++)
            {
                if (wheels[i].IsGrounded)
                    slip = MathF.Max(slip, wheels[i].SlipSpeed);
            }
            s.Volume = Math.Clamp((slip - 2f) / 6f, 0f, 0.8f);
        }
    }

    /// <summary>Builds the sound holder: a looping engine hum and a looping tyre skid, both synthesised.</summary>
    public static SceneObject BuildSoundHolder(Transform car)
    {
        var holder = new SceneObject("CarSounds", car);
        var engineGo = new SceneObject("engineSound", holder.Transform);
        var e = engineGo.AddComponent<AudioSource>();
        e.Clip = engineClip ??= ClipSynth.Hum("groundcar-engine", 55f, 1f, 0.35f, 9f);
        e.Loop = true;
        e.PlaysOnWake = true;
        e.Volume = 0.55f;
        var skidGo = new SceneObject("skidSound", holder.Transform);
        var s = skidGo.AddComponent<AudioSource>();
        s.Clip = skidClip ??= ClipSynth.Noise("groundcar-skid", 1f, 0.5f, 0f, 0.5f, 3);
        s.Loop = true;
        s.PlaysOnWake = true;
        s.Volume = 0f;
        if (!e.IsPlaying)
            e.Play();
        if (!s.IsPlaying)
            s.Play();
        return holder;
    }
}
