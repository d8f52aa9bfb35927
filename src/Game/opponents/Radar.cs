using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A small square radar over the game view, heading up. Every object tagged "Enemy" within range is a dot at
/// its distance times <see cref="mapScale"/> from the anchor, which follows the screen's width and height.
/// Given <see cref="marks"/>, it draws those instead, in their kinds' styles, on a face low in the middle.
/// </summary>
public class Radar : Component
{
    /// <summary>Where on the screen the radar is anchored: a grid of nine, row by row, or a place of its own.</summary>
    public enum radarLocationValues
    {
        topLeft = 0, topCenter = 1, topRight = 2,
        middleLeft = 3, middleCenter = 4, middleRight = 5,
        bottomLeft = 6, bottomCenter = 7, bottomRight = 8,
        custom = 9,
    }

    /// <summary>The tags of the objects drawn as dots, and of the car at the centre.</summary>
    public const string EnemyTag = "Enemy";
    public const string CenterTag = "playercar";

    public Texture2D? blip, blipChasing, radarBG;
    public Transform? centerObject;
    public float mapScale = 0.3f;
    public int mapSizePercent = 15;
    public bool checkAIscript = true;
    public string enemyTag = "target";
    public radarLocationValues radarLocation = radarLocationValues.bottomLeft;
    public float mapWidth, mapHeight;
    public Vector2 mapCenter, mapCenterCustom;
    public Transform? target;
    public float bX, bY;

    /// <summary>The marks drawn instead of the tagged dots; none in the levels.</summary>
    public IRadarMarks? marks;

    /// <summary>The world range at the edge of the low middle face, and its width as a share of the screen's.</summary>
    public const float LowMiddleRange = 500f;
    public const float WidthShare = 15f / 130f;

    /// <summary>The low middle face on the screen, in GUI pixels.</summary>
    public Rect Face { get; private set; }

    // Gathered anew in every pass; the list itself is kept so a pass allocates nothing.
    private readonly List<SceneObject> enemies = new();
    private bool reportedNoBlip;

    protected override void OnFirstFrame()
    {
        if (marks != null)
            return;
        centerObject = SceneObject.FindWithTag(CenterTag)?.Transform;
        if (centerObject == null)
            Log.Warning($"Radar on '{Name}' finds no object tagged \"{CenterTag}\"; it shows its face without enemies.");
        if (radarBG == null)
            Log.Warning($"Radar on '{Name}' has no face picture.");

        Fit();
    }

    // The screen size the radar was last sized and anchored for.
    private int fittedWidth = -1, fittedHeight = -1;

    /// <summary>
    /// Sizes and anchors the radar for the screen as it is now. It runs at start, and again whenever the
    /// screen has changed size (a resized window, full screen), so the radar never keeps an old place.
    /// </summary>
    public void Fit()
    {
        int w = Screen.Width, h = Screen.Height;
        (fittedWidth, fittedHeight) = (w, h);
        mapWidth = mapHeight = mapSizePercent * w / 130f;
        // A column and a row of the grid, each at an edge or the middle.
        int at = (int)radarLocation;
        if (radarLocation == radarLocationValues.custom)
            mapCenter = mapCenterCustom;
        else if (at is >= 0 and < 9)
            mapCenter = new Vector2(Along(at % 3, w, mapWidth), Along(at / 3, h, mapWidth));
    }

    /// <summary>Where the radar's face is drawn, in GUI pixels, for the screen it was last fitted to.</summary>
    public Rect FaceRect => marks != null
        ? Face
        : new Rect(mapCenter.X - mapWidth / 2.3f, mapCenter.Y - mapHeight / 2.3f, mapWidth, mapHeight);

    private static float Along(int third, int length, float s) =>
        third switch { 0 => s / 2f, 1 => length / 2, _ => length - s / 2f };

    protected override void OnGuiPass()
    {
        // Only the repaint pass's drawing is kept: the layout pass would scan the scene for nothing.
        var engine = SceneObject.Engine;
        var gui = engine.Gui;
        if (marks != null)
        {
            DrawMarks(engine, gui, marks);
            return;
        }
        if (gui.CurrentPass != GuiPass.Repaint)
            return;
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight)
            Fit();
        // The face sits a little right of and below the anchor: its corner is 1/2.3 of its size away.
        if (radarBG != null)
            gui.DrawTexture(FaceRect, radarBG);

        if (centerObject == null || centerObject.SceneObject.IsDestroyed)
            return;
        enemies.Clear();
        SceneObject.FindAllWithTag(EnemyTag, enemies);
        if (blip == null && enemies.Count > 0 && !reportedNoBlip)
        {
            reportedNoBlip = true;
            Log.Warning($"Radar on '{Name}' has no dot picture; enemies are not shown.");
        }
        // The car's place and heading, and the dot size, are the same for every dot of the pass.
        if (enemies.Count == 0)
            return;
        var car = new BlipFrame(centerObject.Position, Angles.YawOf(centerObject.Rotation), mapScale, mapWidth);
        float side = (int)engine.Ui.ScreenWidth * 0.01f;
        var dot = blip != null && PlayerSettings.Of(engine).ColourBlindMarks ? SafeMarks.RadarEnemy(ChaseKind.Car) : blip;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (car.Offset(enemies[i].Transform.Position, out bX, out bY) && dot != null)
                gui.DrawTexture(new Rect(mapCenter.X + bX, mapCenter.Y + bY, side, side), dot);
        }
        enemies.Clear();
    }

    /// <summary>The face low in the middle of the screen as it is now, and on it every mark inside the round face.</summary>
    private void DrawMarks(GameEngine engine, GuiSystem gui, IRadarMarks source)
    {
        float w = (int)engine.Ui.ScreenWidth, h = (int)engine.Ui.ScreenHeight;
        float size = w * WidthShare;
        var centre = new Vector2(w * 0.5f, h - 0.012f * h - size * 0.5f);
        Face = new Rect(centre.X - size * 0.5f, centre.Y - size * 0.5f, size, size);
        gui.DrawTexture(Face, RadarArt.Face);
        // Only the repaint pass's drawing is kept, so the marks are worked out in that pass alone.
        if (gui.CurrentPass != GuiPass.Repaint)
            return;
        var car = source.Centre;
        if (car == null || car.SceneObject.IsDestroyed)
            return;
        float scale = size * 0.5f / LowMiddleRange;
        var frame = new BlipFrame(car.Position, Angles.YawOf(car.Rotation), scale, size);
        float side = MathF.Max(6f, w * 0.01f);
        bool safe = PlayerSettings.Of(engine).ColourBlindMarks;
        int count = source.Count;
        for (int i = 0; i < count; i++)
        {
            if (!source.Mark(i, out var at, out var style) || !frame.Offset(at, out float x, out float y))
                continue;
            // Keep the mark on the face: the face is round, the range square's corners are left out.
            if (x * x + y * y > size * size * 0.25f)
                continue;
            float s = side * style.Size;
            var picture = safe && style.SafePicture is { } shaped ? shaped : style.Picture;
            gui.DrawTexture(new Rect(centre.X + x - s * 0.5f, centre.Y + y - s * 0.5f, s, s), picture);
        }
    }

    /// <summary>
    /// Where an enemy's dot goes, in GUI pixels from the anchor (y down), for a car at <paramref name="center"/>
    /// turned <paramref name="yaw"/> degrees; false beyond half the width over the scale (exactly at it is drawn).
    /// </summary>
    public static bool BlipOffset(Vector3 center, float yaw, Vector3 enemy, float scale, float width, out float x, out float y)
    {
        float d = Vector3.Distance(center, enemy);
        float alpha = MathF.Atan2(center.X - enemy.X, center.Z - enemy.Z);
        float theta = (alpha * 57.29578f - 270f - yaw) * 0.017453292f;
        x = d * MathF.Cos(theta) * scale;
        y = d * MathF.Sin(theta) * scale;
        return !(d > width * 0.5f / scale);
    }

    /// <summary>
    /// One pass's car with its heading's turn worked out once, so each dot's <see cref="BlipOffset"/> needs no
    /// arc tangent, sine or cosine (the same up to float rounding; the range test the same to the bit).
    /// </summary>
    public readonly struct BlipFrame
    {
        private readonly Vector3 center;
        private readonly float scale, range, cos, sin;

        public BlipFrame(Vector3 center, float yaw, float scale, float width)
        {
            this.center = center;
            this.scale = scale;
            range = width * 0.5f / scale;
            float turn = (270f + yaw) * 0.017453292f;
            cos = MathF.Cos(turn);
            sin = MathF.Sin(turn);
        }

        /// <summary>As <see cref="BlipOffset"/> for this car.</summary>
        public bool Offset(Vector3 enemy, out float x, out float y)
        {
            float d = Vector3.Distance(center, enemy);
            // The bearing from the enemy to the car, as atan2(dx, dz) would give it: 0 straight above.
            float dx = center.X - enemy.X, dz = center.Z - enemy.Z;
            float flat = MathF.Sqrt(dx * dx + dz * dz);
            float ca = 1f, sa = 0f;
            if (flat > 0f)
            {
                ca = dz / flat;
                sa = dx / flat;
            }
            // The bearing less the heading's turn: cos and sin of the difference.
            float c = ca * cos + sa * sin;
            float s = sa * cos - ca * sin;
            x = d * c * scale;
            y = d * s * scale;
            return !(d > range);
        }
    }
}

/// <summary>
/// How a kind of radar mark is drawn: its picture, its side as a share of the radar's dot size, and the picture
/// drawn instead when the player asks for colour-blind-safe marks (see <see cref="SafeMarks"/>), if it has one.
/// </summary>
public readonly record struct RadarMarkStyle(Texture2D Picture, float Size, Texture2D? SafePicture = null);

/// <summary>What a radar draws instead of tagged dots: the car at its centre (none, no marks) and a list of marks.</summary>
public interface IRadarMarks
{
    Transform? Centre { get; }

    int Count { get; }

    /// <summary>Mark <paramref name="index"/>: where it is and how it is drawn; false when it is not shown now.</summary>
    bool Mark(int index, out Vector3 position, out RadarMarkStyle style);
}
