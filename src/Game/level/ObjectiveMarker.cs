using System.Globalization;
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>What the objective marker points at.</summary>
public enum ObjectiveKind
{
    None,
    Ring,
    Enemy,
    Bay,
}

/// <summary>What a mission's objective marker points at next, where the level's own rule does not decide it.</summary>
public interface IObjectiveSource
{
    /// <summary>The next objective seen from <paramref name="from"/>, and where it is; <see cref="ObjectiveKind.None"/> for nothing.</summary>
    ObjectiveKind Next(Vector3 from, out Vector3 target);
}

/// <summary>
/// The objective marker on the HUD: it points at what the mission needs next (the next ring while rings are
/// left, then the nearest enemy car while cars are left, then the level's parking bay). On screen it rings the
/// target; off screen an arrow at the screen's edge points the way. A readout beside it names the target and its
/// distance, and for a ring whether it is above, level with or below the car. Labels are written from characters,
/// so steady play makes no garbage.
/// </summary>
public sealed class ObjectiveMarker : Component, IAimTarget
{
    /// <summary>Tags of the objects counted as enemies (the counted cars, and those in radar range).</summary>
    public const string EnemyCarTag = "CarEnemy";
    public const string EnemyTag = "Enemy";

    /// <summary>A ring within this many units of the car's height is "level" with it.</summary>
    public const float LevelBand = 5f;

    /// <summary>How far in from the screen's edges (canvas units) the arrow keeps.</summary>
    public const float EdgeInset = 70f;

    /// <summary>Directions the arrow can point in.</summary>
    public const int ArrowDirections = 16;

    /// <summary>Frames between two searches for the nearest enemy.</summary>
    public const int EnemySearchInterval = 15;

    public gameManagers controller = null!;

    /// <summary>Another mission's rule for the next objective (a chase's); the level's own when none.</summary>
    public IObjectiveSource? source;
    public SceneObject[] cars = Array.Empty<SceneObject>();
    public SceneObject[] rings = Array.Empty<SceneObject>();
    public Transform?[] bays = Array.Empty<Transform?>();
    public Canvas canvas = null!;
    public Image marker = null!;
    public Image arrow = null!;
    public Text readout = null!;

    private readonly List<SceneObject> found = new();
    private Sprite? plainMarker;
    private SceneObject? nearestEnemy;
    private int framesToSearch;

    /// <summary>What the marker pointed at in the last frame.</summary>
    public ObjectiveKind Kind { get; private set; }

    /// <summary>The target's world position in the last frame.</summary>
    public Vector3 TargetPosition { get; private set; }

    /// <summary>The target was off screen in the last frame (the arrow showed).</summary>
    public bool OffScreen { get; private set; }

    /// <summary>The enemy the marker pointed at in the last frame, or null when it pointed at something else.</summary>
    public SceneObject? MarkedEnemy => Kind == ObjectiveKind.Enemy && nearestEnemy is { IsDestroyed: false } e ? e : null;

    /// <summary>The player's shots lean towards the marked enemy.</summary>
    SceneObject? IAimTarget.AimTarget => MarkedEnemy;

    /// <summary>The arrow's direction in the last frame: 0 = right, counter-clockwise in steps of 360/16 degrees.</summary>
    public int ArrowIndex { get; private set; }

    protected override void OnWake()
    {
        // The arrow pictures are made with the scene, not the first time the target leaves the screen mid-play.
        for (int i = 0; i < Arrows.Length; i++)
            _ = Arrows[i].Value;
    }

    protected override void OnLateFrame()
    {
        var car = ActiveCar();
        var cam = SceneObject.Engine.Rendering.MainCamera;
        Kind = Pick(out var target);
        if (Kind == ObjectiveKind.None || car is null || cam is null)
        {
            Show(false, false);
            return;
        }
        TargetPosition = target;
        var carPos = car.Transform.Position;

        var ui = SceneObject.Engine.Ui;
        float scale = canvas.ScaleFor(ui.ScreenWidth, ui.ScreenHeight);
        float w = ui.ScreenWidth / scale, h = ui.ScreenHeight / scale;
        var v = cam.WorldToViewportPoint(target);
        float sx = v.X * w, sy = (1f - v.Y) * h; // canvas units, origin top left
        bool onScreen = v.Z > 0f && sx >= EdgeInset && sx <= w - EdgeInset && sy >= EdgeInset && sy <= h - EdgeInset;
        OffScreen = !onScreen;
        Vector2 at;
        if (onScreen)
        {
            at = new Vector2(sx, sy);
            marker.Offset = at;
            // Colour-blind-safe marks tell the target's kind by the marker's shape too.
            plainMarker ??= marker.Sprite;
            var shape = PlayerSettings.Of(SceneObject.Engine).ColourBlindMarks ? SafeMarks.Objective(Kind) : plainMarker;
            if (!ReferenceEquals(marker.Sprite, shape))
                marker.Sprite = shape;
        }
        else
        {
            // The way to turn: from the screen's centre towards the target (mirrored when it is behind).
            var d = new Vector2((v.X - 0.5f) * w, (0.5f - v.Y) * h);
            if (v.Z <= 0f)
                d = -d;
            if (d.LengthSquared() < 1e-6f)
                d = new Vector2(0f, 1f);
            float hx = w * 0.5f - EdgeInset, hy = h * 0.5f - EdgeInset;
            float k = MathF.Min(hx / MathF.Max(MathF.Abs(d.X), 1e-6f), hy / MathF.Max(MathF.Abs(d.Y), 1e-6f));
            at = new Vector2(w * 0.5f, h * 0.5f) + d * k;
            arrow.Offset = at;
            float angle = MathF.Atan2(-d.Y, d.X); // counter-clockwise from right, y up
            int index = (int)MathF.Round(angle / (MathF.PI * 2f / ArrowDirections));
            ArrowIndex = ((index % ArrowDirections) + ArrowDirections) % ArrowDirections;
            arrow.Sprite = ArrowSprite(ArrowIndex);
        }
        Show(onScreen, !onScreen);

        // The readout sits under the marker, or inside the arrow, towards the screen's centre.
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        var toCentre = centre - at;
        var off = toCentre.LengthSquared() > 1f ? Vector2.Normalize(toCentre) * 48f : Vector2.Zero;
        readout.Offset = onScreen ? at - new Vector2(0f, 46f) : at + off + new Vector2(0f, off.Y >= 0f ? 10f : -10f);
        WriteReadout(carPos, target);
    }

    private void Show(bool markerOn, bool arrowOn)
    {
        if (marker.SceneObject.ActiveSelf != markerOn)
            marker.SceneObject.SetActive(markerOn);
        if (arrow.SceneObject.ActiveSelf != arrowOn)
            arrow.SceneObject.SetActive(arrowOn);
        bool text = markerOn || arrowOn;
        if (readout.SceneObject.ActiveSelf != text)
            readout.SceneObject.SetActive(text);
    }

    private SceneObject? ActiveCar()
    {
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i].ActiveInHierarchy)
                return cars[i];
        }
        return null;
    }

    private ObjectiveKind Pick(out Vector3 target)
    {
        if (source != null)
            return source.Next(ActiveCar()?.Transform.Position ?? Vector3.Zero, out target);
        target = default;
        if (gameManagers.ringsPassedCount < controller.ringsToPassed)
        {
            for (int i = 0; i < rings.Length; i++)
            {
                if (rings[i].ActiveInHierarchy)
                {
                    target = rings[i].Transform.Position;
                    return ObjectiveKind.Ring;
                }
            }
        }
        if (gameManagers.carsdestroycount < controller.cartodestroy)
        {
            var enemy = NearestEnemy();
            if (enemy != null)
            {
                target = enemy.Transform.Position;
                return ObjectiveKind.Enemy;
            }
            return ObjectiveKind.None;
        }
        if (gameManagers.ringsPassedCount >= controller.ringsToPassed)
        {
            int level = mainmenu.levelSelected;
            if (level >= 1 && level <= bays.Length && bays[level - 1] is { } bay && bay.SceneObject.ActiveInHierarchy)
            {
                target = bay.Position;
                return ObjectiveKind.Bay;
            }
        }
        return ObjectiveKind.None;
    }

    private SceneObject? NearestEnemy()
    {
        if (nearestEnemy is { } e && (!e.ActiveInHierarchy || e.IsDestroyed || (e.Tag != EnemyCarTag && e.Tag != EnemyTag)))
        {
            nearestEnemy = null;
            framesToSearch = 0;
        }
        if (--framesToSearch > 0)
            return nearestEnemy;
        framesToSearch = EnemySearchInterval;
        found.Clear();
        SceneObject.FindAllWithTag(EnemyCarTag, found);
        SceneObject.FindAllWithTag(EnemyTag, found);
        var from = ActiveCar()?.Transform.Position ?? Vector3.Zero;
        nearestEnemy = null;
        float best = float.MaxValue;
        for (int i = 0; i < found.Count; i++)
        {
            float d = Vector3.DistanceSquared(found[i].Transform.Position, from);
            if (d < best)
            {
                best = d;
                nearestEnemy = found[i];
            }
        }
        found.Clear();
        return nearestEnemy;
    }

    // What the readout was last written from, and its text's version then: while all are the same, so is the text.
    private ObjectiveKind writtenKind = ObjectiveKind.None;
    private int writtenMetres;
    private string? writtenCue;
    private int writtenVersion = -1;
    private Text? writtenTo;

    private void WriteReadout(Vector3 carPos, Vector3 target)
    {
        int metres = (int)MathF.Round(Vector3.Distance(carPos, target));
        string? cue = Kind == ObjectiveKind.Ring ? HeightCue(target.Y - carPos.Y) : null;
        if (Kind == writtenKind && metres == writtenMetres && ReferenceEquals(cue, writtenCue) &&
            ReferenceEquals(readout, writtenTo) && readout.Version == writtenVersion)
            return;
        Span<char> text = stackalloc char[48];
        int n = Append(text, 0, Kind switch
        {
            ObjectiveKind.Ring => "RING  ",
            ObjectiveKind.Enemy => "ENEMY  ",
            _ => "PARK  ",
        });
        metres.TryFormat(text[n..], out int m, default, CultureInfo.InvariantCulture);
        n += m;
        n = Append(text, n, " m");
        if (cue is not null)
            n = Append(text, n, cue);
        readout.SetChars(text[..n]);
        writtenKind = Kind;
        writtenMetres = metres;
        writtenCue = cue;
        writtenVersion = readout.Version;
        writtenTo = readout;
    }

    /// <summary>The ring's height against the car's: "  ^ ABOVE", "  = LEVEL" or "  v BELOW".</summary>
    public static string HeightCue(float ringAboveCar) =>
        ringAboveCar > LevelBand ? "  ^ ABOVE" : ringAboveCar < -LevelBand ? "  v BELOW" : "  = LEVEL";

    private static int Append(Span<char> destination, int at, string text)
    {
        text.AsSpan().CopyTo(destination[at..]);
        return at + text.Length;
    }

    // ----- art -----

    private static readonly Lazy<Sprite>[] Arrows = BuildArrows();

    /// <summary>The arrow pointing in direction <paramref name="index"/> (0 = right, counter-clockwise).</summary>
    public static Sprite ArrowSprite(int index) => Arrows[index].Value;

    private static Lazy<Sprite>[] BuildArrows()
    {
        var arrows = new Lazy<Sprite>[ArrowDirections];
        for (int i = 0; i < arrows.Length; i++)
        {
            float angle = i * MathF.PI * 2f / ArrowDirections;
            string name = "objective arrow " + i.ToString(CultureInfo.InvariantCulture);
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            arrows[i] = new Lazy<Sprite>(() => new Sprite(name, Texture2D.Generate(name, 64, 64, (u, v) => ArrowPixel(u, v, c, s))));
        }
        return arrows;
    }

    private static readonly Color ArrowFill = new(1f, 0.85f, 0.2f);
    private static readonly Color ArrowEdge = new(0.1f, 0.08f, 0f, 0.9f);

    /// <summary>A bold arrow head pointing along the angle whose cosine and sine are <paramref name="c"/> and <paramref name="s"/> (counter-clockwise from right).</summary>
    private static Color ArrowPixel(float u, float v, float c, float s)
    {
        float x = u - 0.5f, y = 0.5f - v; // y up
        float ax = x * c + y * s, ay = -x * s + y * c; // into the arrow's own frame, pointing +x
        if (Inside(ax, ay, 0f))
            return ArrowFill;
        return Inside(ax, ay, 0.05f) ? ArrowEdge : Color.Clear;
    }

    private static bool Inside(float x, float y, float grow)
    {
        // Tip at x = 0.42, back at x = -0.3 with half-width 0.36 there, and a notch cut into the back.
        if (x > 0.42f + grow)
            return false;
        float half = (0.42f - x) / 0.72f * 0.36f + grow;
        if (MathF.Abs(y) > half)
            return false;
        float notch = -0.3f + 0.2f * (1f - MathF.Abs(y) / 0.36f) - grow;
        return x >= notch;
    }
}
