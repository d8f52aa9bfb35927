using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>
/// Everything the painter reads from a widget to draw it: the kind, the rectangle on screen and the canvas scale,
/// up to three colours (RGBA, 8 bits each), two numbers (corner radius, fill, font size, slider position), flags
/// (pressed, interactable, dragged, shadow, alignment, direction), the text's version and the texture drawn. Two equal
/// looks draw the same pixels.
/// </summary>
internal readonly record struct WidgetLook(
    WidgetLook.Kinds Kind, Rect Rect, float Scale, uint Color1, uint Color2, uint Color3, float A, float B, float C, int Flags, int Version, uint Texture)
{
    internal enum Kinds : byte
    {
        /// <summary>Draws nothing this frame (a clear panel, an empty text, an image filled to nothing).</summary>
        Nothing,
        Panel,
        Image,
        Button,
        Slider,
        Text,
    }
}

/// <summary>
/// Which widgets of a frame go into the HUD's cached layer and which are drawn live over it. A widget is cached once
/// its look has stayed the same for <see cref="SettleFrames"/> frames, unless it would be drawn over a live widget
/// below it in the drawing order (their overlap would then blend in the wrong order): such a widget is drawn live too,
/// and counts as changed, so a label moving under a panel does not rebuild the layer every frame. The layer needs
/// building again when the cached widgets, their order or the screen size differ from those it was built with: any
/// change of a cached widget's look makes it live at once, so it leaves the cached set in the frame it changes.
/// </summary>
internal sealed class HudPlan
{
    /// <summary>Frames a look must stay the same before its widget goes into the layer (a clock ticking each second stays live).</summary>
    public const int SettleFrames = 120;

    /// <summary>Widgets not drawn for this many frames are forgotten (their scene has gone, or they were hidden).</summary>
    private const int ForgetFrames = 120;

    private sealed class Entry
    {
        public WidgetLook Look;
        public Rect Bounds;
        public long Changed;
        public long Seen;
    }

    /// <summary>Room made ahead for this many widgets, so a widget shown for the first time in play allocates nothing.</summary>
    private const int Room = 512;

    private readonly Dictionary<Widget, Entry> entries = new(Room, ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> spare = new(Room);
    private readonly List<Entry> items = new(Room);
    private readonly List<Widget> widgets = new(Room);
    private readonly List<bool> cached = new(Room);
    private readonly List<Rect> live = new(Room);
    private readonly List<Widget> built = new(Room);
    private readonly List<Widget> forget = new(Room);

    public HudPlan()
    {
        for (int i = 0; i < Room; i++)
            spare.Push(new Entry());
    }
    private int builtWidth = -1, builtHeight = -1;
    private bool invalid = true;
    private long frame, lastForget;

    /// <summary>Widgets tracked this frame, in drawing order.</summary>
    public int Count => items.Count;

    /// <summary>Whether widget <paramref name="index"/> of this frame is drawn from the layer.</summary>
    public bool IsCached(int index) => cached[index];

    /// <summary>Where widget <paramref name="index"/> of this frame may put pixels.</summary>
    public Rect BoundsOf(int index) => items[index].Bounds;

    /// <summary>Whether the layer must be built again this frame (see <see cref="Finish"/>).</summary>
    public bool NeedsBuild { get; private set; }

    /// <summary>How many widgets are in the layer now.</summary>
    public int CachedCount => built.Count;

    /// <summary>Starts a frame drawn from the layer (frames drawn directly in between do not count).</summary>
    public void Begin()
    {
        frame++;
        items.Clear();
        widgets.Clear();
        cached.Clear();
        NeedsBuild = false;
    }

    /// <summary>
    /// Adds the next widget in drawing order with its look this frame. True when the look is new or changed: then
    /// the caller gives its bounds through <see cref="SetBounds"/> (they are kept while the look stays the same).
    /// </summary>
    public bool Track(Widget widget, in WidgetLook look)
    {
        bool changed = false;
        if (!entries.TryGetValue(widget, out var e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry();
            e.Changed = frame;
            entries.Add(widget, e);
            changed = true;
        }
        else if (e.Seen != frame - 1 || e.Look != look)
        {
            // One that was hidden for a while comes back as new: it may have been anywhere meanwhile.
            changed = true;
        }
        if (changed)
        {
            e.Look = look;
            e.Changed = frame;
        }
        e.Seen = frame;
        items.Add(e);
        widgets.Add(widget);
        return changed;
    }

    /// <summary>The bounds of the widget last tracked (its rectangle with its shadows, outlines and overflowing text).</summary>
    public void SetBounds(Rect bounds) => items[^1].Bounds = bounds;

    /// <summary>Builds the layer again in the next frame whatever changes (a part of it was drawn as it will not stay).</summary>
    public void Invalidate() => invalid = true;

    /// <summary>Decides which widgets are cached, and whether the layer must be built again for them at this screen size.</summary>
    public void Finish(int width, int height)
    {
        live.Clear();
        int n = 0;
        bool same = !invalid && width == builtWidth && height == builtHeight;
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            bool draws = e.Look.Kind != WidgetLook.Kinds.Nothing;
            bool keep = draws && frame - e.Changed >= SettleFrames;
            if (keep && OverLive(e.Bounds))
            {
                keep = false;
                e.Changed = frame;
            }
            cached.Add(keep);
            if (keep)
            {
                same = same && n < built.Count && ReferenceEquals(built[n], widgets[i]);
                n++;
            }
            else if (draws)
            {
                live.Add(e.Bounds);
            }
        }
        same = same && n == built.Count;
        NeedsBuild = !same;
        if (NeedsBuild)
        {
            built.Clear();
            for (int i = 0; i < items.Count; i++)
                if (cached[i])
                    built.Add(widgets[i]);
            builtWidth = width;
            builtHeight = height;
            invalid = false;
        }
        ForgetOld();
    }

    private bool OverLive(Rect r)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var o = live[i];
            if (r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax)
                return true;
        }
        return false;
    }

    private void ForgetOld()
    {
        if (frame - lastForget < ForgetFrames)
            return;
        lastForget = frame;
        forget.Clear();
        foreach (var (w, e) in entries)
            if (frame - e.Seen > ForgetFrames)
                forget.Add(w);
        foreach (var w in forget)
            if (entries.Remove(w, out var e))
                spare.Push(e);
        forget.Clear();
    }

    /// <summary>This frame's widgets drawn live and why, by object name (the draw benchmark prints them).</summary>
    public string DescribeLive()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            if (cached[i] || e.Look.Kind == WidgetLook.Kinds.Nothing)
                continue;
            sb.Append(widgets[i].SceneObject.Name).Append(' ').Append(e.Look.Kind)
                .Append(frame - e.Changed == 0 ? " (changed or over a live one)" : $" ({frame - e.Changed} frames settled)")
                .Append(" at ").Append(e.Bounds).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Drops everything (the painter is let go): no widget of an old scene stays referenced.</summary>
    public void Clear()
    {
        entries.Clear();
        items.Clear();
        widgets.Clear();
        cached.Clear();
        built.Clear();
        invalid = true;
    }
}
