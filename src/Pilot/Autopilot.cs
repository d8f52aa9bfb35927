using System.Collections;
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using static FlyingCar.Pilot.PilotHands;

namespace FlyingCar.Pilot;

/// <summary>
/// Plays a level or a chase with the player's own controls only, as a player at the keyboard would: it taps
/// the briefing, works the height slider with W and S, steers with the arrows and holds the fire key. It flies
/// the ring course, hunts the enemies one by one (flyers at their height, street ones by waiting over their
/// lanes), then lands in the parking bay where there is one. Call <see cref="Tick"/> before every frame.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Height the pilot travels at between fights: above every roof of the city.</summary>
    public const float CruiseHeight = 126f;

    /// <summary>Height over a street enemy's lane the pilot waits at: clear of the enemy's roof.</summary>
    public const float StreetAmbushLift = 4.5f;

    /// <summary>How near the pilot closes in on a flyer before it holds and fires.</summary>
    public const float FlyerStandOff = 45f;

    private const Key FireKey = PlayerKeys.Fire;

    private readonly IMissionView mission;
    private readonly IEnumerator script;
    private readonly PilotHands hands;
    private readonly Finger finger = new(77);
    private bool fire;

    /// <summary>The pilot of the mission <paramref name="mission"/> shows, just built.</summary>
    public Autopilot(IMissionView mission)
    {
        this.mission = mission;
        hands = new PilotHands(() => mission.Cars.Active, () => mission.Cars.SliderHeight);
        script = Play();
    }

    /// <summary>The pilot of the level or the chase scene just built.</summary>
    public static Autopilot ForLevel(LevelScene.Parts parts) => new(new LevelMissionView(parts));
    public static Autopilot ForChase(ChaseScene.Parts parts) => new(new ChaseMissionView(parts));

    public IMissionView Mission => mission;

    /// <summary>What the pilot is doing, for a reader of a failed run.</summary>
    public string Doing { get; private set; } = "starting";

    /// <summary>True once the mission is over (won, lost, or landed in the bay) or the pilot has nothing left to do.</summary>
    public bool Finished { get; private set; }

    /// <summary>The enemy the pilot is after, or null.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Frames in which the pilot held the fire key.</summary>
    public int FiringFrames { get; private set; }

    /// <summary>When set, the pilot takes off and hovers at this height instead of playing.</summary>
    public float? HoverAt { get; init; }

    private static InputState In => GameEngine.Current.Input;
    private Transform CarT => mission.Cars.Active.Transform;
    private bool InPlay => mission.InPlay;

    /// <summary>Sets this frame's input: call before every engine frame.</summary>
    public void Tick()
    {
        fire = false;
        hands.BeginFrame();
        if (!Finished && !script.MoveNext())
            Finished = true;
        var input = In;
        hands.Apply(input);
        input.SetKey(FireKey, fire);
        if (fire)
            FiringFrames++;
        finger.Apply(input);
    }

    /// <summary>Lets go of every key the pilot holds.</summary>
    public void LetGo()
    {
        foreach (var key in new[] { Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.W, Key.S, FireKey })
            In.SetKey(key, false);
    }

    // ----- the script: one step a frame -----

    private IEnumerator Play()
    {
        if (mission.Briefing is { } briefing)
        {
            var close = CloseBriefing(briefing);
            while (close.MoveNext())
                yield return null;
        }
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

        var rings = mission.Rings;
        for (int i = 0; i < rings.Count && InPlay; i++)
        {
            var fly = FlyThrough(rings[i], i);
            while (fly.MoveNext())
                yield return null;
        }
        while (InPlay && NextEnemy() is int enemy)
        {
            Target = mission.Enemy(enemy);
            var hunt = mission.Flies(enemy) ? HuntFlyer(enemy) : HuntDriver(enemy);
            while (hunt.MoveNext())
                yield return null;
        }
        Target = null;

        if (InPlay && mission.Bay is { } bay)
        {
            Doing = "parking";
            foreach (var _ in hands.Travel(bay, CruiseHeight, 1.5f))
                yield return null;
            hands.WantHeight = -20f;
            while (InPlay)
                yield return null;
        }
        Doing = "done";
    }

    private IEnumerator CloseBriefing(IBriefingView briefing)
    {
        Doing = "briefing";
        while (briefing.Waiting)
            yield return null;
        foreach (var _ in finger.Tap(briefing.StartButton))
            yield return null;
        // A fresh player sees the help slides first: skip them.
        for (int i = 0; i < 3; i++)
            yield return null;
        if (briefing.HelpShown)
        {
            foreach (var _ in finger.Tap(briefing.HelpSkipButton))
                yield return null;
        }
    }

    /// <summary>
    /// The nearest enemy still to destroy that is in the mission (one waiting to appear counts once it does);
    /// flyers first, as the street ones are met by waiting.
    /// </summary>
    private int? NextEnemy()
    {
        int? best = null;
        float bestD = float.MaxValue;
        var p = Flat(CarT.Position);
        for (int e = 0; e < mission.EnemyCount; e++)
        {
            if (!mission.Alive(e) || !mission.Present(e))
                continue;
            float d = Vector2.Distance(p, Flat(Position(e))) + (mission.Flies(e) ? 0f : 1e5f);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        return best;
    }

    private Vector3 Position(int enemy) => mission.Enemy(enemy).Transform.Position;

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

    private IEnumerator HuntDriver(int enemy)
    {
        var route = mission.Route(enemy);
        string name = mission.EnemyName(enemy);
        while (mission.Alive(enemy) && InPlay)
        {
            // The leg after the one the enemy is on: wait near its far end, facing the way the enemy will come.
            int leg = (NearestLeg(route, Position(enemy)) + 1) % route.Count;
            var a = route[leg];
            var b = route[(leg + 1) % route.Count];
            var dir = Vector3.Normalize(Flat3(b - a));
            float len = Vector3.Distance(Flat3(a), Flat3(b));
            var wait = b - dir * MathF.Min(10f, len * 0.2f);
            Doing = $"going to ambush {name}";
            foreach (var _ in hands.Travel(wait, CruiseHeight, 1f))
            {
                if (!mission.Alive(enemy) || !InPlay)
                    yield break;
                yield return null;
            }
            foreach (var _ in hands.Face(-dir))
                yield return null;
            Doing = $"waiting for {name}";
            hands.WantHeight = wait.Y + StreetAmbushLift;
            float waited = 0f;
            while (mission.Alive(enemy) && InPlay && waited < mission.AmbushPatience)
            {
                waited += Clock.FrameSeconds;
                hands.Keep(wait, -dir);
                fire = InSight(enemy, 12f, 230f);
                yield return null;
            }
            hands.WantHeight = CruiseHeight;
            while (mission.Alive(enemy) && InPlay && CarT.Position.Y < CruiseHeight - 40f)
                yield return null;
        }
        hands.WantHeight = CruiseHeight;
    }

    // ----- flyers: close in at their height and shoot -----

    private IEnumerator HuntFlyer(int enemy)
    {
        Doing = $"closing in on {mission.EnemyName(enemy)}";
        while (mission.Alive(enemy) && InPlay)
        {
            var at = Position(enemy);
            float d = Vector2.Distance(Flat(at), Flat(CarT.Position));
            // High over the roofs until near, then at the flyer's own height.
            hands.WantHeight = d < 180f ? Math.Min(at.Y, PlayerCar.MaxTargetHeight - 1f) : CruiseHeight;
            hands.Steer(at, d > FlyerStandOff, 2f);
            fire = InSight(enemy, 7f, 120f);
            yield return null;
        }
        hands.WantHeight = CruiseHeight;
    }

    private bool InSight(int enemy, float coneDegrees, float range) =>
        hands.InSight(Position(enemy), coneDegrees, range);
}
