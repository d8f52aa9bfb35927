using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The one set of builders for screen widgets: panels, labels, captioned buttons and pictures under a
/// parent, each as a child object of its own name. Colours, sizes and placement come from the caller, so
/// the menu, the level's panels and the program's demo each keep their own look.
/// </summary>
public static class UiKit
{
    /// <summary>Corner radius of a button no taller than twice this: it reads as a pill.</summary>
    public const float PillRadius = 22f;

    /// <summary>A widget on a new child object of <paramref name="parent"/>, not placed.</summary>
    public static T Add<T>(Transform parent, string name) where T : Widget, new()
    {
        var go = new SceneObject(name, parent);
        return go.AddComponent<T>();
    }

    /// <summary>A widget on a new child object, placed by anchor, offset and size.</summary>
    public static T Placed<T>(Transform parent, string name, float ax, float ay, float ox, float oy, float w, float h)
        where T : Widget, new()
    {
        var widget = Add<T>(parent, name);
        widget.Place(ax, ay, ox, oy, w, h);
        return widget;
    }

    /// <summary>A panel filling its parent; a blocking one stops touches reaching what lies below.</summary>
    public static Panel Cover(Transform parent, string name, Color color, bool blocking)
    {
        var p = Add<Panel>(parent, name);
        p.Stretch = Vector4.Zero;
        p.Color = color;
        p.TakesPointer = blocking;
        return p;
    }

    /// <summary>A rounded panel that lets touches through, not placed.</summary>
    public static Panel Box(Transform parent, string name, Color color, float radius)
    {
        var p = Add<Panel>(parent, name);
        p.Color = color;
        p.CornerRadius = radius;
        return p;
    }

    /// <summary>A placed rounded panel that stops touches reaching what lies below.</summary>
    public static Panel Card(Transform parent, string name, float ax, float ay, float ox, float oy, float w, float h,
        Color color, float radius = PillRadius)
    {
        var p = Placed<Panel>(parent, name, ax, ay, ox, oy, w, h);
        p.Color = color;
        p.CornerRadius = radius;
        p.TakesPointer = true;
        return p;
    }

    /// <summary>A label in the text's own colour, not placed.</summary>
    public static Text Label(Transform parent, string name, string content, float size, TextAlign alignment)
    {
        var t = Add<Text>(parent, name);
        t.Content = content;
        t.FontSize = size;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A placed label.</summary>
    public static Text Label(Transform parent, string name, string content, float size, Color color,
        TextAlign alignment, float ax, float ay, float ox, float oy, float w, float h)
    {
        var t = Label(parent, name, content, size, alignment);
        t.Color = color;
        t.Place(ax, ay, ox, oy, w, h);
        return t;
    }

    /// <summary>A centred label filling its parent.</summary>
    public static Text Caption(Transform parent, string name, string content, float size)
    {
        var t = Label(parent, name, content, size, TextAlign.Center);
        t.Stretch = Vector4.Zero;
        return t;
    }

    /// <summary>
    /// A button in the engine's colours, not placed, with a centred caption on its child
    /// <paramref name="captionName"/> (none when <paramref name="caption"/> is empty).
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, string captionName, float fontSize, Action? click)
    {
        var b = Add<Button>(parent, name);
        if (caption.Length > 0)
            Caption(b.Transform, captionName, caption, fontSize);
        if (click != null)
            b.Click += click;
        return b;
    }

    /// <summary>
    /// A placed button in the given colours, rounded to a pill when low, with a centred caption (its child
    /// "<paramref name="name"/>Caption", none when <paramref name="caption"/> is empty).
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, float ax, float ay, float ox, float oy,
        float w, float h, Color color, Color pressed, float fontSize, Action? click)
    {
        var b = Button(parent, name, caption, name + "Caption", fontSize, click);
        b.Place(ax, ay, ox, oy, w, h);
        b.Color = color;
        b.PressedColor = pressed;
        b.CornerRadius = MathF.Min(h * 0.5f, PillRadius);
        return b;
    }

    /// <summary>
    /// Puts a widget at <paramref name="scale"/> times its size as built, about its anchor: its offset, its size,
    /// the margins it keeps from a parent it stretches over and its text all grow by the same factor.
    /// </summary>
    public static void Scale(Widget widget, Vector2 offset, Vector2 size, Vector4? stretch, float fontSize, float scale)
    {
        ArgumentNullException.ThrowIfNull(widget);
        widget.Offset = offset * scale;
        widget.Size = size * scale;
        if (stretch is { } margins)
            widget.Stretch = margins * scale;
        if (widget is Text text && fontSize > 0f)
            text.FontSize = fontSize * scale;
    }

    /// <summary>A picture that lets touches through, not placed.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite)
    {
        var i = Add<Image>(parent, name);
        i.Sprite = sprite;
        i.TakesPointer = false;
        return i;
    }

    /// <summary>A placed picture that lets touches through.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, float ax, float ay, float ox, float oy, float w, float h)
    {
        var i = Picture(parent, name, sprite);
        i.Place(ax, ay, ox, oy, w, h);
        return i;
    }
}
