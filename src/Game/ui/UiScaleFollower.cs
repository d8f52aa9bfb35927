using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Sizes a screen's items by the player's UI scale (100, 125 or 150 %): each item under this object (a
/// counter, the clock, the city bar, the key line) grows about its own anchor, its text with it, so a corner's
/// counter stays in its corner. The items grow only as far as the screen has room: none off the screen and
/// none over another item or over a button or slider of another screen part (the car's controls) that it was
/// clear of at 100 %; where there is no room they stay at 100 %. The sizes at 100 % are kept and the scale applied to them again whenever
/// it, the screen's size or what is shown changes. Widgets made under the object later keep the size they are
/// given. At 100 % nothing is touched.
/// </summary>
public sealed class UiScaleFollower : Component
{
    /// <summary>How much lower each try stands when the scale asked for does not fit.</summary>
    public const float Step = 0.05f;

    private sealed class Item
    {
        public readonly List<(Widget Widget, Vector2 Offset, Vector2 Size, Vector4? Stretch, float Font)> Built = [];
        public Widget? Own;
        public float Scale = 1f;
    }

    private readonly List<Item> items = [];
    private readonly List<Item> fillers = [];
    private readonly List<Vector2> anchors = [];
    private readonly List<Widget> others = [];
    private float applied = 1f;
    private bool captured;
    private (float Scale, float W, float H, long Shown, long OthersShown) laidOut = (1f, 0f, 0f, 0L, 0L);

    /// <summary>The scale the player asked for that is applied now (items may stand lower for want of room).</summary>
    public float Applied => applied;

    /// <summary>How many times the items have been laid out again: what keeps their rectangles sees them move by it.</summary>
    public int LayOuts { get; private set; }

    /// <summary>The scale an item (a child of this object) stands at now, 1 for anything else.</summary>
    public float ScaleOf(SceneObject item)
    {
        foreach (var i in items)
            if (i.Own?.SceneObject == item)
                return i.Scale;
        return 1f;
    }

    protected override void OnFrame()
    {
        float scale = PlayerSettings.Of(SceneObject.Engine).UiScaleFactor;
        if (!captured)
        {
            if (scale == 1f)
                return;
            Capture();
            captured = true;
        }
        var ui = SceneObject.Engine.Ui;
        var now = (scale, (float)ui.ScreenWidth, (float)ui.ScreenHeight, Shown(), OthersShown());
        if (now == laidOut)
            return;
        laidOut = now;
        applied = scale;
        LayOut(scale, ui.ScreenWidth, ui.ScreenHeight);
        LayOuts++;
    }

    private long Shown()
    {
        long mask = 0;
        for (int i = 0; i < items.Count && i < 64; i++)
            if (items[i].Own is { IsActiveAndEnabled: true })
                mask |= 1L << i;
        return mask;
    }

    private long OthersShown()
    {
        long mask = 0;
        for (int i = 0; i < others.Count && i < 64; i++)
            if (others[i].IsActiveAndEnabled)
                mask |= 1L << i;
        return mask;
    }

    /// <summary>
    /// The largest scales up to the one asked for, in steps of <see cref="Step"/>, at which every item shown is on
    /// the screen and meets nothing it did not already meet at 100 % (its neighbours in the HUD, the car's
    /// controls).
    /// </summary>
    private void LayOut(float scale, float w, float h)
    {
        foreach (var item in fillers)
            Apply(item, scale);
        ApplyAll(1f);
        int n = items.Count, m = others.Count;
        var metAt1 = new bool[n, n + m];
        for (int i = 0; i < n; i++)
        {
            if (items[i].Own is not { IsActiveAndEnabled: true })
                continue;
            var r = Footprint(items[i]);
            for (int j = 0; j < n; j++)
                metAt1[i, j] = j != i && items[j].Own is { IsActiveAndEnabled: true } && Overlap(r, Footprint(items[j]));
            for (int j = 0; j < m; j++)
                metAt1[i, n + j] = others[j].IsActiveAndEnabled && Overlap(r, others[j].ScreenRect);
        }
        // The items of one group (the top edge, a corner) grow together, so they keep their spacing;
        // one group after the other takes the largest scale that fits beside the groups placed before it.
        foreach (var anchor in anchors)
        {
            for (float k = scale; k > 1f + Step / 2f; k -= Step)
            {
                ApplyGroup(anchor, k);
                if (GroupFits(anchor, metAt1, w, h))
                    break;
                ApplyGroup(anchor, 1f);
            }
        }
    }

    private void ApplyGroup(Vector2 anchor, float scale)
    {
        foreach (var item in items)
            if (GroupOf(item.Own!) == anchor)
                Apply(item, scale);
    }

    private void ApplyAll(float scale)
    {
        foreach (var item in items)
            Apply(item, scale);
    }

    private bool GroupFits(Vector2 anchor, bool[,] metAt1, float w, float h)
    {
        const float edge = 0.5f;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            if (items[i].Own is not { IsActiveAndEnabled: true } a || GroupOf(a) != anchor)
                continue;
            var r = Footprint(items[i]);
            if (r.X < -edge || r.Y < -edge || r.X + r.Width > w + edge || r.Y + r.Height > h + edge)
                return false;
            for (int j = 0; j < n; j++)
                if (!metAt1[i, j] && j != i && items[j].Own is { IsActiveAndEnabled: true } && Overlap(r, Footprint(items[j])))
                    return false;
            for (int j = 0; j < others.Count; j++)
                if (!metAt1[i, n + j] && others[j].IsActiveAndEnabled && Overlap(r, others[j].ScreenRect))
                    return false;
        }
        return true;
    }

    /// <summary>
    /// The group an item grows with: everything along the top edge is one (the bar of counters and the lines
    /// under it grow down together), anything else those that share its anchor.
    /// </summary>
    private static Vector2 GroupOf(Widget w) => w.Anchor.Y == 0f ? new Vector2(-1f, 0f) : w.Anchor;

    /// <summary>
    /// What an item shows on the screen: its widgets' rectangles, a see-through panel left out and a text taken
    /// as wide as its characters (about half their size each), not as its whole box.
    /// </summary>
    private static Rect Footprint(Item item)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (w, _, _, _, _) in item.Built)
        {
            if (!w.IsActiveAndEnabled || w is Panel { Color.A: <= 0f })
                continue;
            var r = w.ScreenRect;
            if (w is Text text)
                r = TextExtent(text, r);
            x0 = MathF.Min(x0, r.X);
            y0 = MathF.Min(y0, r.Y);
            x1 = MathF.Max(x1, r.X + r.Width);
            y1 = MathF.Max(y1, r.Y + r.Height);
        }
        return x0 > x1 ? item.Own!.ScreenRect : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect TextExtent(Text text, Rect box)
    {
        float perUnit = text.Size.Y > 0f ? box.Height / text.Size.Y : 1f;
        float wide = MathF.Min(box.Width, text.Chars.Length * text.FontSize * 0.5f * perUnit);
        float x = text.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => box.X,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => box.X + box.Width - wide,
            _ => box.X + (box.Width - wide) / 2f,
        };
        return new Rect(x, box.Y, wide, box.Height);
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static void Apply(Item item, float scale)
    {
        item.Scale = scale;
        foreach (var (widget, offset, size, stretch, font) in item.Built)
            UiKit.Scale(widget, offset, size, stretch, font, scale);
    }

    private void Capture()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var item = new Item();
            CaptureTree(t.GetChild(i), item);
            item.Own = t.GetChild(i).SceneObject.GetComponent<Widget>();
            // A layer that fills the screen (the help slides) grows with the rest but stands in no one's way.
            if (item.Own is { Stretch: null } own)
            {
                items.Add(item);
                if (!anchors.Contains(GroupOf(own)))
                    anchors.Add(GroupOf(own));
            }
            else if (item.Own != null)
                fillers.Add(item);
        }
        // The buttons and sliders of the rest of the screen (the car's controls, the panels' buttons) stay clear.
        var all = new List<Widget>();
        foreach (var obj in SceneObject.Engine.Objects)
        {
            if (obj.IsDestroyed || IsUnderThis(obj.Transform))
                continue;
            if (obj.GetComponent<Button>() is { } b)
                all.Add(b);
            else if (obj.GetComponent<Slider>() is { } s)
                all.Add(s);
        }
        others.AddRange(all);
    }

    private bool IsUnderThis(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == Transform)
                return true;
        return false;
    }

    private static void CaptureTree(Transform t, Item item)
    {
        var widgets = new List<Widget>();
        t.SceneObject.GetComponents(widgets);
        foreach (var w in widgets)
            item.Built.Add((w, w.Offset, w.Size, w.Stretch, w is Text text ? text.FontSize : 0f));
        for (int i = 0; i < t.ChildCount; i++)
            CaptureTree(t.GetChild(i), item);
    }
}
