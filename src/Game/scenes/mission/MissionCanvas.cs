using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The panels every mission puts on its screen canvas (1280x720 reference), and the look they share: the start
/// card, the HUD with its pause and FIRE buttons, and the pause, game-over and level-complete dialogs, each a
/// dimmed card with a title, lines of notes and a column of buttons, the first one (the way on) in green.
/// </summary>
public abstract class MissionCanvas
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color CardColor = new(0.06f, 0.09f, 0.16f, 0.92f);
    public static readonly Color Accent = new(1f, 0.8f, 0.2f);
    public static readonly Color GoButtonColor = new(0.12f, 0.62f, 0.3f, 0.95f);
    public static readonly Color FireColor = new(0.95f, 0.5f, 0.1f, 0.95f);
    public static readonly Color StopButtonColor = new(0.78f, 0.2f, 0.18f, 0.95f);

    /// <summary>The dark backing of the HUD's counters and boxes.</summary>
    public static readonly Color HudBoxColor = new(0f, 0f, 0f, 0.45f);

    // ----- the counters' icons, made in code -----

    private static readonly Lazy<Sprite> Ring = new(() => new Sprite("ring", Texture2D.Generate("ring", 64, 64, static (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        return d is > 0.3f and < 0.46f ? new Color(0.2f, 0.9f, 1f) : Color.Clear;
    })));

    private static readonly Lazy<Sprite> Car = new(() => new Sprite("car", Texture2D.Generate("car", 64, 64, static (u, v) =>
    {
        bool body = v is > 0.45f and < 0.75f && u is > 0.08f and < 0.92f;
        bool cabin = v is > 0.25f and <= 0.45f && u is > 0.28f and < 0.72f;
        float w1 = (u - 0.27f) * (u - 0.27f) + (v - 0.78f) * (v - 0.78f);
        float w2 = (u - 0.73f) * (u - 0.73f) + (v - 0.78f) * (v - 0.78f);
        if (w1 < 0.012f || w2 < 0.012f)
            return new Color(0.1f, 0.1f, 0.1f);
        return body || cabin ? new Color(1f, 0.35f, 0.3f) : Color.Clear;
    })));

    internal static Sprite RingSprite => Ring.Value;
    internal static Sprite CarSprite => Car.Value;

    protected MissionCanvas(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }
    public SceneObject OnStart { get; protected set; } = null!;
    public SceneObject HUD { get; protected set; } = null!;
    public SceneObject PauseDialog { get; protected set; } = null!;
    public SceneObject GameOverDialog { get; protected set; } = null!;
    public SceneObject LevelCompleteDialog { get; protected set; } = null!;
    /// <summary>The HUD fire button; the guns listen to its press and release.</summary>
    public Button FireButton { get; protected set; } = null!;

    // ----- building blocks -----

    internal static SceneObject Full(Transform parent, string name, Color color) =>
        // A visible backdrop stops touches from reaching what lies under it.
        UiKit.Cover(parent, name, color, blocking: color.A > 0f).SceneObject;

    internal static Panel Box(Transform parent, string name, Color color) => UiKit.Box(parent, name, color, 10f);

    internal static Transform Card(Transform parent, string name, float width, float height) =>
        UiKit.Card(parent, name, 0.5f, 0.5f, 0f, 0f, width, height, CardColor, 20f).Transform;

    internal static void Title(Transform card, string name, string text, Color color)
    {
        var t = UiKit.Label(card, name, text, 52f, TextAlign.Center);
        t.Place(0.5f, 0f, 0f, 28f, 720f, 70f);
        t.Color = color;
    }

    /// <summary>A button in the engine's colours unless <paramref name="color"/> is given, captioned on its child "<paramref name="name"/>Label".</summary>
    internal static Button Btn(Transform parent, string name, string caption, Action onClick, Color? color = null)
    {
        var button = UiKit.Button(parent, name, caption, name + "Label", 32f, onClick);
        if (color is { } c)
            button.Color = c;
        return button;
    }

    /// <summary>A HUD counter's box size, its icon's side, and the type size, left edge and size of its text.</summary>
    internal readonly record struct CounterLook(float Width, float Height, float Icon, float FontSize, float TextX, float TextWidth, float TextHeight);

    /// <summary>A HUD counter placed from the top left: a box with an icon and its text ("0/0" unless given).</summary>
    internal static Text Counter(Transform hud, string box, string icon, string text, Sprite sprite, float left, float top,
        in CounterLook look, string content = "0/0")
    {
        var b = Box(hud, box, HudBoxColor);
        b.Place(0f, 0f, left, top, look.Width, look.Height);
        UiKit.Picture(b.Transform, icon, sprite).Place(0f, 0.5f, 8f, 0f, look.Icon, look.Icon);
        var label = UiKit.Label(b.Transform, text, content, look.FontSize, TextAlign.Left);
        label.Place(0f, 0.5f, look.TextX, 0f, look.TextWidth, look.TextHeight);
        return label;
    }

    /// <summary>The HUD's pause button, top left.</summary>
    internal static void PauseButtonOn(Transform hud, string name, Action pause) =>
        Btn(hud, name, "II", pause).Place(0f, 0f, 20f, 20f, 84f, 84f);

    /// <summary>The start card's button, at the card's foot.</summary>
    internal static void StartButtonOn(Transform card, string name, Action start) =>
        Btn(card, name, "START", start, GoButtonColor).Place(0.5f, 1f, 0f, -36f, 300f, 90f);

    /// <summary>The round FIRE button, bottom right just left of the car's pedals, captioned on "<paramref name="name"/>Label".</summary>
    internal static Button FireButtonOn(Transform hud, string name)
    {
        var fire = UiKit.Button(hud, name, "FIRE", name + "Label", 34f, null);
        fire.Place(1f, 1f, -340f, -40f, 130f, 130f);
        fire.Color = FireColor;
        fire.PressedColor = new Color(0.7f, 0.3f, 0.05f, 1f);
        fire.CornerRadius = 65f;
        return fire;
    }

    /// <summary>
    /// A dimmed full-screen dialog, inactive: a card with a title, lines of notes (each <paramref name="noteSize"/>
    /// high in type) and a column of buttons from <paramref name="buttonsTop"/> (beneath the notes when not
    /// given), the first one in green.
    /// </summary>
    internal static SceneObject Dialog(Transform root, string name, string title, Color titleColor, string[] notes, float noteSize,
        float? buttonsTop, params (string name, string caption, Action action)[] buttons)
    {
        var dialog = Full(root, name, Dim);
        const float noteTop = 112f, noteStep = 42f;
        float y = buttonsTop ?? (notes.Length == 0 ? 130f : noteTop + notes.Length * noteStep + 24f);
        var card = Card(dialog.Transform, name + "Card", 900f, y + buttons.Length * 100f + 20f);
        Title(card, name + "Title", title, titleColor);
        for (int i = 0; i < notes.Length; i++)
            UiKit.Label(card, NoteName(name, i), notes[i], noteSize, TextAlign.Center).Place(0.5f, 0f, 0f, noteTop + i * noteStep, 860f, 40f);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (buttonName, caption, action) = buttons[i];
            Btn(card, buttonName, caption, action, i == 0 ? GoButtonColor : null).Place(0.5f, 0f, 0f, y + i * 100f, 380f, 80f);
        }
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>Note line <paramref name="i"/> (from 0) of a dialog built by <see cref="Dialog"/>, in <paramref name="color"/> when given.</summary>
    internal static Text NoteOf(SceneObject dialog, int i, Color? color = null)
    {
        var note = dialog.Transform.FindDeep(NoteName(dialog.Name, i))!.SceneObject.GetComponent<Text>()!;
        if (color is { } c)
            note.Color = c;
        return note;
    }

    public const string ObjectiveMarkerName = "objectiveMarker";
    public const string ObjectiveArrowName = "objectiveArrow";
    public const string ObjectiveReadoutName = "objectiveReadout";

    /// <summary>
    /// The objective marker on the HUD, its brackets, edge arrow and readout hidden until it has a target; placed
    /// by their centres from the canvas's top left every frame. Whoever builds it says what it points at.
    /// </summary>
    internal ObjectiveMarker BuildObjectiveMarker(Transform hud)
    {
        var guide = new SceneObject("objectiveGuide", hud);
        var marker = UiKit.Picture(guide.Transform, ObjectiveMarkerName, MarkerSprite.Value);
        var arrow = UiKit.Picture(guide.Transform, ObjectiveArrowName, ObjectiveMarker.ArrowSprite(0));
        var readout = UiKit.Label(guide.Transform, ObjectiveReadoutName, "", 22f, TextAlign.Center);
        readout.Color = Accent;
        foreach (var (w, size) in new (Widget, Vector2)[] { (marker, new(64f, 64f)), (arrow, new(72f, 72f)), (readout, new(300f, 30f)) })
        {
            w.Anchor = Vector2.Zero;
            w.Pivot = new Vector2(0.5f, 0.5f);
            w.Size = size;
            w.SceneObject.SetActive(false);
        }
        var m = guide.AddComponent<ObjectiveMarker>();
        m.canvas = Canvas;
        m.marker = marker;
        m.arrow = arrow;
        m.readout = readout;
        return m;
    }

    private static readonly Lazy<Sprite> MarkerSprite = new(() => new Sprite("objective marker", Texture2D.Generate("objective marker", 64, 64, static (u, v) =>
    {
        // Four corner brackets round the target.
        float x = MathF.Abs(u - 0.5f), y = MathF.Abs(v - 0.5f);
        bool edge = x is > 0.4f and < 0.48f && y is > 0.22f and < 0.48f || y is > 0.4f and < 0.48f && x is > 0.22f and < 0.48f;
        return edge ? new Color(1f, 0.85f, 0.2f) : Color.Clear;
    })));

    private static string NoteName(string dialog, int i) => i == 0 ? dialog + "Note" : dialog + "Note" + (i + 1);
}
