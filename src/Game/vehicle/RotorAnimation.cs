using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The rotor animation: spins the "rotor" children of its object about their own up axes while the
/// animator's "check1" is true, spinning up and down smoothly.
/// </summary>
public class RotorAnimation : Component
{
    public float maxSpeed = 1440f;
    public float spinUp = 720f;
    public float speed;

    private Animator? anim;
    private readonly List<Transform> rotors = new();

    protected override void OnFirstFrame()
    {
        anim = GetComponent<Animator>();
        rotors.Clear();
        foreach (var c in Transform.Children)
        {
            if (c.SceneObject.Name == "rotor")
                rotors.Add(c);
        }
    }

    protected override void OnFrame()
    {
        float target = anim != null && anim.GetBool("check1") ? maxSpeed : 0f;
        float dt = SceneObject.Engine.Clock.FrameSeconds;
        speed = speed < target ? MathF.Min(target, speed + spinUp * dt) : MathF.Max(target, speed - spinUp * 0.5f * dt);
        if (speed <= 0f)
            return;
        // One turn about the own up axis for all the rotors: a quaternion of the half angle, no Euler round trip.
        float half = speed * dt * (Angles.RadiansPerDegree * 0.5f);
        var turn = new Quaternion(0f, MathF.Sin(half), 0f, MathF.Cos(half));
        for (int i = 0; i < rotors.Count; i++)
        {
            var r = rotors[i];
            r.LocalRotation = r.LocalRotation * turn;
        }
    }
}
