using System.Globalization;
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Pilot;

/// <summary>What a thing on the screen is, as a player tells it from its mark.</summary>
public enum SightKind
{
    Ring,
    Enemy,
}

/// <summary>
/// One mission thing as the screen shows it this frame: a dot on the radar (its bearing from the car's nose and
/// its distance, as the heading-up radar draws them) and, where it is in view, its mark on the picture (a ring,
/// an enemy's bracket and labels, a chase enemy's glowing diamond) in viewport units (0..1, y up). A thing the
/// screen does not show at all is not a sighting.
/// </summary>
public struct Sighting
{
    public int Id;
    public SightKind Kind;
    public bool OnRadar;
    /// <summary>Degrees from the car's nose, right positive; and the distance the radar draws (straight line).</summary>
    public float Bearing, RadarMetres;
    public bool OnScreen;
    public Vector2 View;
    /// <summary>The height the picture puts it at: along the eye's ray through its mark, at its radar distance.</summary>
    public float SeenHeight;
}

/// <summary>The screens a pilot can be looking at.</summary>
public enum ScreenPhase
{
    Loading,
    Briefing,
    Play,
    Over,
}

/// <summary>One frame of the screen, as the pilot reads it: kept whole so the pilot can act on it later.</summary>
public sealed class ScreenFrame
{
    public const int MaxSightings = 32;

    public ScreenPhase Phase;
    public bool Won;
    /// <summary>The height slider's handle (0..1).</summary>
    public float Slider;
    /// <summary>The objective marker: what it names, its distance readout, the ring's height cue (+1 above, 0 level, -1 below).</summary>
    public ObjectiveKind Objective;
    public int ObjectiveMetres;
    public int ObjectiveCue;
    /// <summary>The marker's place when on screen, or the edge arrow's (viewport units, y up).</summary>
    public bool ObjectiveOnScreen;
    public Vector2 ObjectiveView;
    /// <summary>The id of the sighting whose bracket sits on the objective marker, or -1.</summary>
    public int ObjectiveId = -1;
    public readonly Sighting[] Things = new Sighting[MaxSightings];
    public int Count;

    public void CopyTo(ScreenFrame other)
    {
        other.Phase = Phase;
        other.Won = Won;
        other.Slider = Slider;
        other.Objective = Objective;
        other.ObjectiveMetres = ObjectiveMetres;
        other.ObjectiveCue = ObjectiveCue;
        other.ObjectiveOnScreen = ObjectiveOnScreen;
        other.ObjectiveView = ObjectiveView;
        other.ObjectiveId = ObjectiveId;
        other.Count = Count;
        Array.Copy(Things, other.Things, Count);
    }

    /// <summary>The sighting with <paramref name="id"/>, if the screen shows it.</summary>
    public bool Find(int id, out Sighting s)
    {
        for (int i = 0; i < Count; i++)
        {
            if (Things[i].Id == id)
            {
                s = Things[i];
                return true;
            }
        }
        s = default;
        return false;
    }
}

/// <summary>
/// Reads what a mission's screen draws, and nothing else: the panel in front, the height slider, the objective
/// marker with its readout, the radar's dots (worked out as the radar draws them, range and round face
/// included) and the marks in the picture (enemy brackets as their labels are placed, chase enemies' diamonds,
/// rings), each where the camera puts it. Things hidden from the screen (beyond the radar and out of view) are
/// not read. Ids: rings first (0..), then enemies from <see cref="EnemyBase"/> on.
/// </summary>
public sealed class ScreenView
{
    public const int EnemyBase = 100;

    private readonly IMissionView mission;
    private readonly Radar? radar;
    private readonly Widget? marker, arrow;
    private readonly Text? readout;

    public ScreenView(IMissionView mission)
    {
        this.mission = mission;
        radar = mission.Radar;
        marker = mission.Marker?.marker;
        arrow = mission.Marker?.arrow;
        readout = mission.Marker?.readout;
    }

    /// <summary>Reads this frame's screen into <paramref name="frame"/>.</summary>
    public void Read(ScreenFrame frame)
    {
        frame.Count = 0;
        // A help slide over the running mission is read like the briefing: its first button goes on.
        frame.Phase = mission.InPlay ? mission.Briefing is { HelpShown: true } ? ScreenPhase.Briefing : ScreenPhase.Play
            : mission.Over ? ScreenPhase.Over
            : mission.Briefing is { Waiting: true } ? ScreenPhase.Loading : ScreenPhase.Briefing;
        frame.Won = mission.Over && !mission.Lost;
        var cars = mission.Cars;
        frame.Slider = cars.SliderHeight.Value;
        ReadObjective(frame);
        if (frame.Phase != ScreenPhase.Play)
            return;
        var car = cars.Active.Transform;
        var cam = GameEngine.Current.Rendering.MainCamera;
        var rings = mission.Rings;
        for (int i = 0; i < rings.Count; i++)
        {
            if (rings[i].ActiveInHierarchy)
                Add(frame, i, SightKind.Ring, rings[i].Transform.Position, car, cam, RadarShows(rings[i].Transform.Position, car, ring: true));
        }
        if (frame.Objective == ObjectiveKind.Ring && cam is not null)
        {
            // The readout's distance is the marked ring's: the first ring still to pass.
            for (int i = 0; i < frame.Count; i++)
            {
                ref var s = ref frame.Things[i];
                if (s.Kind == SightKind.Ring && !s.OnRadar)
                {
                    if (s.OnScreen)
                        s.SeenHeight = HeightAlong(cam, s.View, frame.ObjectiveMetres);
                    s.RadarMetres = frame.ObjectiveMetres;
                    break;
                }
            }
        }
        for (int e = 0; e < mission.EnemyCount; e++)
        {
            if (!mission.Alive(e) || !mission.Present(e))
                continue;
            var root = mission.Enemy(e);
            var mark = mission.RadarMark(e);
            bool onRadar = mark is not null && RadarShows(mark.Transform.Position, car, ring: false, mark.CompareTag(Radar.EnemyTag));
            Add(frame, EnemyBase + e, SightKind.Enemy, mark?.Transform.Position ?? root.Transform.Position, car, cam, onRadar,
                mission.ScreenMark(e));
        }
        if (frame.Objective == ObjectiveKind.Enemy && frame.ObjectiveOnScreen)
            frame.ObjectiveId = NearestOnScreen(frame, frame.ObjectiveView);
    }

    private static int NearestOnScreen(ScreenFrame frame, Vector2 at)
    {
        int best = -1;
        float bestD = 0.08f;
        for (int i = 0; i < frame.Count; i++)
        {
            ref var s = ref frame.Things[i];
            if (s.Kind != SightKind.Enemy || !s.OnScreen)
                continue;
            float d = Vector2.Distance(s.View, at);
            if (d < bestD)
            {
                bestD = d;
                best = s.Id;
            }
        }
        return best;
    }

    // Whether the radar draws a dot at this place now: level radars draw what the range check tags, out to the
    // edge of their face; the chase radar draws every mark inside its round face.
    private bool RadarShows(Vector3 at, Transform car, bool ring, bool tagged = true)
    {
        if (radar is null)
            return false;
        float d = Vector3.Distance(at, car.Position);
        if (radar.marks is not null)
            return d <= Radar.LowMiddleRange;
        return !ring && tagged && d <= radar.mapWidth * 0.5f / radar.mapScale;
    }

    private static void Add(ScreenFrame frame, int id, SightKind kind, Vector3 at, Transform car, Camera? cam, bool onRadar,
        Widget? bracket = null)
    {
        if (frame.Count >= frame.Things.Length)
            return;
        var s = new Sighting { Id = id, Kind = kind, OnRadar = onRadar };
        if (onRadar)
        {
            // As the heading-up radar draws the dot: x right, y down, its distance the straight-line one.
            var blip = new Radar.BlipFrame(car.Position, Angles.YawOf(car.Rotation), 1f, 1e6f);
            blip.Offset(at, out float x, out float y);
            s.Bearing = MathF.Atan2(x, -y) * Angles.DegreesPerRadian;
            s.RadarMetres = MathF.Sqrt(x * x + y * y);
        }
        if (cam is not null)
        {
            if (bracket is not null)
            {
                // The bracket is drawn where the labels are placed; shown only while the enemy is in view.
                if (bracket.SceneObject.ActiveInHierarchy)
                {
                    var ui = GameEngine.Current.Ui;
                    var c = bracket.ScreenRect.Center;
                    s.View = new Vector2(c.X / ui.ScreenWidth, 1f - c.Y / ui.ScreenHeight);
                    s.OnScreen = s.View.X is >= 0f and <= 1f && s.View.Y is >= 0f and <= 1f;
                }
            }
            else
            {
                var v = cam.WorldToViewportPoint(at);
                s.View = new Vector2(v.X, v.Y);
                s.OnScreen = v.Z > 0f && v.Z < cam.FarClip && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
            }
            if (s.OnScreen && !onRadar)
                s.Bearing = ScreenBearing(cam, s.View);
            if (s.OnScreen && onRadar)
                s.SeenHeight = HeightAlong(cam, s.View, s.RadarMetres);
        }
        if (!s.OnRadar && !s.OnScreen)
            return;
        frame.Things[frame.Count++] = s;
    }

    /// <summary>The bearing from the picture's middle of a point of the view, in degrees (right positive): the camera looks along the car.</summary>
    public static float ScreenBearing(Camera cam, Vector2 view)
    {
        float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * Angles.RadiansPerDegree);
        return MathF.Atan((view.X - 0.5f) * 2f * tanHalf * cam.Aspect) * Angles.DegreesPerRadian;
    }

    /// <summary>How high a thing seen at <paramref name="view"/> stands, <paramref name="metres"/> away from the eye.</summary>
    public static float HeightAlong(Camera cam, Vector2 view, float metres)
    {
        var dir = cam.ViewportToWorldPoint(new Vector3(view.X, view.Y, 1f)) - cam.Transform.Position;
        return cam.Transform.Position.Y + Vector3.Normalize(dir).Y * metres;
    }

    private void ReadObjective(ScreenFrame frame)
    {
        frame.Objective = ObjectiveKind.None;
        frame.ObjectiveOnScreen = false;
        frame.ObjectiveId = -1;
        if (readout is null || !readout.SceneObject.ActiveInHierarchy)
            return;
        var text = readout.Content;
        frame.Objective = text.StartsWith("RING", StringComparison.Ordinal) ? ObjectiveKind.Ring
            : text.StartsWith("ENEMY", StringComparison.Ordinal) ? ObjectiveKind.Enemy
            : text.StartsWith("PARK", StringComparison.Ordinal) ? ObjectiveKind.Bay : ObjectiveKind.None;
        int start = text.IndexOf("  ", StringComparison.Ordinal) + 2;
        int end = text.IndexOf(" m", start, StringComparison.Ordinal);
        frame.ObjectiveMetres = start >= 2 && end > start &&
            int.TryParse(text.AsSpan(start, end - start), NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) ? m : 0;
        frame.ObjectiveCue = text.Contains("ABOVE", StringComparison.Ordinal) ? 1 : text.Contains("BELOW", StringComparison.Ordinal) ? -1 : 0;
        var ui = GameEngine.Current.Ui;
        var shown = marker is { SceneObject.ActiveInHierarchy: true } ? marker : arrow;
        if (shown is null || !shown.SceneObject.ActiveInHierarchy)
            return;
        var c = shown.ScreenRect.Center;
        frame.ObjectiveOnScreen = ReferenceEquals(shown, marker);
        frame.ObjectiveView = new Vector2(c.X / ui.ScreenWidth, 1f - c.Y / ui.ScreenHeight);
    }
}
