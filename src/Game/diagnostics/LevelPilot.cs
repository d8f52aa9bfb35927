using System.Collections;
using System.Numerics;
using FlyingCar.Engine;
using static FlyingCar.Game.PilotHands;

namespace FlyingCar.Game;

/// <summary>
/// An autopilot that plays a combat level of the level scene with the player's own controls only: it taps
/// the briefing's buttons, works the height slider with W and S, steers and pushes with the arrow keys and
/// holds the fire key, as a player at the keyboard would. It reads where the enemies are and the streets
/// they loop round (what a player learns from the radar and from watching them), hunts them one by one,
/// then lands in the level's parking bay. The tests, the benchmarks and the desktop's screenshots use it.
/// <para>
/// Call <see cref="Tick"/> once before every engine frame; it sets this frame's input.
/// </para>
/// </summary>
public sealed class LevelPilot
{
    /// <summary>Height the pilot travels at between fights: above every roof of the city.</summary>
    public const float CruiseHeight = 126f;

    /// <summary>Height over a street enemy's lane the pilot waits at: clear of the enemy's roof.</summary>
    public const float StreetAmbushLift = 4.5f;

    /// <summary>How near the pilot closes in on a flyer before it fires.</summary>
    public const float FlyerStandOff = 45f;

    /// <summary>Longest the pilot waits in one place for an enemy before it thinks again, in seconds.</summary>
    public const float AmbushPatience = 40f;

    /// <summary>The key the pilot fires with unless told another.</summary>
    public const Key DefaultFireKey = PlayerKeys.Fire;

    private const int PointerId = 77;

    private readonly LevelScene.Parts parts;
    private readonly IEnumerator script;
    private readonly Key fireKey;
    private readonly PilotHands hands;
    private bool fire;
    private (Vector2 at, bool down)? pointer;

    /// <summary>The pilot of the level scene just built; <paramref name="fireKey"/> is the key that fires the gun.</summary>
    public LevelPilot(LevelScene.Parts parts, Key fireKey)
    {
        this.parts = parts;
        this.fireKey = fireKey;
        hands = new PilotHands(() => parts.Cars.Active, () => parts.Cars.SliderHeight);
        script = Play();
    }

    /// <summary>What the pilot is doing, for a reader of a failed run.</summary>
    public string Doing { get; private set; } = "starting";

    /// <summary>True once the pilot has landed in the bay (or the mission ended another way).</summary>
    public bool Finished { get; private set; }

    /// <summary>The enemy the pilot is after, or null.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Frames in which the pilot held the fire key.</summary>
    public int FiringFrames { get; private set; }

    /// <summary>When set, the pilot stops after the briefing and only keeps the car where it is (hovering once up).</summary>
    public bool Idle { get; init; }

    /// <summary>When set, the pilot takes off and hovers at this height instead of fighting.</summary>
    public float? HoverAt { get; init; }

    private InputState In => GameEngine.Current.Input;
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
        input.SetKey(fireKey, fire);
        if (fire)
            FiringFrames++;
        if (pointer is { } p)
            input.SetPointer(PointerId, p.at, p.down);
    }

    // ----- the script: one step a frame -----

    private IEnumerator Play()
    {
        Doing = "briefing";
        while (gameManagers.menu == gameManagers.MenuOptions.onStart && !parts.Panels.OnStart.ActiveInHierarchy)
            yield return null;
        foreach (var _ in Tap(LevelPanels.StartButton))
            yield return null;
        // A fresh player sees the help slides first: skip them.
        for (int i = 0; i < 3; i++)
            yield return null;
        if (parts.Panels.HelpSlides.Count > 0 && parts.Panels.HelpSlides[0].ActiveInHierarchy)
        {
            foreach (var _ in Tap(LevelPanels.HelpSkipButton(1)))
                yield return null;
        }
        // An arrow key hands the car to the keyboard.
        hands.TurnLeft = true;
        yield return null;
        if (Idle)
        {
            while (true)
                yield return null;
        }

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

        while (NextEnemy() is { } enemy)
        {
            Target = enemy.Root;
            var hunt = enemy.Plan.Flies ? HuntFlyer(enemy) : HuntDriver(enemy);
            while (hunt.MoveNext())
                yield return null;
            if (!InPlay)
                yield break;
        }

        Target = null;
        Doing = "parking";
        var bay = LevelContentSites.For(mainmenu.levelSelected).Bay;
        foreach (var _ in hands.Travel(bay, CruiseHeight, 1.5f))
            yield return null;
        hands.WantHeight = -20f;
        while (InPlay)
            yield return null;
    }

    private static bool InPlay => gameManagers.menu == gameManagers.MenuOptions.hud;

    private static bool Alive(LevelContent.PlacedEnemy e) => !e.Root.IsDestroyed;

    /// <summary>
    /// The nearest enemy still to destroy that is in the level (one waiting to appear counts once it does);
    /// flyers first, as they are the ones wearing the city down.
    /// </summary>
    private LevelContent.PlacedEnemy? NextEnemy()
    {
        LevelContent.PlacedEnemy? best = null;
        float bestD = float.MaxValue;
        var p = Flat(CarT.Position);
        foreach (var e in parts.Content.Enemies)
        {
            if (!Alive(e) || !e.Root.ActiveInHierarchy)
                continue;
            float d = Vector2.Distance(p, Flat(e.Root.Transform.Position)) + (e.Plan.Flies ? 0f : 1e5f);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        return best;
    }

    // ----- street cars: wait for them over their lane -----

    private IEnumerator HuntDriver(LevelContent.PlacedEnemy enemy)
    {
        var route = enemy.Plan.Route;
        while (Alive(enemy) && InPlay)
        {
            // The leg after the one the car is on: wait near its far end, facing the way the car will come.
            int leg = (NearestLeg(route, enemy.Root.Transform.Position) + 1) % route.Count;
            var a = route[leg];
            var b = route[(leg + 1) % route.Count];
            var dir = Vector3.Normalize(Flat3(b - a));
            float len = Vector3.Distance(Flat3(a), Flat3(b));
            var wait = b - dir * MathF.Min(10f, len * 0.2f);
            Doing = $"going to ambush {enemy.Plan.Name}";
            foreach (var _ in hands.Travel(wait, CruiseHeight, 1f))
            {
                if (!Alive(enemy) || !InPlay)
                    yield break;
                yield return null;
            }
            foreach (var _ in hands.Face(-dir))
                yield return null;
            Doing = $"waiting for {enemy.Plan.Name}";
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

    private IEnumerator HuntFlyer(LevelContent.PlacedEnemy enemy)
    {
        Doing = $"closing in on {enemy.Plan.Name}";
        while (Alive(enemy) && InPlay)
        {
            var at = enemy.Root.Transform.Position;
            var to = Flat(at) - Flat(CarT.Position);
            float d = to.Length();
            // High over the roofs until near, then at the flyer's own height.
            hands.WantHeight = d < 180f ? Math.Min(at.Y, PlayerCar.MaxTargetHeight - 1f) : CruiseHeight;
            hands.Steer(at, d > FlyerStandOff, 2f);
            fire = InSight(enemy, 7f, 120f);
            yield return null;
        }
        hands.WantHeight = CruiseHeight;
    }

    // ----- moving about -----

    private bool InSight(LevelContent.PlacedEnemy enemy, float coneDegrees, float range) =>
        hands.InSight(enemy.Root.Transform.Position, coneDegrees, range);

    /// <summary>Taps a named button: a finger on it for two frames, then lifted for one.</summary>
    private IEnumerable<bool> Tap(string name)
    {
        var w = SceneObject.Find(name)?.GetComponent<Widget>();
        if (w == null)
            yield break;
        pointer = (w.ScreenRect.Center, true);
        yield return true;
        yield return true;
        pointer = (w.ScreenRect.Center, false);
        yield return true;
        In.RemovePointer(PointerId);
        pointer = null;
    }

    // ----- geometry -----

}
