/*
 * Draws a frame's widgets and immediate-mode commands with raylib. Draw takes the widgets in
 * drawing order, lets Prepare hand their texts to the font, then goes through DrawLayered or
 * DrawDirect and puts the commands on top. DrawLayered describes each widget by a WidgetLook, lets
 * HudPlan choose the settled ones, builds HudLayer from them when needed and draws the rest live
 * over it. Both ways end in DrawWidget, so LookOf has to hold whatever DrawWidget's drawing
 * depends on, or a cached widget would go stale. Rounded shapes are drawn from ButtonLooks
 * pictures once these exist, and from plain shapes until then.
 */
using System.Numerics;
using FlyingCar.Engine;
using Raylib_cs;
using Color = FlyingCar.Engine.Color;
using Image = FlyingCar.Engine.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace FlyingCar.Desktop;

/// <summary>
/// Draws the engine's widgets over the 3D view in their drawing order, at the rectangles the
/// engine computes for the window size (canvases scale from their reference resolution), then
/// the immediate-mode GUI commands of the frame.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>
    /// Shared by Fill and Outline, so that a rounded face and its outline follow the same corners.
    /// </summary>
    private const int RoundSegments = 6;

    /// <summary>What the HUD is made of, for the draw benchmark's breakdown of its cost.</summary>
    [Flags]
    internal enum Parts
    {
        /// <summary>
        /// The values are single bits, so Skip can leave out several kinds at once; None both means
        /// "draw all" and marks a widget type that has no part.
        /// </summary>
        None = 0,
        Panels = 1,
        Images = 2,
        Buttons = 4,
        Sliders = 8,
        Texts = 16,
        Gui = 32,
    }

    /// <summary>Parts left out of the drawing (the draw benchmark only; nothing else sets it).</summary>
    internal Parts Skip { get; set; }

    private readonly GameFont font;
    private readonly GpuCache cache;
    private readonly ButtonLooks looks = new(Upload, static id => Rlgl.UnloadTexture(id));
    private readonly HudLayer layer = new();
    private readonly HudPlan plan = new();
    /// <summary>
    /// Counts calls of Draw, direct ones too, and is handed to the button pictures. HudPlan keeps
    /// its own count, which moves on only in frames drawn from the layer.
    /// </summary>
    private long frame;
    /// <summary>
    /// True only between BeginBuild and EndBuild, so DrawLook can tell a shape that stays in the
    /// layer from one drawn for this frame alone.
    /// </summary>
    private bool building;

    public UiPainter(GameFont font, GpuCache cache)
    {
        this.font = font;
        this.cache = cache;
    }

    /// <summary>The round buttons' composed pictures (for tests).</summary>
    internal ButtonLooks Looks => looks;

    /// <summary>
    /// Clears the plan's references to widgets and disposes the layer and the button pictures made
    /// here. The font and the texture cache were passed in and are left to their owner.
    /// </summary>
    public void Dispose()
    {
        plan.Clear();
        layer.Dispose();
        looks.Dispose();
    }

    private static unsafe uint Upload(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The pointer carries no length, so the span must hold width * height * 4 bytes; it stays
        // pinned while the texture is loaded.
        fixed (byte* p = rgba)
            return Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    /// <summary>
    /// Counts widgets of a known type in the last Draw, including those in the layer and those with
    /// nothing to show, such as a clear panel.
    /// </summary>
    public int WidgetsDrawn { get; private set; }

    /// <summary>
    /// Whether widgets that did not change are drawn from the cached layer (see <see cref="HudLayer"/>); off, every
    /// widget is drawn every frame (tests and the draw benchmark compare the two). The breakdown's
    /// <see cref="Skip"/> draws directly too.
    /// </summary>
    internal bool CacheLayers { get; set; } = true;

    /// <summary>The cached layer and which widgets are in it (for tests and the draw benchmark).</summary>
    internal HudLayer Layer => layer;

    internal HudPlan Plan => plan;

    public void Draw(GameEngine engine)
    {
        WidgetsDrawn = 0;
        frame++;
        var ui = engine.Ui;
        var order = ui.CollectDrawOrder();
        // Must run before either way of drawing: BoundsOf and DrawText measure with the font,
        // which has to know this frame's characters and sizes by then.
        Prepare(order, engine.Gui.Commands, ui.ScreenWidth, ui.ScreenHeight);
        // The plan knows nothing of Skip, so a frame with parts left out goes round the layer and
        // leaves its state alone.
        if (CacheLayers && Skip == Parts.None)
            DrawLayered(order, ui);
        else
            DrawDirect(order, ui);
        // Drawn after the widgets, so the commands lie over them, and never put into the layer.
        if ((Skip & Parts.Gui) == 0)
            DrawGui(engine.Gui.Commands);
    }

    private void DrawDirect(IReadOnlyList<Widget> order, UiSystem ui)
    {
        // The layer is left as it is: frames drawn from it later need not build it again when nothing changed.
        for (int i = 0; i < order.Count; i++)
        {
            var w = order[i];
            // A widget type without a part gives None, which passes this test; DrawWidget then
            // turns it down.
            if (Skip != Parts.None && (Skip & PartOf(w)) != 0)
                continue;
            if (DrawWidget(w, w.ScreenRect, ScaleOf(w, ui)))
                WidgetsDrawn++;
        }
    }

    /// <summary>The widgets that did not change from the layer (built again when one of them did), the others over it in their order.</summary>
    private void DrawLayered(IReadOnlyList<Widget> order, UiSystem ui)
    {
        // The plan needs Begin, then Track for the widgets in drawing order, then Finish. Widgets
        // that draw nothing are tracked too, so that index i means the same widget in the plan and
        // in order.
        plan.Begin();
        for (int i = 0; i < order.Count; i++)
        {
            var w = order[i];
            float scale = ScaleOf(w, ui);
            var r = w.ScreenRect;
            var look = LookOf(w, r, scale);
            // SetBounds acts on the widget tracked last, so it has to follow Track at once. Asking
            // for bounds only when the look changed saves measuring settled texts each frame.
            if (plan.Track(w, look))
                plan.SetBounds(BoundsOf(w, look));
        }
        // The layer is made of whole pixels, so a change of screen size counts only once it
        // changes the rounded size.
        int width = (int)MathF.Round(ui.ScreenWidth), height = (int)MathF.Round(ui.ScreenHeight);
        plan.Finish(width, height);
        if (plan.NeedsBuild)
        {
            // With no cached widget there is nothing to build, which is also the case in the first
            // frames, before any look has settled.
            if (plan.CachedCount == 0)
            {
                layer.Forget();
            }
            else
            {
                building = true;
                layer.BeginBuild(width, height);
                // Cached widgets go in by drawing order, so overlaps among them blend as they
                // would on screen. What DrawWidget returns is ignored here, as the loop after the
                // layer does the counting.
                for (int i = 0; i < order.Count; i++)
                {
                    if (!plan.IsCached(i))
                        continue;
                    var w = order[i];
                    DrawWidget(w, w.ScreenRect, ScaleOf(w, ui));
                    // These are the bounds kept since the look last changed, so texts are not
                    // measured again for the build.
                    layer.Cover(plan.BoundsOf(i));
                }
                layer.EndBuild();
                building = false;
            }
        }
        // The layer can go under all live widgets because Finish refuses to cache one that
        // overlaps a live widget earlier in the order. A settled label over a panel that is
        // changing colour is therefore drawn live, after that panel.
        layer.Draw();
        for (int i = 0; i < order.Count; i++)
        {
            var w = order[i];
            if (plan.IsCached(i))
            {
                // Counted here although its pixels came with the layer, so both ways of drawing
                // give the same number: an unknown widget type has the look Nothing and is never
                // cached.
                WidgetsDrawn++;
                continue;
            }
            if (DrawWidget(w, w.ScreenRect, ScaleOf(w, ui)))
                WidgetsDrawn++;
        }
    }

    /// <summary>
    /// Pixels per canvas unit at this screen size; a widget with no canvas above it is drawn at 1.
    /// </summary>
    private static float ScaleOf(Widget w, UiSystem ui) =>
        w.GetComponentInParent<Canvas>()?.ScaleFor(ui.ScreenWidth, ui.ScreenHeight) ?? 1f;

    /// <summary>
    /// Returns whether the widget's type is known, not whether pixels were drawn. The rectangle is
    /// already in screen pixels, while radii and font sizes still need the scale. A property newly
    /// read here or in the methods it calls needs a place in LookOf.
    /// </summary>
    private bool DrawWidget(Widget w, Rect r, float scale)
    {
        switch (w)
        {
            case Panel p:
                if (p.Color.A > 0f)
                    Fill(r, p.Color.ToRaylib(), p.CornerRadius * scale);
                return true;
            case Image img:
                DrawImage(img, r, scale);
                return true;
            case Button b:
                DrawButton(b, r, scale);
                return true;
            case Slider s:
                DrawSlider(s, r, scale);
                return true;
            case Text t:
                DrawText(t.Chars, r, t.FontSize * scale, t.Color.ToRaylib(), t.Alignment, t.Shadow, scale);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Goes through raylib's 8-bit colour, so a fade too small to change a byte leaves the look
    /// equal and the widget cached.
    /// </summary>
    private static uint Pack(Color c)
    {
        var r = c.ToRaylib();
        return ButtonLooks.Pack(r.R, r.G, r.B, r.A);
    }

    /// <summary>What <see cref="DrawWidget"/> reads of a widget, so that equal looks draw the same.</summary>
    private WidgetLook LookOf(Widget w, Rect r, float scale)
    {
        const WidgetLook.Kinds Nothing = WidgetLook.Kinds.Nothing;
        switch (w)
        {
            case Panel p:
                // Alpha is tested after the conversion to 8 bits, as Fill does, so a panel too
                // faint to draw counts as nothing.
                return new WidgetLook(p.Color.ToRaylib().A == 0 ? Nothing : WidgetLook.Kinds.Panel, r, scale, Pack(p.Color), 0, 0, p.CornerRadius, 0, 0, 0, 0, 0);
            case Image img:
                {
                    float fill = Math.Clamp(img.FillAmount, 0f, 1f);
                    // The id is 0 while there is no texture, when DrawImage fills a plain shape
                    // instead; once a texture turns up the id changes, and the look with it.
                    uint texture = cache.Texture(img.Sprite?.Texture) is RlTexture tex ? tex.Id : 0;
                    return new WidgetLook(fill <= 0f ? Nothing : WidgetLook.Kinds.Image, r, scale, Pack(img.Color), 0, 0, img.CornerRadius, fill, 0, 0, 0, texture);
                }
            case Button b:
                // Bit 0 is pressed and bit 1 interactable: an idle usable button has 2, the same
                // button held down 3.
                return new WidgetLook(WidgetLook.Kinds.Button, r, scale, Pack(b.Color), Pack(b.PressedColor), 0, b.CornerRadius, 0, 0,
                    (b.IsPressed ? 1 : 0) | (b.Interactable ? 2 : 0), 0, 0);
            case Slider s:
                // Bit 0 is interactable, bit 1 dragged, and the direction starts at bit 2, from
                // where BoundsOf reads it back with a shift.
                return new WidgetLook(WidgetLook.Kinds.Slider, r, scale, Pack(s.TrackColor), Pack(s.FillColor), Pack(s.HandleColor), s.Normalized, 0, 0,
                    (s.Interactable ? 1 : 0) | (s.IsDragged ? 2 : 0) | ((int)s.Direction << 2), 0, 0);
            case Text t:
                {
                    // These are the limits at which DrawText gives up, so they must change
                    // together: a size of 12 at scale 0.04 is 0.48 pixels and draws nothing. The
                    // look holds no characters, so a new wording is noticed only through Version.
                    bool nothing = t.Chars.IsEmpty || t.FontSize * scale <= 0.5f || t.Color.ToRaylib().A == 0;
                    return new WidgetLook(nothing ? Nothing : WidgetLook.Kinds.Text, r, scale, Pack(t.Color), 0, 0, t.FontSize, 0, 0,
                        (t.Shadow ? 1 : 0) | ((int)t.Alignment << 1), t.Version, 0);
                }
            default:
                return new WidgetLook(Nothing, r, scale, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        }
    }

    /// <summary>Where a widget of this look may put pixels: its rectangle with room for shadows, outlines and smoothed edges, its text's box, a slider's handle.</summary>
    private Rect BoundsOf(Widget w, in WidgetLook look)
    {
        var r = look.Rect;
        // Room on each side: 6 pixels at scale 1. That takes in a button's shadow, which reaches 3
        // * scale below it. Bounds that are too small would let HudPlan miss an overlap.
        float pad = 2f + 4f * look.Scale;
        if (w is Slider)
        {
            // The handle: a circle as wide as the track is high (or high as it is wide), a little larger while dragged.
            float across = ((SliderDirection)(look.Flags >> 2)) == SliderDirection.LeftToRight ? r.Height : r.Width;
            // Repeats DrawSlider's handle radius and its growth while dragged. A horizontal slider
            // 40 high at scale 1 gets 6 + 20 * 1.12 = 28.4 pixels on each side.
            pad += MathF.Max(6f, 0.5f * across) * 1.12f;
        }
        var bounds = new Rect(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        if (w is Text t && look.Kind == WidgetLook.Kinds.Text)
        {
            // A text may be larger than its rectangle, so its box is measured the way DrawText
            // does it and joined to the rectangle.
            var box = TextBox(t.Chars, r, t.FontSize * look.Scale, t.Alignment);
            // The shadow's offset as in DrawText, plus 2 pixels to spare. At scale 1.5 it is 3 + 2
            // = 5, so the bounds run from 2 pixels left of the box to 5 right of it.
            float o = MathF.Max(1f, 2f * look.Scale) + 2f;
            bounds = Union(bounds, new Rect(box.X - 2f, box.Y - 2f, box.Width + o + 2f, box.Height + o + 2f));
        }
        return bounds;
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    private static Parts PartOf(Widget w) => w switch
    {
        Panel => Parts.Panels,
        Image => Parts.Images,
        Button => Parts.Buttons,
        Slider => Parts.Sliders,
        Text => Parts.Texts,
        _ => Parts.None,
    };

    /// <summary>Gathers this frame's texts first, so new characters rebuild the font atlas once, not per label.</summary>
    private void Prepare(IReadOnlyList<Widget> order, IReadOnlyList<GuiCommand> commands, float width, float height)
    {
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not Text t || t.Chars.IsEmpty)
                continue;
            font.Queue(t.Chars);
            // Must come out as in ScaleOf, since the size queued here should be the size the text
            // is drawn at.
            float scale = t.GetComponentInParent<Canvas>()?.ScaleFor(width, height) ?? 1f;
            font.QueueSize(t.FontSize * scale);
        }
        for (int i = 0; i < commands.Count; i++)
            if (commands[i].Text is { Length: > 0 } text)
                font.Queue(text);
        font.Commit();
    }

    private void DrawImage(Image img, Rect r, float scale)
    {
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0f)
            return;
        var tint = img.Color.ToRaylib();
        if (cache.Texture(img.Sprite?.Texture) is RlTexture tex)
        {
            // Source and target are cut by the same share, so the picture is cropped and not
            // squeezed: at a fill of 0.25, its left quarter is drawn over the left quarter of the
            // rectangle.
            var src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
            var dst = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
        }
        else
        {
            // Without a texture the narrowed shape itself gets the rounded corners; the corner
            // radius has no effect on a textured image.
            Fill(new Rect(r.X, r.Y, r.Width * fill, r.Height), tint, img.CornerRadius * scale);
        }
    }

    private void DrawButton(Button b, Rect r, float scale)
    {
        bool pressed = b.IsPressed;
        float radius = b.CornerRadius * scale;
        var color = pressed ? b.PressedColor : b.Color;
        // The colour moves 60% of the way to grey and keeps 60% of its own alpha, as WithAlpha
        // reads the alpha from before the mix: 1 becomes 0.6.
        if (!b.Interactable)
            color = Color.Lerp(color, Color.Gray, 0.6f).WithAlpha(color.A * 0.6f);
        // Only a rounded button can have a composed picture; a square one, or one whose picture is
        // not there yet, is put together from the shapes below.
        if (radius > 0f)
        {
            var c = color.ToRaylib();
            if (DrawLook(ButtonLook.At(r.X, r.Y, r.Width, r.Height, radius, scale, ButtonLooks.Pack(c.R, c.G, c.B, c.A), pressed), r))
                return;
        }
        // A pressed face moves down and loses its shadow, at scale 1.5 by 3 pixels. The shapes go
        // from back to front: shadow, face, highlight, outline.
        float sink = pressed ? 2f * scale : 0f;
        if (!pressed)
            Fill(new Rect(r.X, r.Y + 3f * scale, r.Width, r.Height), new RlColor(0, 0, 0, 70), radius, pictured: false); // drop shadow
        var face = new Rect(r.X, r.Y + sink, r.Width, r.Height);
        Fill(face, color.ToRaylib(), radius, pictured: false);
        if (!pressed)
        {
            // a lighter upper half reads as a raised face; pressed buttons lose it
            Fill(new Rect(face.X + 2, face.Y + 2, face.Width - 4, face.Height * 0.45f), new RlColor(255, 255, 255, 40), radius, pictured: false);
        }
        Outline(face, new RlColor(0, 0, 0, pressed ? 120 : 60), radius, MathF.Max(1f, scale));
    }

    /// <summary>Draws a look's picture if it has one yet; false: draw it from shapes.</summary>
    private bool DrawLook(in ButtonLook look, Rect r)
    {
        if (!looks.TryGet(look, frame, out uint id, out int dx, out int dy, out int w, out int h))
        {
            // Drawn from shapes into the layer now, the look has its picture in the next frame: build it again then.
            if (building && looks.WillCompose(look))
                plan.Invalidate();
            return false;
        }
        // Whole pixels, one texel each: the picture's edges are already smoothed.
        var tex = new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The offsets place the picture relative to the rectangle's whole-pixel corner: with r.X
        // at 100.6 and dx at -4 it starts at 96.
        var at = new Rectangle(MathF.Floor(r.X) + dx, MathF.Floor(r.Y) + dy, w, h);
        // The look's colour is already in the picture, so it is drawn with white, which leaves it
        // unchanged.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, w, h), at, Vector2.Zero, 0f, RlColor.White);
        return true;
    }

    private void DrawSlider(Slider s, Rect r, float scale)
    {
        float t = Math.Clamp(s.Normalized, 0f, 1f);
        var track = s.TrackColor.ToRaylib();
        // A slider that cannot be used shows it only in its fill; the track and the handle keep
        // their colours.
        var fill = (s.Interactable ? s.FillColor : Color.Lerp(s.FillColor, Color.Gray, 0.6f)).ToRaylib();
        var handle = s.HandleColor.ToRaylib();
        if (s.Direction == SliderDirection.LeftToRight)
        {
            // The bar is thinner than the rectangle and the handle as high as it: for a height of
            // 40, the bar is 14 and the handle's radius 20.
            float th = MathF.Max(4f, r.Height * 0.35f);
            var bar = new Rect(r.X, r.Center.Y - th / 2, r.Width, th);
            Fill(bar, track, th / 2);
            Fill(bar with { Width = r.Width * t }, fill, th / 2);
            float radius = MathF.Max(6f, r.Height * 0.5f);
            var at = new Vector2(r.X + r.Width * t, r.Center.Y);
            // The shadow goes first so the handle covers it, and keeps its size while a dragged
            // handle grows.
            Circle(at + new Vector2(0, 2f * scale), radius, new RlColor(0, 0, 0, 70));
            Circle(at, radius * (s.IsDragged ? 1.12f : 1f), handle);
        }
        else
        {
            float tw = MathF.Max(4f, r.Width * 0.35f);
            var bar = new Rect(r.Center.X - tw / 2, r.Y, tw, r.Height);
            Fill(bar, track, tw / 2);
            float h = r.Height * t;
            // Y grows downwards, so the fill starts at YMax - h: in a slider 200 high at 0.25, the
            // fill is 50 high and the handle sits 50 above the bottom.
            Fill(new Rect(bar.X, r.YMax - h, tw, h), fill, tw / 2);
            float radius = MathF.Max(6f, r.Width * 0.5f);
            var at = new Vector2(r.Center.X, r.YMax - h);
            Circle(at + new Vector2(0, 2f * scale), radius, new RlColor(0, 0, 0, 70));
            Circle(at, radius * (s.IsDragged ? 1.12f : 1f), handle);
        }
    }

    private void DrawText(ReadOnlySpan<char> text, Rect r, float size, RlColor color, TextAlign alignment, bool shadow, float scale)
    {
        if (text.IsEmpty || size <= 0.5f || color.A == 0)
            return;
        var box = TextBox(text, r, size, alignment);
        var at = new Vector2(box.X, box.Y);
        if (shadow)
        {
            float o = MathF.Max(1f, 2f * scale);
            // The shadow is drawn before the text and fades with it: a text alpha of 200 gives a
            // shadow of 110.
            font.Draw(text, at + new Vector2(o, o), size, new RlColor(0, 0, 0, (int)(color.A * 0.55f)));
        }
        font.Draw(text, at, size, color);
    }

    /// <summary>Where a text goes in its rectangle: its top left on whole pixels, and its size.</summary>
    private Rect TextBox(ReadOnlySpan<char> text, Rect r, float size, TextAlign alignment)
    {
        var extent = font.Measure(text, size);
        // The alignment's number is a cell in a grid of three columns, counted row by row: 5 gives
        // column 2 and row 1, right and halfway down. A centred text wider than its rectangle
        // sticks out equally on both sides: 140 in 100 starts 20 to the left.
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float x = col switch { 0 => r.X, 1 => r.X + (r.Width - extent.X) / 2, _ => r.XMax - extent.X };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - extent.Y) / 2, _ => r.YMax - extent.Y };
        return new Rect(MathF.Round(x), MathF.Round(y), extent.X, extent.Y);
    }

    private void DrawGui(IReadOnlyList<GuiCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            var r = cmd.Rect;
            var tint = cmd.Color.ToRaylib();
            var tex = cache.Texture(cmd.Texture);
            switch (cmd.Kind)
            {
                case GuiCommandKind.Texture:
                    // A texture command whose texture is not there draws nothing, while a button
                    // falls back to a dark box.
                    if (tex is RlTexture t)
                        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, tint);
                    break;
                case GuiCommandKind.Button:
                    if (tex is RlTexture bt)
                    {
                        Raylib.DrawTexturePro(bt, new Rectangle(0, 0, bt.Width, bt.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, tint);
                    }
                    else
                    {
                        // Without a picture, only the alpha of the command's colour reaches the
                        // box, 0.5 giving 100; the full colour is used for the caption.
                        Fill(r, new RlColor(40, 40, 40, (int)(200 * cmd.Color.A)), 4f);
                        Outline(r, new RlColor(255, 255, 255, 60), 4f, 1f);
                    }
                    // The font size follows the button's height within limits: 40 high gives 18,
                    // while 20 high would give 9 and is raised to 12.
                    if (!string.IsNullOrEmpty(cmd.Text))
                        DrawText(cmd.Text, r, Math.Clamp(r.Height * 0.45f, 12f, 48f), tint, TextAlign.Center, false, 1f);
                    break;
                case GuiCommandKind.Label:
                    if (!string.IsNullOrEmpty(cmd.Text))
                        DrawText(cmd.Text, r, Math.Clamp(r.Height * 0.7f, 12f, 48f), tint, TextAlign.TopLeft, false, 1f);
                    break;
            }
        }
    }

    private void Circle(Vector2 center, float radius, RlColor color)
    {
        // A circle is asked for as a rounded square whose radius is half its side, so it can share
        // the pictures of filled shapes; until there is one, raylib draws it.
        if (radius > 0f && color.A > 0 && DrawLook(ButtonLook.Filled(center.X - radius, center.Y - radius, 2f * radius, 2f * radius, radius, ButtonLooks.Pack(color.R, color.G, color.B, color.A)),
                new Rect(center.X - radius, center.Y - radius, 2f * radius, 2f * radius)))
            return;
        Raylib.DrawCircleV(center, radius, color);
    }

    /// <param name="pictured">False for a part of a button drawn from shapes, which has a picture of its own.</param>
    private void Fill(Rect r, RlColor color, float radius, bool pictured = true)
    {
        // Callers rely on this for empty shapes, such as the fill of a slider at zero.
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0)
            return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float roundness = Roundness(r, radius);
        // Square corners need no smoothing and go straight to a plain rectangle. Rounded ones try
        // a picture first, unless they are parts of a button.
        if (roundness <= 0f)
            Raylib.DrawRectangleRec(rect, color);
        else if (!pictured || !DrawLook(ButtonLook.Filled(r.X, r.Y, r.Width, r.Height, radius, ButtonLooks.Pack(color.R, color.G, color.B, color.A)), r))
            Raylib.DrawRectangleRounded(rect, roundness, RoundSegments, color);
    }

    private static void Outline(Rect r, RlColor color, float radius, float thickness)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float roundness = Roundness(r, radius);
        if (roundness <= 0f)
            Raylib.DrawRectangleLinesEx(rect, thickness, color);
        else
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, RoundSegments, thickness, color);
    }

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: radius 10 on 200 by 40 gives
    /// 0.5, and 30 is held at 1, fully round ends. The lower limit of 1 on the side avoids dividing
    /// by zero.
    /// </summary>
    private static float Roundness(Rect r, float radius) =>
        radius <= 0f ? 0f : Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
}
