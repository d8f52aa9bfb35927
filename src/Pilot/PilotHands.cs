using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Pilot;

/// <summary>
/// The hands of the autopilot: its flying, on the player's
/// own controls only. A script sets what it wants this frame (<see cref="WantHeight"/>, the turn and push
/// keys, through <see cref="Travel"/>, <see cref="Face"/>, <see cref="Keep"/> and <see cref="Steer"/>);
/// <see cref="Apply"/> then presses the arrow keys and works the height slider with W and S.
/// </summary>
public sealed class PilotHands
{
    private const float SliderTolerance = 0.004f;

    private readonly Func<FlyingCarControls> car;
    private readonly Func<Slider> slider;
    private int frame;

    public PilotHands(Func<FlyingCarControls> car, Func<Slider> slider)
    {
        this.car = car;
        this.slider = slider;
    }

    /// <summary>The height the slider is worked towards; NaN leaves it alone.</summary>
    public float WantHeight = float.NaN;

    public bool TurnLeft, TurnRight, Push;

    private Transform CarT => car().Transform;

    /// <summary>Lets go of the turn and push keys; call at the start of every frame, before the script.</summary>
    public void BeginFrame() => TurnLeft = TurnRight = Push = false;

    /// <summary>Presses this frame's keys: the height slider's W and S, the arrows.</summary>
    public void Apply(InputState input)
    {
        HoldHeight(input);
        if (tappedDown)
        {
            input.SetKey(Key.DownArrow, false);
            tappedDown = false;
        }
        // A finger pressed on the screen hands the car to the on-screen buttons and the tilt, and only an arrow key
        // going down hands it back: in the air the keys held would do nothing (or an old push and a tilt would fly
        // the car on its own), so the hands let go of the arrows for a frame, or tap the back arrow when none is
        // held, and press again the frame after.
        if (FlyingCarControls.isflying && car().RCarController is { TouchControls: true })
        {
            bool held = input.IsHeld(Key.LeftArrow) || input.IsHeld(Key.RightArrow) || input.IsHeld(Key.UpArrow);
            input.SetKey(Key.LeftArrow, false);
            input.SetKey(Key.RightArrow, false);
            input.SetKey(Key.UpArrow, false);
            if (!held && !input.IsHeld(Key.DownArrow))
            {
                input.SetKey(Key.DownArrow, true);
                tappedDown = true;
            }
            return;
        }
        input.SetKey(Key.LeftArrow, TurnLeft);
        input.SetKey(Key.RightArrow, TurnRight);
        input.SetKey(Key.UpArrow, Push);
    }

    // The back arrow was pressed for a frame to take the car back from the on-screen buttons.
    private bool tappedDown;

    /// <summary>Climbs (or sinks) to <paramref name="height"/>, then flies to above <paramref name="to"/>.</summary>
    public IEnumerable<bool> Travel(Vector3 to, float height, float within)
    {
        WantHeight = Math.Max(height, CarT.Position.Y);
        while (MathF.Abs(CarT.Position.Y - WantHeight) > 3f)
            yield return true;
        WantHeight = height;
        while (Vector2.Distance(Flat(CarT.Position), Flat(to)) > within)
        {
            Steer(to, true, 2f);
            yield return true;
        }
    }

    /// <summary>Turns on the spot to face <paramref name="dir"/> (flat).</summary>
    public IEnumerable<bool> Face(Vector3 dir)
    {
        float want = Yaw(dir);
        for (int i = 0; i < 600 && MathF.Abs(Angles.DeltaAngle(CarT.EulerAngles.Y, want)) > 2f; i++)
        {
            Turn(Angles.DeltaAngle(CarT.EulerAngles.Y, want), 2f, i);
            yield return true;
        }
    }

    /// <summary>Stays over <paramref name="at"/> facing <paramref name="dir"/>: small corrections only.</summary>
    public void Keep(Vector3 at, Vector3 dir)
    {
        float d = Angles.DeltaAngle(CarT.EulerAngles.Y, Yaw(dir));
        if (MathF.Abs(d) > 3f)
            Turn(d, 3f, frame++);
        var off = Flat(at) - Flat(CarT.Position);
        if (off.Length() > 4f && MathF.Abs(d) < 10f && Vector2.Dot(off, Flat(CarT.Forward)) > 0f)
            Push = true;
    }

    /// <summary>Heads for <paramref name="at"/> and, when <paramref name="go"/>, pushes on once roughly facing it.</summary>
    public void Steer(Vector3 at, bool go, float tolerance)
    {
        var p = CarT.Position;
        float d = Angles.DeltaAngle(CarT.EulerAngles.Y, Yaw(at - p));
        Turn(d, tolerance, frame++);
        float dist = Vector2.Distance(Flat(p), Flat(at));
        Push = go && MathF.Abs(d) < (dist < 40f ? 4f : 12f);
    }

    // Turning swings about 3 degrees a frame: near the heading it turns every other frame only.
    private void Turn(float delta, float tolerance, int tick)
    {
        if (MathF.Abs(delta) <= tolerance)
            return;
        if (MathF.Abs(delta) < 8f && (tick & 1) == 1)
            return;
        TurnLeft = delta < 0f;
        TurnRight = delta > 0f;
    }

    /// <summary>Whether a point lies ahead within <paramref name="coneDegrees"/> and <paramref name="range"/>.</summary>
    public bool InSight(Vector3 target, float coneDegrees, float range)
    {
        var to = target - CarT.Position;
        float d = to.Length();
        if (d > range || d < 1f)
            return false;
        var f = Flat(CarT.Forward);
        var t = Flat(to);
        if (f.LengthSquared() < 1e-6f || t.LengthSquared() < 1e-6f)
            return false;
        return Vector2.Dot(Vector2.Normalize(f), Vector2.Normalize(t)) > MathF.Cos(coneDegrees * Angles.RadiansPerDegree);
    }

    // Works the height slider with W and S towards the wanted height.
    private void HoldHeight(InputState input)
    {
        var s = slider();
        bool up = false, down = false;
        if (!float.IsNaN(WantHeight))
        {
            float v = Math.Clamp((WantHeight - car().initialHeight) / FlyingCarControls.HeightPerSliderUnit, s.MinValue, s.MaxValue);
            up = s.Value < v - SliderTolerance;
            down = s.Value > v + SliderTolerance;
        }
        input.SetKey(Key.W, up);
        input.SetKey(Key.S, down);
    }

    // ----- geometry -----

    /// <summary>The leg of a closed route (from point k to k + 1) nearest to <paramref name="at"/>, seen from above.</summary>
    public static int NearestLeg(IReadOnlyList<Vector3> route, Vector3 at)
    {
        int best = 0;
        float bestD = float.MaxValue;
        var p = Flat(at);
        for (int k = 0; k < route.Count; k++)
        {
            var a = Flat(route[k]);
            var b = Flat(route[(k + 1) % route.Count]);
            var ab = b - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            float d = Vector2.Distance(p, a + ab * t);
            if (d < bestD)
            {
                bestD = d;
                best = k;
            }
        }
        return best;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);

    public static float Yaw(Vector3 dir) => Angles.Wrap360(MathF.Atan2(dir.X, dir.Z) * Angles.DegreesPerRadian);
}
