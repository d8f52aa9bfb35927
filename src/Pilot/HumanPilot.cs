using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Pilot;

/// <summary>
/// Plays a mission as a person at the keyboard can: it sees only what the screen draws (<see cref="ScreenView"/>),
/// and that <see cref="ReactionSeconds"/> late; it presses only the desktop keys (arrows, W and S, X, Enter), for
/// a tap at least, and aims only by turning the car. Turns are planned presses: it taps or holds an arrow for the
/// turn it wants, then waits to see where that left it. It flies high between targets, meets flyers at their
/// height, waits for street enemies low over the lane they were seen on, and lands in the bay by its marker.
/// Call <see cref="Tick"/> before every frame.
/// </summary>
public sealed class HumanPilot
{
    public const float ReactionSeconds = 0.3f;

    /// <summary>Height the pilot travels at: over every roof.</summary>
    public const float CruiseHeight = 126f;

    /// <summary>Height over the street the pilot waits at for a street enemy: clear of its roof.</summary>
    public const float AmbushHeight = CityLayout.GroundY + 6f;

    /// <summary>Above this height a thing in the picture flies.</summary>
    public const float FlyerAbove = CityLayout.GroundY + 30f;

    /// <summary>The car's speed while the push key is held (metres a second).</summary>
    public const float PushSpeed = 60f;

    /// <summary>Longest the pilot waits low over a lane before it climbs and looks again.</summary>
    public const float AmbushPatience = 45f;

    private const float StreetY = CityLayout.GroundY + PlayerCar.RideHeight;

    private readonly ScreenView view;
    private readonly KeyFingers keys;
    private readonly ScreenFrame[] seenLine;
    private readonly float frameSeconds;
    private readonly int delayFrames;
    private int head;

    // When the pilot may next plan a turn, a height change or a push: it waits to see what the last one did.
    private int turnLook, heightLook, moveLook;
    private bool handedToKeys;
    private readonly Finger finger = new(78);
    private IEnumerator<bool>? tap;
    private int enters;
    private int target = -1;
    private Street street;
    private int streetSince;
    private bool parking;
    private readonly Dictionary<int, float> heights = new();

    private enum Street { Approach, Descend, Ambush }

    public HumanPilot(IMissionView mission, float frameSeconds = 1f / 60f)
    {
        Mission = mission;
        this.frameSeconds = frameSeconds;
        view = new ScreenView(mission);
        keys = new KeyFingers(frameSeconds);
        delayFrames = Math.Max(1, (int)MathF.Round(ReactionSeconds / frameSeconds));
        seenLine = new ScreenFrame[delayFrames + 1];
        for (int i = 0; i < seenLine.Length; i++)
            seenLine[i] = new ScreenFrame { Phase = ScreenPhase.Loading };
    }

    public static HumanPilot ForLevel(LevelScene.Parts parts) => new(new LevelMissionView(parts));
    public static HumanPilot ForChase(ChaseScene.Parts parts) => new(new ChaseMissionView(parts));

    public IMissionView Mission { get; }

    /// <summary>What the pilot is doing, for a reader of a failed run.</summary>
    public string Doing { get; private set; } = "starting";

    public int FiringFrames { get; private set; }

    /// <summary>Frames a thing on the screen takes to reach the pilot's hands.</summary>
    public int DelayFrames => delayFrames;

    private static InputState In => GameEngine.Current.Input;

    /// <summary>Looks at this frame's screen, acts on the one seen <see cref="ReactionSeconds"/> ago, and sets the keys.</summary>
    public void Tick()
    {
        view.Read(seenLine[head]);
        head = (head + 1) % seenLine.Length;
        // The oldest frame kept is the one the pilot now reacts to.
        var seen = seenLine[head];
        if (seen.Phase != ScreenPhase.Briefing)
            enters = 0;
        Act(seen);
        keys.Apply(In);
        if (tap is not null && !tap.MoveNext())
            tap = null;
        finger.Apply(In);
        if (In.IsHeld(Key.UpArrow) || In.IsHeld(Key.DownArrow) || In.IsHeld(Key.LeftArrow) || In.IsHeld(Key.RightArrow))
            lastMoved = Now;
    }

    // The last frame an arrow was down: a measurement is only good once the car and the camera behind it have
    // stood still long enough for the picture the pilot sees to show them still.
    private int lastMoved;

    private bool StillLongEnough => Now - lastMoved > delayFrames + Frames(SettleSeconds);

    /// <summary>Seconds the chase camera takes to come to rest behind a car that stopped turning.</summary>
    public const float SettleSeconds = 0.5f;

    public void LetGo() => keys.LetGo(In);

    private int Now => keys.Frame;

    private float Seconds(int frames) => frames * frameSeconds;

    private int Frames(float seconds) => (int)MathF.Round(seconds / frameSeconds);

    private static float OwnHeight(ScreenFrame seen) => PlayerCar.InitialHeight + FlyingCarControls.HeightPerSliderUnit * seen.Slider;

    private void Act(ScreenFrame seen)
    {
        switch (seen.Phase)
        {
            case ScreenPhase.Loading:
                Doing = "waiting";
                return;
            case ScreenPhase.Briefing:
                Doing = "reading the briefing";
                handedToKeys = false;
                if (tap is not null)
                    return;
                // Enter presses the first button of a panel: start, then OK through the help slides. Where Enter
                // does nothing, the mouse clicks the start button.
                if (enters >= 3 && Mission.Briefing is { } briefing)
                {
                    tap = finger.Tap(briefing.HelpShown ? briefing.HelpSkipButton : briefing.StartButton).GetEnumerator();
                    enters = 0;
                }
                else if (!keys.Pressing(Key.Enter) && Now >= moveLook)
                {
                    keys.Press(Key.Enter, Frames(0.1f));
                    moveLook = Now + delayFrames + Frames(0.3f);
                    enters++;
                }
                return;
            case ScreenPhase.Over:
                Doing = seen.Won ? "won" : "lost";
                return;
        }
        if (!handedToKeys)
        {
            // An arrow key hands the car to the keyboard.
            keys.Press(Key.DownArrow, 1);
            handedToKeys = true;
            turnLook = Now + delayFrames + 8;
            return;
        }
        if (parking || seen.Objective == ObjectiveKind.Bay)
        {
            Park(seen);
            return;
        }
        if (PickRing(seen) is { } ring)
        {
            FlyRing(seen, ring);
            return;
        }
        looked = false;
        var enemy = PickEnemy(seen);
        if (looked)
            return;
        if (enemy is { } e)
        {
            float h = Height(e);
            if (h > FlyerAbove)
                HuntFlyer(seen, e, h);
            else
                HuntDriver(seen, e);
            return;
        }
        Search(seen);
    }

    // ----- what to go for -----

    private Sighting? PickRing(ScreenFrame seen)
    {
        Sighting? best = null;
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen.Things[i];
            if (s.Kind != SightKind.Ring)
                continue;
            // A level names its ring on the marker (the first still to pass); a chase radar shows them all.
            if (seen.Objective == ObjectiveKind.Ring)
                return s;
            // A ring only in the picture is further than any on the radar.
            float d = s.OnRadar ? s.RadarMetres : float.MaxValue;
            if (best is null || d < (best.Value.OnRadar ? best.Value.RadarMetres : float.MaxValue))
                best = s;
        }
        return best;
    }

    private Sighting? PickEnemy(ScreenFrame seen)
    {
        // Stay with the one in hand while the screen shows it, unless it is on the street and a flyer known to be
        // about is wearing the city down; a level's marker names the next one.
        if (target >= 0 && seen.Find(target, out var kept) && (Height(kept) > FlyerAbove || KnownFlyer(seen) is null))
            return kept;
        if (KnownFlyer(seen) is { } flyer)
            return Take(flyer);
        if (seen.ObjectiveId >= 0 && seen.Find(seen.ObjectiveId, out var marked))
            return Take(marked);
        Sighting? best = null;
        // A dot whose enemy has not been in view yet: look at it first, to tell a flyer from a car.
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen.Things[i];
            if (s.Kind == SightKind.Enemy && s.OnRadar && !(s.OnScreen || heights.ContainsKey(s.Id)) &&
                (best is null || MathF.Abs(s.Bearing) < MathF.Abs(best.Value.Bearing)))
                best = s;
        }
        if (best is { } unknown)
        {
            Look(seen, unknown);
            return null;
        }
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen.Things[i];
            if (s.Kind != SightKind.Enemy || !s.OnRadar)
                continue;
            // Flyers first: they are the ones hurting the city.
            float score = s.RadarMetres + (Height(s) > FlyerAbove ? 0f : 400f);
            if (best is null || score < best.Value.RadarMetres + (Height(best.Value) > FlyerAbove ? 0f : 400f))
                best = s;
        }
        return best is { } b ? Take(b) : null;
    }

    /// <summary>The nearest enemy on the radar that was last seen in the air.</summary>
    private Sighting? KnownFlyer(ScreenFrame seen)
    {
        Sighting? best = null;
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen.Things[i];
            if (s.Kind == SightKind.Enemy && s.OnRadar && Height(s) > FlyerAbove &&
                (best is null || s.RadarMetres < best.Value.RadarMetres))
                best = s;
        }
        return best;
    }

    private bool looked;

    /// <summary>Turns towards a dot until its enemy comes into view.</summary>
    private void Look(ScreenFrame seen, Sighting s)
    {
        Doing = "looking round at a dot on the radar";
        looked = true;
        HoldHeight(seen, CruiseHeight);
        Turn(s.Bearing, 10f);
    }

    private Sighting Take(Sighting s)
    {
        if (s.Id != target)
        {
            target = s.Id;
            street = Street.Approach;
            streetSince = Now;
        }
        return s;
    }

    // The height the picture showed a thing at, remembered from when it was last in view; ground until then.
    private float Height(Sighting s)
    {
        if (s.OnScreen && s.OnRadar)
            heights[s.Id] = s.SeenHeight;
        return heights.TryGetValue(s.Id, out float h) ? h : StreetY;
    }

    // ----- hands -----

    /// <summary>Plans a turn by <paramref name="degrees"/> (right positive) unless the last one is still being watched.</summary>
    private void Turn(float degrees, float within)
    {
        if (MathF.Abs(degrees) <= within || Now < turnLook || keys.Pressing(Key.LeftArrow) || keys.Pressing(Key.RightArrow))
            return;
        int frames = FramesToTurn(MathF.Abs(degrees));
        keys.Press(degrees < 0f ? Key.LeftArrow : Key.RightArrow, frames);
        turnLook = Now + Math.Max(frames, Frames(KeyFingers.TapSeconds)) + delayFrames + 2;
    }

    // Frames an arrow must be held to swing the heading by about this much, as the keys ease into their turn.
    private int FramesToTurn(float degrees)
    {
        float turned = 0f;
        int n = 0;
        float k = Math.Clamp(10f * frameSeconds, 0f, 1f);
        while (turned < degrees && n < Frames(2f))
        {
            n++;
            turned += 20f * FlyingCarControls.KeyTurnShare(n * frameSeconds) * k;
        }
        return n;
    }

    /// <summary>Works the height slider with W or S towards <paramref name="height"/>.</summary>
    private void HoldHeight(ScreenFrame seen, float height)
    {
        if (Now < heightLook || keys.Pressing(Key.W) || keys.Pressing(Key.S))
            return;
        float want = Math.Clamp((height - PlayerCar.InitialHeight) / FlyingCarControls.HeightPerSliderUnit, 0f, 1f);
        float diff = want - seen.Slider;
        if (MathF.Abs(diff) < 0.01f)
            return;
        // The keys sweep the whole slider in 2.5 s.
        int frames = Frames(MathF.Abs(diff) * 2.5f);
        keys.Press(diff > 0f ? Key.W : Key.S, frames);
        heightLook = Now + Math.Max(frames, Frames(KeyFingers.TapSeconds)) + delayFrames;
        // The car climbs at about 25 m/s and glides the last stretch in: the picture shows when it is there.
        float metres = MathF.Abs(diff) * FlyingCarControls.HeightPerSliderUnit;
        heightSettledAt = Math.Max(heightSettledAt, Now + frames + Frames(metres / 25f + 2.5f));
    }

    private int heightSettledAt;

    /// <summary>The car has reached the height the slider was last set to.</summary>
    private bool HeightSettled => Now >= heightSettledAt;

    /// <summary>Pushes forward for about <paramref name="metres"/>, then waits to see where that left the car.</summary>
    private void Hop(float metres)
    {
        if (Now < moveLook || keys.Pressing(Key.UpArrow))
            return;
        int frames = Frames(metres / PushSpeed);
        if (frames <= 0)
            return;
        keys.Press(Key.UpArrow, frames);
        moveLook = Now + Math.Max(frames, Frames(KeyFingers.TapSeconds)) + delayFrames + 4;
    }

    private void Fire(bool on)
    {
        keys.Hold(Key.X, on);
        if (on)
            FiringFrames++;
    }

    private static bool Settled(ScreenFrame seen, float height) =>
        MathF.Abs(OwnHeight(seen) - height) < 2f;

    // ----- rings -----

    private void FlyRing(ScreenFrame seen, Sighting ring)
    {
        Doing = $"flying at ring {ring.Id + 1}";
        target = -1;
        float height = ring.OnScreen ? ring.SeenHeight : OwnHeight(seen) + seen.ObjectiveCue * 6f;
        if (seen.Objective == ObjectiveKind.Ring && seen.ObjectiveCue == 0 && !ring.OnScreen)
            height = OwnHeight(seen);
        HoldHeight(seen, Math.Max(height, CityLayout.GroundY + 15f));
        Turn(ring.Bearing, 2f);
        bool level = MathF.Abs(OwnHeight(seen) - height) < 4f;
        keys.Hold(Key.UpArrow, level && MathF.Abs(ring.Bearing) < 8f && Now >= moveLook);
    }

    // ----- flyers: meet them at their height, hold off and shoot -----

    private void HuntFlyer(ScreenFrame seen, Sighting s, float height)
    {
        Doing = $"closing in on a flyer {s.RadarMetres:0} m off";
        float d = s.RadarMetres;
        float want = d > 220f ? CruiseHeight : Math.Min(height, PlayerCar.MaxTargetHeight - 1f);
        HoldHeight(seen, want);
        Turn(s.Bearing, 3f);
        bool facing = MathF.Abs(s.Bearing) < 10f;
        keys.Hold(Key.UpArrow, facing && d > 80f && (d > 220f || Settled(seen, want) || OwnHeight(seen) > height + 15f));
        Fire(facing && d < 200f && MathF.Abs(OwnHeight(seen) - height) < 25f);
    }

    // ----- street enemies: over a point of their lane, down low, and wait -----

    private void HuntDriver(ScreenFrame seen, Sighting s)
    {
        float own = OwnHeight(seen);
        float drop = own - StreetY;
        float flat = MathF.Sqrt(MathF.Max(0f, s.RadarMetres * s.RadarMetres - drop * drop));
        switch (street)
        {
            case Street.Approach:
                Doing = $"going over a street enemy {flat:0} m off";
                HoldHeight(seen, CruiseHeight);
                if (!Settled(seen, CruiseHeight) && own < CruiseHeight - 10f)
                    return;
                Turn(s.Bearing, 3f);
                if (flat > 140f)
                {
                    keys.Hold(Key.UpArrow, MathF.Abs(s.Bearing) < 12f);
                    return;
                }
                // Near: facing where it was seen, a measured push puts the car over that point of its lane.
                if (MathF.Abs(s.Bearing) < 4f && StillLongEnough && HeightSettled && Now >= turnLook && Now >= moveLook)
                {
                    Hop(flat);
                    street = Street.Descend;
                    streetSince = Now;
                }
                return;
            case Street.Descend:
                Doing = "going down to the street";
                if (Now < moveLook)
                    return;
                HoldHeight(seen, AmbushHeight);
                if (Settled(seen, AmbushHeight))
                {
                    street = Street.Ambush;
                    streetSince = Now;
                }
                return;
            case Street.Ambush:
                Doing = $"waiting for a street enemy {s.RadarMetres:0} m off";
                HoldHeight(seen, AmbushHeight);
                Turn(s.Bearing, 3f);
                Fire(MathF.Abs(s.Bearing) < 12f && s.RadarMetres is > 12f and < 160f);
                if (Seconds(Now - streetSince) > AmbushPatience && s.RadarMetres > 120f)
                {
                    street = Street.Approach;
                    streetSince = Now;
                }
                return;
        }
    }

    // ----- the bay: by its marker, from high up -----

    private void Park(ScreenFrame seen)
    {
        target = -1;
        float own = OwnHeight(seen);
        float drop = own - CityLayout.GroundY;
        float d = seen.ObjectiveMetres;
        float flat = MathF.Sqrt(MathF.Max(0f, d * d - drop * drop));
        if (parking)
        {
            Doing = "landing in the bay";
            HoldHeight(seen, -5f);
            return;
        }
        Doing = $"flying to the bay {flat:0} m off";
        if (seen.Objective != ObjectiveKind.Bay)
            return;
        HoldHeight(seen, CruiseHeight);
        if (own < CruiseHeight - 10f)
            return;
        if (!seen.ObjectiveOnScreen)
        {
            // The edge arrow: turn the way it points; at the foot of the screen the bay is close below, so back off
            // until its marker comes into view.
            float side = seen.ObjectiveView.X - 0.5f;
            if (MathF.Abs(side) > 0.15f)
                Turn(side > 0f ? 35f : -35f, 0f);
            else if (seen.ObjectiveView.Y < 0.5f)
                keys.Hold(Key.DownArrow, true);
            else
                keys.Hold(Key.UpArrow, true);
            return;
        }
        var cam = GameEngine.Current.Rendering.MainCamera;
        float bearing = cam is null ? 0f : ScreenView.ScreenBearing(cam, seen.ObjectiveView);
        // The shortest tap turns about 2.5 degrees: a smaller error is left for the push to carry.
        Turn(bearing, 1.4f);
        if (flat > 220f)
        {
            keys.Hold(Key.UpArrow, MathF.Abs(bearing) < 10f && Now >= turnLook);
            return;
        }
        if (MathF.Abs(bearing) < 1.8f && StillLongEnough && HeightSettled && Now >= turnLook && Now >= moveLook)
        {
            Hop(flat);
            parking = true;
        }
    }

    private void Search(ScreenFrame seen)
    {
        Doing = "looking for the next target";
        HoldHeight(seen, CruiseHeight);
        if (seen.Objective != ObjectiveKind.None && seen.ObjectiveOnScreen)
        {
            var cam = GameEngine.Current.Rendering.MainCamera;
            float bearing = cam is null ? 0f : ScreenView.ScreenBearing(cam, seen.ObjectiveView);
            Turn(bearing, 3f);
            keys.Hold(Key.UpArrow, MathF.Abs(bearing) < 10f && Settled(seen, CruiseHeight));
        }
        else if (seen.Objective != ObjectiveKind.None)
        {
            Turn(seen.ObjectiveView.X > 0.5f ? 40f : -40f, 0f);
        }
        else
        {
            // Nothing on the radar nor marked: turn slowly to sweep the radar round, pushing on a little.
            Turn(30f, 0f);
        }
    }
}
