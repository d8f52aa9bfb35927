using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Keeps what floats over the world off the HUD: the enemies' labels (bar, health, name) and the objective's
/// bracket are faded out where they would cover one of the HUD's widgets (a counter, a bar, a hint, a button,
/// the radar) or leave the screen; the objective's arrow and readout are pushed to the nearest free place
/// beside it, and faded only where there is none. A label part under the gun sight's reticle is faded too, so
/// the reticle never sits on a health or a name. It runs after the labels and the marker have been placed,
/// and fades by the widgets' own enabled flags, so their objects stay as active as their owners made them.
/// </summary>
public sealed class HudKeepOut : Component
{
    /// <summary>Gap kept between a pushed widget and what it was pushed off, in screen pixels.</summary>
    public const float Gap = 4f;

    /// <summary>The trees of the HUD's widgets to keep clear.</summary>
    public SceneObject[] widgetRoots = Array.Empty<SceneObject>();

    /// <summary>Objects under the roots that are not widgets to keep clear (the floating ones, the help slides).</summary>
    public SceneObject[] skipped = Array.Empty<SceneObject>();

    /// <summary>The radar, whose face the GUI pass draws.</summary>
    public Radar? radar;

    /// <summary>The layer whose children are the enemies' labels: faded where they would cover the HUD.</summary>
    public Transform? labelLayer;

    /// <summary>Floating widgets faded where they would cover the HUD.</summary>
    public Widget[] faded = Array.Empty<Widget>();

    /// <summary>Floating widgets pushed to free space.</summary>
    public Widget[] pushed = Array.Empty<Widget>();

    /// <summary>The gun sight, whose reticle the enemies' labels keep off.</summary>
    public GunSight? sight;


    private readonly List<Widget> solid = new();
    private Rect[] solidRects = Array.Empty<Rect>();
    private ulong[] solidCells = Array.Empty<ulong>();
    private float rectsWidth = -1f, rectsHeight = -1f;
    // What grows the HUD's widgets by the player's UI scale, and how many times it had laid them out then.
    private readonly List<UiScaleFollower> followers = new();
    private int rectsLayOuts = -1;
    private readonly List<Rect> clear = new();
    private readonly List<Widget> labels = new();
    // Each label's rectangle and grid cells as this frame's fading placed it, kept for what is pushed after.
    private Rect[] labelRects = Array.Empty<Rect>();
    private ulong[] labelCells = Array.Empty<ulong>();
    private int labelChildren = -1;
    private bool gathered;

    /// <summary>The rectangles kept clear in the last frame, in screen pixels (the tests read them).</summary>
    public IReadOnlyList<Rect> KeptClear => clear;

    protected override void OnLateFrame()
    {
        if (!gathered)
            Gather();
        var ui = SceneObject.Engine.Ui;
        float w = ui.ScreenWidth, h = ui.ScreenHeight;
        // The HUD's widgets stay where they are until the screen changes size or the UI scale lays them out again
        // (a new scale, a widget shown or hidden): their rectangles, and the cells of a coarse grid over the screen
        // that each touches, are worked out again only then.
        int layOuts = 0;
        for (int i = 0; i < followers.Count; i++)
            layOuts += followers[i].LayOuts;
        if (w != rectsWidth || h != rectsHeight || layOuts != rectsLayOuts)
        {
            (rectsWidth, rectsHeight, rectsLayOuts) = (w, h, layOuts);
            (cellWidth, cellHeight) = (w / GridSide, h / GridSide);
            for (int i = 0; i < solid.Count; i++)
            {
                solidRects[i] = solid[i].ScreenRect;
                solidCells[i] = Cells(solidRects[i]);
            }
        }
        // Which cells anything kept clear touches: a label in none of them covers nothing, without a test
        // against each rectangle.
        clear.Clear();
        occupied = 0UL;
        for (int i = 0; i < solid.Count; i++)
        {
            var s = solid[i];
            // The characters, not the text: a label written as characters makes no string when read so.
            if (s.IsActiveAndEnabled && !(s is Text t && t.Chars.IsEmpty))
            {
                clear.Add(solidRects[i]);
                occupied |= solidCells[i];
            }
        }
        if (radar is { IsActiveAndEnabled: true } && radar.FaceRect is { Width: > 0f } face)
        {
            clear.Add(face);
            occupied |= Cells(face);
        }

        if (labelLayer != null)
        {
            if (labelLayer.ChildCount != labelChildren)
                GatherLabels();
            // The labels all sit in the one layer: its rectangle and the canvas's scale are read once a frame.
            layerRect = layerWidget != null ? layerWidget.CanvasRect : default;
            layerScale = layerCanvas != null ? layerCanvas.ScaleFor(w, h) : 1f;
            for (int i = 0; i < labels.Count; i++)
                FadeLabel(i, w, h);
        }
        if (guideParent != null)
        {
            guideRect = guideParent.CanvasRect;
            guideScale = guideCanvas != null ? guideCanvas.ScaleFor(w, h) : 1f;
        }
        for (int i = 0; i < faded.Length; i++)
            Fade(faded[i], w, h);
        // What is pushed keeps clear of the labels that stayed as well (the readout of the marked enemy would
        // otherwise sit on its name).
        int kept = clear.Count;
        for (int i = 0; i < labels.Count; i++)
        {
            if (labels[i].IsActiveAndEnabled)
            {
                clear.Add(labelRects[i]);
                occupied |= labelCells[i];
            }
        }
        // The search for a free place is worked out again only when what it reads changed since the last frame:
        // the rectangles kept clear, the screen, or where the widget's owner placed it.
        if (w != searchedWidth || h != searchedHeight || !Same(clear, searchedClear))
        {
            (searchedWidth, searchedHeight) = (w, h);
            searchedClear.Clear();
            searchedClear.AddRange(clear);
            Array.Clear(searches);
        }
        if (searches.Length != pushed.Length)
            searches = new PushSearch[pushed.Length];
        for (int i = 0; i < pushed.Length; i++)
            Push(i, w, h, kept);
        clear.RemoveRange(kept, clear.Count - kept);
    }

    /// <summary>Where a pushed widget went, from where its owner put it, while the rest stays as it was.</summary>
    private struct PushSearch
    {
        public bool Done;
        public Rect From;
        public int HudOnly;
        public bool Shown, Moved;
        public Vector2 Move;
    }

    private PushSearch[] searches = Array.Empty<PushSearch>();
    private readonly List<Rect> searchedClear = new();
    private float searchedWidth = -1f, searchedHeight = -1f;

    private static bool Same(List<Rect> a, List<Rect> b)
    {
        if (a.Count != b.Count)
            return false;
        for (int i = 0; i < a.Count; i++)
            if (!Same(a[i], b[i]))
                return false;
        return true;
    }

    // Bit for bit, so a search kept gives exactly what a new one would.
    private static bool Same(Rect a, Rect b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Width) == BitConverter.SingleToInt32Bits(b.Width) &&
        BitConverter.SingleToInt32Bits(a.Height) == BitConverter.SingleToInt32Bits(b.Height);

    /// <summary>
    /// The labels under the gun sight's reticle fade in the first GUI pass, once the camera has moved and the sight
    /// knows where it sits this frame; the next late pass shows them again where they are clear.
    /// </summary>
    protected override void OnGuiPass()
    {
        if (sight is not { IsDestroyed: false } s || labels.Count == 0 || SceneObject.Engine.Gui.CurrentPass != GuiPass.Layout)
            return;
        s.WorkOutThisFrame();
        if (!s.Shown)
            return;
        var r = s.ReticleRect;
        var reticle = new Rect(r.X - Gap, r.Y - Gap, r.Width + 2f * Gap, r.Height + 2f * Gap);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.IsActiveAndEnabled && Overlap(LabelRect(label), reticle))
                label.Enabled = false;
        }
    }

    private Widget? layerWidget;
    private Canvas? layerCanvas;
    private Rect layerRect;
    private float layerScale = 1f;

    /// <summary>A label's screen rectangle from the layer's, as <see cref="Widget.ScreenRect"/> would give it.</summary>
    private Rect LabelRect(Widget label) =>
        layerWidget is null ? label.ScreenRect : RectIn(label, layerRect, layerScale);

    /// <summary>A placed widget's screen rectangle in its parent's rectangle (canvas units) at a scale.</summary>
    private static Rect RectIn(Widget w, Rect parent, float scale)
    {
        if (w.Stretch is not null)
            return w.ScreenRect;
        float x = parent.X + parent.Width * w.Anchor.X + w.Offset.X - w.Size.X * w.Pivot.X;
        float y = parent.Y + parent.Height * w.Anchor.Y + w.Offset.Y - w.Size.Y * w.Pivot.Y;
        return new Rect(x * scale, y * scale, w.Size.X * scale, w.Size.Y * scale);
    }

    // The floating widgets' parent widget and canvas, found once, and the parent's rectangle this frame.
    private Widget? guideParent;
    private Canvas? guideCanvas;
    private Rect guideRect;
    private float guideScale = 1f;

    private Rect GuideRect(Widget w) => guideParent is null ? w.ScreenRect : RectIn(w, guideRect, guideScale);

    private void FadeLabel(int index, float w, float h)
    {
        var label = labels[index];
        if (!label.SceneObject.ActiveSelf || label.IsDestroyed)
            return;
        var r = LabelRect(label);
        ulong cells = Cells(r);
        labelRects[index] = r;
        labelCells[index] = cells;
        Show(label, OnScreen(r, w, h) && !((cells & occupied) != 0UL && FirstCovered(r) >= 0));
    }

    /// <summary>
    /// Fades a floating widget out or back by its own enabled flag: it is not drawn and takes no room, while its
    /// object stays as active as its owner made it (the labels' owner switches them by the enemy's view).
    /// </summary>
    private static void Show(Widget widget, bool shown)
    {
        if (widget.Enabled != shown)
            widget.Enabled = shown;
    }

    private void Fade(Widget label, float w, float h)
    {
        if (!label.SceneObject.ActiveSelf || label.IsDestroyed)
            return;
        var r = GuideRect(label);
        Show(label, OnScreen(r, w, h) && !Covers(r));
    }

    // How many of the rectangles kept clear count now: all of them, or only the HUD's.
    private int counted = int.MaxValue;

    private void Push(int index, float w, float h, int hudOnly)
    {
        var label = pushed[index];
        if (!label.SceneObject.ActiveSelf || label.IsDestroyed)
            return;
        var r = GuideRect(label);
        ref var search = ref searches[index];
        if (!(search.Done && search.HudOnly == hudOnly && Same(search.From, r)))
            search = Search(r, w, h, hudOnly);
        Show(label, search.Shown);
        if (search.Moved)
            label.Offset += search.Move / guideScale;
    }

    private PushSearch Search(Rect r, float w, float h, int hudOnly)
    {
        var found = new PushSearch { Done = true, From = r, HudOnly = hudOnly, Shown = true };
        counted = int.MaxValue;
        if (OnScreen(r, w, h) && !Covers(r))
            return found;
        var place = FreePlace(r, w, h);
        if (place is null)
        {
            // Crowded by labels: the HUD alone must stay clear.
            counted = hudOnly;
            place = OnScreen(r, w, h) && !Covers(r) ? Vector2.Zero : FreePlace(r, w, h);
        }
        counted = int.MaxValue;
        if (place is not { } d)
            found.Shown = false;
        else
            (found.Moved, found.Move) = (true, d);
        return found;
    }

    /// <summary>
    /// The cheapest move that puts <paramref name="r"/> on the screen and clear of everything kept clear: beside
    /// one of those rectangles (above, below, left or right of it, keeping the other coordinate), or beside two.
    /// A move towards the screen's middle costs twice as much, so an arrow at an edge stays at that edge.
    /// </summary>
    private Vector2? FreePlace(Rect r, float w, float h)
    {
        var start = IntoScreen(r, w, h) ?? Vector2.Zero;
        var middle = new Vector2(w * 0.5f, h * 0.5f) - r.Center;
        var search = new PlaceSearch(this, r, w, h, middle);
        search.Try(start);
        Span<Vector2> ways = stackalloc Vector2[4];
        // Beside one rectangle first; only where none of those is free, beside one and, on the other axis, another.
        for (int pass = 0; pass < 2 && search.Best is null; pass++)
        {
            for (int i = 0; i < Counted; i++)
            {
                var k = clear[i];
                ways[0] = new(start.X, k.Y - Gap - r.YMax);
                ways[1] = new(start.X, k.YMax + Gap - r.Y);
                ways[2] = new(k.X - Gap - r.XMax, start.Y);
                ways[3] = new(k.XMax + Gap - r.X, start.Y);
                foreach (var d in ways)
                {
                    if (pass == 0)
                    {
                        search.Try(d);
                        continue;
                    }
                    for (int j = 0; j < Counted; j++)
                    {
                        var m = clear[j];
                        if (d.X == start.X)
                        {
                            search.Try(new Vector2(m.X - Gap - r.XMax, d.Y));
                            search.Try(new Vector2(m.XMax + Gap - r.X, d.Y));
                        }
                        else
                        {
                            search.Try(new Vector2(d.X, m.Y - Gap - r.YMax));
                            search.Try(new Vector2(d.X, m.YMax + Gap - r.Y));
                        }
                    }
                }
            }
        }
        return search.Best;
    }

    /// <summary>The cheapest free move found so far for one rectangle.</summary>
    private struct PlaceSearch
    {
        private readonly HudKeepOut owner;
        private readonly Rect r;
        private readonly float w, h;
        private readonly Vector2 middle;
        private float bestCost;

        public PlaceSearch(HudKeepOut owner, Rect r, float w, float h, Vector2 middle)
        {
            (this.owner, this.r, this.w, this.h, this.middle) = (owner, r, w, h, middle);
            bestCost = float.MaxValue;
            Best = null;
        }

        public Vector2? Best { get; private set; }

        public void Try(Vector2 d)
        {
            float cost = MathF.Abs(d.X) * (MathF.Sign(d.X) == MathF.Sign(middle.X) ? 2f : 1f) +
                MathF.Abs(d.Y) * (MathF.Sign(d.Y) == MathF.Sign(middle.Y) ? 2f : 1f);
            if (cost >= bestCost)
                return;
            var moved = r with { X = r.X + d.X, Y = r.Y + d.Y };
            if (!OnScreen(moved, w, h) || owner.Covers(moved))
                return;
            bestCost = cost;
            Best = d;
        }
    }

    private static Vector2? IntoScreen(Rect r, float w, float h)
    {
        if (r.Width > w || r.Height > h)
            return null;
        float dx = r.X < 0f ? -r.X : r.XMax > w ? w - r.XMax : 0f;
        float dy = r.Y < 0f ? -r.Y : r.YMax > h ? h - r.YMax : 0f;
        return new Vector2(dx, dy);
    }

    private static bool OnScreen(Rect r, float w, float h) => r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f;

    private bool Covers(Rect r) => (Cells(r) & occupied) != 0UL && FirstCovered(r) >= 0;

    private const int GridSide = 8;
    private float cellWidth = 1f, cellHeight = 1f;
    private ulong occupied;

    /// <summary>The grid cells <paramref name="r"/> touches, one bit each (8 x 8 over the screen).</summary>
    private ulong Cells(Rect r)
    {
        int x0 = Math.Clamp((int)(r.X / cellWidth), 0, GridSide - 1), x1 = Math.Clamp((int)(r.XMax / cellWidth), 0, GridSide - 1);
        int y0 = Math.Clamp((int)(r.Y / cellHeight), 0, GridSide - 1), y1 = Math.Clamp((int)(r.YMax / cellHeight), 0, GridSide - 1);
        ulong row = ((1UL << (x1 - x0 + 1)) - 1UL) << x0;
        ulong cells = 0UL;
        for (int y = y0; y <= y1; y++)
            cells |= row << (y * GridSide);
        return cells;
    }

    private int Counted => Math.Min(counted, clear.Count);

    private int FirstCovered(Rect r)
    {
        for (int i = 0; i < Counted; i++)
        {
            if (Overlap(r, clear[i]))
                return i;
        }
        return -1;
    }

    private static bool Overlap(Rect r, Rect k) =>
        MathF.Min(r.XMax, k.XMax) - MathF.Max(r.X, k.X) > 0.5f && MathF.Min(r.YMax, k.YMax) - MathF.Max(r.Y, k.Y) > 0.5f;

    private void GatherLabels()
    {
        labels.Clear();
        layerWidget = labelLayer!.SceneObject.GetComponent<Widget>();
        layerCanvas = labelLayer.SceneObject.GetComponentInParent<Canvas>();
        var children = labelLayer!.Children;
        labelChildren = children.Count;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponent<Widget>() is { } label)
                labels.Add(label);
        }
        if (labelRects.Length < labels.Count)
        {
            labelRects = new Rect[labels.Count];
            labelCells = new ulong[labels.Count];
        }
    }

    /// <summary>The HUD's widgets that draw something, once (a child may stand out of its parent, as the weapon button does).</summary>
    private void Gather()
    {
        gathered = true;
        foreach (var root in widgetRoots)
            Walk(root.Transform);
        // The marker's parts share one parent: its widget (the first above them) and canvas.
        var first = faded.Length > 0 ? faded[0] : pushed.Length > 0 ? pushed[0] : null;
        for (var t = first?.Transform.Parent; t != null && guideParent == null; t = t.Parent)
            guideParent = t.SceneObject.GetComponent<Widget>();
        guideCanvas = first?.GetComponentInParent<Canvas>();
        if (Array.Exists(faded, f => f.Transform.Parent != first!.Transform.Parent) || Array.Exists(pushed, p => p.Transform.Parent != first!.Transform.Parent))
            guideParent = null;
        solidRects = new Rect[solid.Count];
        solidCells = new ulong[solid.Count];
    }

    private void Walk(Transform t, Widget? holder = null)
    {
        var go = t.SceneObject;
        if (Array.IndexOf(skipped, go) >= 0)
            return;
        foreach (var c in go.Components)
        {
            if (c is UiScaleFollower follower)
                followers.Add(follower);
            // What lies inside a widget already kept clear (a counter's icon and text, a button's caption) adds
            // nothing; what stands out of it (the weapon button over FIRE) does.
            if (c is Widget w && Shows(w) && !(holder != null && Inside(w.CanvasRect, holder.CanvasRect)))
            {
                solid.Add(w);
                holder = w;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], holder);
    }

    private static bool Inside(Rect r, Rect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>A widget that draws something of its own: a button, a slider, a text, a picture or a coloured box placed in its parent.</summary>
    private static bool Shows(Widget w) => w switch
    {
        Button or Slider or Text => true,
        Panel p => p.Color.A > 0.05f && w.Stretch is null,
        Image => w.Stretch is null,
        _ => false,
    };
}
