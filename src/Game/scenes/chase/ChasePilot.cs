using System.Collections;
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// An autopilot that plays a chase with the player's own controls only: W and S work the height slider, the
/// arrow keys steer and push, X holds the fire, as a player at the keyboard would. It reads where the
/// enemies and rings are (what the radar shows), flies the ring course first, then hunts the flyers at their
/// height and waits for the street enemies over their lanes. The tests, the benchmarks and the desktop's
/// chase pictures use it. Call <see cref="Tick"/> once before every engine frame.
/// </summary>
public sealed class ChasePilot
{
    /// <summary>Height the pilot travels at between fights: above every roof of the city.</summary>
    public const float CruiseHeight = 126f;

    /// <summary>Height over a street enemy's lane the pilot waits at: clear of the enemy's roof.</summary>
    public const float StreetAmbushLift = 4.5f;

    /// <summary>How near the pilot closes in on a flyer before it holds and fires.</summary>
    public const float FlyerStandOff = 45f;

    /// <summary>Longest the pilot waits in one place for an enemy before it thinks again, in seconds.</summary>
    public const float AmbushPatience = 45f;

    private const float SliderTolerance = 0.004f;

    private readonly ChaseScene.Parts parts;
    private readonly IEnumerator script;
    private float wantHeight = float.NaN;
    private bool fire, turnLeft, turnRight, push;
    private int frame;

    public ChasePilot(ChaseScene.Parts parts)
    {
        this.parts = parts;
        script = Play();
    }

    /// <summary>What the pilot is doing, for a reader of a failed run.</summary>
    public string Doing { get; private set; } = "starting";

    /// <summary>True once the chase is over (won or lost) or the pilot has nothing left to do.</summary>
    public bool Finished { get; private set; }

    /// <summary>When set, the pilot only climbs to this height and hovers there.</summary>
    public float? HoverAt { get; init; }

    private static InputState In => GameEngine.Current.Input;
    private FlyingCarControls Car => parts.Cars.Active;
    private Transform CarT => Car.Transform;

    /// <summary>Sets this frame's input: call before every engine frame.</summary>
    public void Tick()
    {
        fire = turnLeft = turnRight = push = false;
        if (!Finished && !script.MoveNext())
            Finished = true;
        HoldHeight();
        var input = In;
        input.SetKey(Key.LeftArrow, turnLeft);
        input.SetKey(Key.RightArrow, turnRight);
        input.SetKey(Key.UpArrow, push);
        input.SetKey(DesktopGunKeys.FireKey, fire);
    }

    /// <summary>Lets go of every key the pilot holds.</summary>
    public static void LetGo()
    {
        var input = In;
        foreach (var k in new[] { Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.W, Key.S, DesktopGunKeys.FireKey })
            input.SetKey(k, false);
    }

    private static bool InPlay => gameManager.menu == gameManager.MenuOptions.hud;

    private IEnumerator Play()
    {
        // An arrow key hands the car to the keyboard.
        turnLeft = true;
        yield return null;
        Doing = "taking off";
        wantHeight = HoverAt ?? CruiseHeight;
        while (!FlyingCarControls.isflying || MathF.Abs(CarT.Position.Y - wantHeight) > 3f)
            yield return null;
        if (HoverAt is not null)
        {
            Doing = "hovering";
            while (true)
                yield return null;
        }

        for (int i = 0; i < parts.Rings.Count && InPlay; i++)
        {
            var fly = FlyThrough(parts.Rings[i], i);
            while (fly.MoveNext())
                yield return null;
        }
        while (InPlay && NextEnemy() is { } enemy)
        {
            var hunt = enemy.flies ? HuntFlyer(enemy) : HuntDriver(enemy);
            while (hunt.MoveNext())
                yield return null;
        }
        Doing = "done";
    }

    private static bool Alive(ChaseTarget e) => !e.IsDestroyed && !e.IsDead;

    /// <summary>The nearest enemy still alive; flyers first, as the street ones are met by waiting.</summary>
    private ChaseTarget? NextEnemy()
    {
        ChaseTarget? best = null;
        float bestD = float.MaxValue;
        var p = Flat(CarT.Position);
        foreach (var e in parts.Enemies)
        {
            if (!Alive(e))
                continue;
            float d = Vector2.Distance(p, Flat(e.Transform.Position)) + (e.flies ? 0f : 1e5f);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        return best;
    }

    // ----- rings: line up behind each one and fly through -----

    private IEnumerator FlyThrough(SceneObject ring, int index)
    {
        var at = ring.Transform.Position;
        var axis = Flat3(ring.Transform.Forward);
        axis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitZ;
        var before = at - axis * 40f;
        Doing = $"lining up for ring {index + 1}";
        foreach (var _ in Travel(before, Math.Max(at.Y, CarT.Position.Y), 3f))
            yield return null;
        wantHeight = at.Y;
        while (MathF.Abs(CarT.Position.Y - at.Y) > 1.5f && InPlay)
            yield return null;
        foreach (var _ in Face(axis))
            yield return null;
        Doing = $"through ring {index + 1}";
        var beyond = at + axis * 15f;
        for (int i = 0; i < 1200 && ring.ActiveSelf && InPlay; i++)
        {
            Steer(beyond, true, 1.5f);
            yield return null;
        }
    }

    // ----- street enemies: wait for them over their lane -----

    private IEnumerator HuntDriver(ChaseTarget enemy)
    {
        var route = enemy.route;
        while (Alive(enemy) && InPlay)
        {
            int leg = (NearestLeg(route, enemy.Transform.Position) + 1) % route.Count;
            var a = route[leg];
            var b = route[(leg + 1) % route.Count];
            var dir = Vector3.Normalize(Flat3(b - a));
            float len = Vector3.Distance(Flat3(a), Flat3(b));
            var wait = b - dir * MathF.Min(10f, len * 0.2f);
            Doing = $"going to ambush {enemy.Name}";
            foreach (var _ in Travel(wait, CruiseHeight, 1f))
            {
                if (!Alive(enemy) || !InPlay)
                    yield break;
                yield return null;
            }
            foreach (var _ in Face(-dir))
                yield return null;
            Doing = $"waiting for {enemy.Name}";
            wantHeight = wait.Y + StreetAmbushLift;
            float waited = 0f;
            while (Alive(enemy) && InPlay && waited < AmbushPatience)
            {
                waited += Clock.FrameSeconds;
                Keep(wait, -dir);
                fire = InSight(enemy, 12f, 230f);
                yield return null;
            }
            wantHeight = CruiseHeight;
            while (Alive(enemy) && InPlay && CarT.Position.Y < CruiseHeight - 40f)
                yield return null;
        }
        wantHeight = CruiseHeight;
    }

    private static int NearestLeg(IReadOnlyList<Vector3> route, Vector3 at)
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

    // ----- flyers: close in at their height and shoot -----

    private IEnumerator HuntFlyer(ChaseTarget enemy)
    {
        Doing = $"closing in on {enemy.Name}";
        while (Alive(enemy) && InPlay)
        {
            var at = enemy.Transform.Position;
            float d = Vector2.Distance(Flat(at), Flat(CarT.Position));
            wantHeight = d < 180f ? Math.Min(at.Y, PlayerCar.MaxTargetHeight - 1f) : CruiseHeight;
            Steer(at, d > FlyerStandOff, 2f);
            fire = InSight(enemy, 7f, 120f);
            yield return null;
        }
        wantHeight = CruiseHeight;
    }

    // ----- moving about -----

    /// <summary>Climbs (or sinks) to <paramref name="height"/>, then flies to above <paramref name="to"/>.</summary>
    private IEnumerable<bool> Travel(Vector3 to, float height, float within)
    {
        wantHeight = Math.Max(height, CarT.Position.Y);
        while (MathF.Abs(CarT.Position.Y - wantHeight) > 3f)
            yield return true;
        wantHeight = height;
        while (Vector2.Distance(Flat(CarT.Position), Flat(to)) > within)
        {
            Steer(to, true, 2f);
            yield return true;
        }
    }

    private IEnumerable<bool> Face(Vector3 dir)
    {
        float want = Yaw(dir);
        for (int i = 0; i < 600 && MathF.Abs(DeltaAngle(CarT.EulerAngles.Y, want)) > 2f; i++)
        {
            Turn(DeltaAngle(CarT.EulerAngles.Y, want), 2f, i);
            yield return true;
        }
    }

    private void Keep(Vector3 at, Vector3 dir)
    {
        float d = DeltaAngle(CarT.EulerAngles.Y, Yaw(dir));
        if (MathF.Abs(d) > 3f)
            Turn(d, 3f, frame++);
        var off = Flat(at) - Flat(CarT.Position);
        if (off.Length() > 4f && MathF.Abs(d) < 10f && Vector2.Dot(off, Flat(CarT.Forward)) > 0f)
            push = true;
    }

    private void Steer(Vector3 at, bool go, float tolerance)
    {
        var p = CarT.Position;
        float d = DeltaAngle(CarT.EulerAngles.Y, Yaw(at - p));
        Turn(d, tolerance, frame++);
        float dist = Vector2.Distance(Flat(p), Flat(at));
        push = go && MathF.Abs(d) < (dist < 40f ? 4f : 12f);
    }

    // Turning swings about 3 degrees a frame: near the heading it turns every other frame only.
    private void Turn(float delta, float tolerance, int tick)
    {
        if (MathF.Abs(delta) <= tolerance)
            return;
        if (MathF.Abs(delta) < 8f && (tick & 1) == 1)
            return;
        turnLeft = delta < 0f;
        turnRight = delta > 0f;
    }

    private bool InSight(ChaseTarget enemy, float coneDegrees, float range)
    {
        var to = enemy.Transform.Position - CarT.Position;
        float d = to.Length();
        if (d > range || d < 1f)
            return false;
        var f = Flat(CarT.Forward);
        var t = Flat(to);
        if (f.LengthSquared() < 1e-6f || t.LengthSquared() < 1e-6f)
            return false;
        return Vector2.Dot(Vector2.Normalize(f), Vector2.Normalize(t)) > MathF.Cos(coneDegrees * Transform.Deg2Rad);
    }

    /// <summary>Works the height slider with W and S towards the wanted height.</summary>
    private void HoldHeight()
    {
        var s = parts.Cars.SliderHeight;
        bool up = false, down = false;
        if (!float.IsNaN(wantHeight))
        {
            float v = Math.Clamp((wantHeight - Car.initialHeight) / FlyingCarControls.HeightPerSliderUnit, s.MinValue, s.MaxValue);
            up = s.Value < v - SliderTolerance;
            down = s.Value > v + SliderTolerance;
        }
        In.SetKey(Key.W, up);
        In.SetKey(Key.S, down);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Yaw(Vector3 dir) => Transform.Wrap360(MathF.Atan2(dir.X, dir.Z) * Transform.Rad2Deg);

    private static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f)
            d -= 360f;
        if (d < -180f)
            d += 360f;
        return d;
    }
}
