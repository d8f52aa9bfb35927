using System.Collections;
using System.Numerics;
using FlyingCar.Engine;
using static FlyingCar.Game.PilotHands;

namespace FlyingCar.Game;

/// <summary>
/// An autopilot that plays a chase with the player's own controls only: W and S work the height slider, the
/// arrow keys steer and hands.Push, X holds the fire, as a player at the keyboard would. It reads where the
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

    private readonly ChaseScene.Parts parts;
    private readonly IEnumerator script;
    private readonly PilotHands hands;
    private bool fire;

    public ChasePilot(ChaseScene.Parts parts)
    {
        this.parts = parts;
        hands = new PilotHands(() => parts.Cars.Active, () => parts.Cars.SliderHeight);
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
        fire = false;
        hands.BeginFrame();
        if (!Finished && !script.MoveNext())
            Finished = true;
        var input = In;
        hands.Apply(input);
        input.SetKey(PlayerKeys.Fire, fire);
    }

    /// <summary>Lets go of every key the pilot holds.</summary>
    public static void LetGo()
    {
        var input = In;
        foreach (var k in new[] { Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.W, Key.S, PlayerKeys.Fire })
            input.SetKey(k, false);
    }

    private static bool InPlay => gameManager.menu == gameManager.MenuOptions.hud;

    private IEnumerator Play()
    {
        // An arrow key hands the car to the keyboard.
        hands.TurnLeft = true;
        yield return null;
        Doing = "taking off";
        hands.WantHeight = HoverAt ?? CruiseHeight;
        while (!FlyingCarControls.isflying || MathF.Abs(CarT.Position.Y - hands.WantHeight) > 3f)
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
        foreach (var _ in hands.Travel(before, Math.Max(at.Y, CarT.Position.Y), 3f))
            yield return null;
        hands.WantHeight = at.Y;
        while (MathF.Abs(CarT.Position.Y - at.Y) > 1.5f && InPlay)
            yield return null;
        foreach (var _ in hands.Face(axis))
            yield return null;
        Doing = $"through ring {index + 1}";
        var beyond = at + axis * 15f;
        for (int i = 0; i < 1200 && ring.ActiveSelf && InPlay; i++)
        {
            hands.Steer(beyond, true, 1.5f);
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
            foreach (var _ in hands.Travel(wait, CruiseHeight, 1f))
            {
                if (!Alive(enemy) || !InPlay)
                    yield break;
                yield return null;
            }
            foreach (var _ in hands.Face(-dir))
                yield return null;
            Doing = $"waiting for {enemy.Name}";
            hands.WantHeight = wait.Y + StreetAmbushLift;
            float waited = 0f;
            while (Alive(enemy) && InPlay && waited < AmbushPatience)
            {
                waited += Clock.FrameSeconds;
                hands.Keep(wait, -dir);
                fire = InSight(enemy, 12f, 230f);
                yield return null;
            }
            hands.WantHeight = CruiseHeight;
            while (Alive(enemy) && InPlay && CarT.Position.Y < CruiseHeight - 40f)
                yield return null;
        }
        hands.WantHeight = CruiseHeight;
    }

    // ----- flyers: close in at their height and shoot -----

    private IEnumerator HuntFlyer(ChaseTarget enemy)
    {
        Doing = $"closing in on {enemy.Name}";
        while (Alive(enemy) && InPlay)
        {
            var at = enemy.Transform.Position;
            float d = Vector2.Distance(Flat(at), Flat(CarT.Position));
            hands.WantHeight = d < 180f ? Math.Min(at.Y, PlayerCar.MaxTargetHeight - 1f) : CruiseHeight;
            hands.Steer(at, d > FlyerStandOff, 2f);
            fire = InSight(enemy, 7f, 120f);
            yield return null;
        }
        hands.WantHeight = CruiseHeight;
    }

    // ----- moving about -----

    private bool InSight(ChaseTarget enemy, float coneDegrees, float range) =>
        hands.InSight(enemy.Transform.Position, coneDegrees, range);

}
