using System.Globalization;
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The labels floating over an enemy on screen: its health bar, the health as text (out of the enemy's full health, 100 for most) and its name. They are
/// made from three templates at start and live under the screen canvas (the object tagged "Canvas"); every
/// frame they follow the enemy's screen point, the name 50 screen pixels above the bar, and show only while
/// the enemy is in view and has more than 20 health.
/// </summary>
public class clampposition : Component
{
    /// <summary>Health at or below which the labels are hidden.</summary>
    public const int HideAtHealth = 20;

    /// <summary>How far above the health bar the name sits, in screen pixels.</summary>
    public const float NameAbove = 50f;

    public const string CanvasTag = "Canvas";

    public Template? sliderPrefab;
    public Template? Status;
    public Template? name;
    public SceneObject? prefabsliderPrefab;
    public SceneObject? prefabStatus;
    public SceneObject? prefabName;
    public string nameGiven = "";
    public DamageManager? DamageManagerScript;

    // Found once at start.
    private Slider? bar;
    private Text? statusText;
    private Text? nameText;
    private Widget? barWidget, statusWidget, nameWidget;
    private Transform? canvas;
    private Canvas? screenCanvas;
    private Widget? canvasHolder;
    private visibleInCamera? view;
    private GameEngine? engine;
    private float shownHealth = float.NaN;
    private int fullHealth = 100;
    private bool ready;
    private bool reportedNoCamera, reportedNoView;

    protected override void OnFirstFrame()
    {
        DamageManagerScript = GetComponentInParent<DamageManager>();
        var canvasObject = SceneObject.FindWithTag(CanvasTag);
        if (DamageManagerScript == null || canvasObject == null)
        {
            Log.Error($"clampposition on '{Name}' has no " +
                (DamageManagerScript == null ? "DamageManager on its object or a parent" : "object tagged \"Canvas\"") +
                "; the enemy shows no labels.");
            return;
        }
        canvas = canvasObject.Transform;
        screenCanvas = canvasObject.GetComponentInParent<Canvas>();
        canvasHolder = canvasObject.GetComponent<Widget>();
        DamageManagerScript.NoteLabels(this);

        prefabsliderPrefab = Make(sliderPrefab, nameof(sliderPrefab));
        prefabStatus = Make(Status, nameof(Status));
        prefabName = Make(name, nameof(name));
        bar = prefabsliderPrefab?.GetComponentInChildren<Slider>(includeInactive: true);
        // An enemy that starts with more than 100 points reads out of its own full health, the bar's range with it.
        fullHealth = Math.Max(1, DamageManagerScript.fullHealth);
        if (bar != null && fullHealth != 100)
            bar.MaxValue = fullHealth;
        statusText = prefabStatus?.GetComponentInChildren<Text>(includeInactive: true);
        nameText = prefabName?.GetComponentInChildren<Text>(includeInactive: true);
        barWidget = prefabsliderPrefab?.GetComponent<Widget>();
        statusWidget = prefabStatus?.GetComponent<Widget>();
        nameWidget = prefabName?.GetComponent<Widget>();
        view = GetComponentInParent<visibleInCamera>();
        engine = SceneObject.Engine;
        ready = true;
    }

    private SceneObject? Make(Template? template, string field)
    {
        if (template == null)
        {
            Log.Warning($"clampposition on '{Name}' has no {field} template.");
            return null;
        }
        var made = template.Create(Vector3.Zero, Quaternion.Identity, null);
        made.Transform.SetParent(canvas, worldPositionStays: false);
        return made;
    }

    protected override void OnFrame()
    {
        if (!ready)
            return;
        int hp = DamageManagerScript!.HP;
        if (hp <= HideAtHealth)
        {
            ShowLabels(false);
            return;
        }

        view ??= GetComponentInParent<visibleInCamera>();
        if (view == null && !reportedNoView)
        {
            reportedNoView = true;
            Log.Warning($"clampposition on '{Name}' finds no visibleInCamera on its object or a parent; its labels stay hidden.");
        }
        ShowLabels(view is { visible: true });

        float shown = hp;
        if (bar != null)
        {
            bar.Value = hp;
            shown = bar.Value;
        }
        // The text changes only with the health, so it is written again only then.
        if (statusText != null && shown != shownHealth)
        {
            shownHealth = shown;
            Span<char> text = stackalloc char[32];
            text[0] = ' ';
            shown.TryFormat(text[1..], out int n, default, CultureInfo.InvariantCulture);
            n += 1;
            " / ".AsSpan().CopyTo(text[n..]);
            n += 3;
            fullHealth.TryFormat(text[n..], out int m, default, CultureInfo.InvariantCulture);
            statusText.SetChars(text[..(n + m)]);
        }
        if (nameText != null)
            nameText.Content = nameGiven;

        var camera = engine!.Rendering.MainCamera;
        if (camera == null)
        {
            if (!reportedNoCamera)
                Log.Warning($"clampposition on '{Name}' finds no main camera; its labels stay where they are.");
            reportedNoCamera = true;
            return;
        }
        var p = camera.WorldToScreenPoint(Transform.Position);
        if (canvas == null)
            return;
        // The screen may have changed size since the last frame, so the scale and the canvas origin are
        // read once a frame, for all three labels.
        var ui = engine.Ui;
        float sw = ui.ScreenWidth, sh = ui.ScreenHeight;
        float scale = screenCanvas != null ? screenCanvas.ScaleFor(sw, sh) : 1f;
        var origin = canvasHolder != null ? canvasHolder.CanvasRect : default;
        MoveTo(barWidget, p.X, p.Y, scale, origin, sh);
        MoveTo(statusWidget, p.X, p.Y, scale, origin, sh);
        MoveTo(nameWidget, p.X, p.Y + NameAbove, scale, origin, sh);
    }

    /// <summary>Puts a label's pivot on a screen point (pixels, origin bottom left, as the camera gives them).</summary>
    private static void MoveTo(Widget? widget, float screenX, float screenY, float scale, Rect origin, float screenHeight)
    {
        if (widget == null)
            return;
        widget.Anchor = Vector2.Zero;
        widget.Stretch = null;
        widget.Offset = new Vector2(screenX / scale - origin.X, (screenHeight - screenY) / scale - origin.Y);
    }

    private void ShowLabels(bool show)
    {
        prefabsliderPrefab?.SetActive(show);
        prefabStatus?.SetActive(show);
        prefabName?.SetActive(show);
    }

    // The labels live under the canvas, so an enemy that is switched off would leave them floating where it
    // was; they come back with the next frame it is active.
    protected override void OnDeactivated() => ShowLabels(false);

    /// <summary>Hides the three labels (the enemy is gone; they stay under the canvas).</summary>
    public void HideLabels() => ShowLabels(false);
}
