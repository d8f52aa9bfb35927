/*
 * Holds the menu's shared colours and builds its widgets in code under a given parent object.
 * Every builder ends up in Add, which makes a named child object and puts the widget on it; Placed
 * then positions it, and the others set colours, text and touch behaviour on top. The finished
 * widget is returned, so a caller can still change it or attach children. The builders keep no
 * state of their own.
 */
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The menu's colours.</summary>
internal static class Palette
{
    public static readonly Color Navy = Color.FromHex("#10213fee");
    public static readonly Color NavyLight = Color.FromHex("#1c3560");
    /// <summary>
    /// The fourth value is the alpha: at 0.62 a surface in this colour still lets what lies behind
    /// it show through.
    /// </summary>
    public static readonly Color Dim = new(0.02f, 0.04f, 0.1f, 0.62f);
    public static readonly Color Orange = Color.FromHex("#ff8a00");
    public static readonly Color OrangeDark = Color.FromHex("#c86400");
    public static readonly Color Teal = Color.FromHex("#139fb3");
    public static readonly Color TealDark = Color.FromHex("#0b6f7e");
    public static readonly Color Blue = Color.FromHex("#1e7fe0");
    public static readonly Color BlueDark = Color.FromHex("#1458a0");
    public static readonly Color Green = Color.FromHex("#2eb85c");
    public static readonly Color GreenDark = Color.FromHex("#1f8040");
    public static readonly Color Red = Color.FromHex("#d64541");
    /// <summary>
    /// CloseButton passes this as the pressed colour that goes with Red.
    /// </summary>
    public static readonly Color RedDark = Color.FromHex("#962c29");
    public static readonly Color Slate = Color.FromHex("#6f7d8f");
    public static readonly Color SlateDark = Color.FromHex("#4a5566");
    public static readonly Color Locked = Color.FromHex("#27324df2");
    public static readonly Color Gold = Color.FromHex("#ffd040");
    /// <summary>
    /// Button gives this to its captions, so a change here recolours them all.
    /// </summary>
    public static readonly Color Text = Color.White;
    public static readonly Color Muted = Color.FromHex("#b8c7e0");
    public static readonly Color Warning = Color.FromHex("#ff6b5e");
}

/// <summary>Small builders for the menu's widgets: panels, labels, captioned buttons, images.</summary>
internal static class MenuUi
{
    /// <summary>
    /// Each call makes a new object, so using a name twice under one parent gives two children
    /// rather than reusing the first.
    /// </summary>
    public static T Add<T>(SceneObject parent, string name) where T : Widget, new()
    {
        var go = new SceneObject(name, parent.Transform);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Takes the anchor (ax, ay), then the offset from it (ox, oy), then the size. CloseButton's 1,
    /// 0, -18, 18, 60, 60 is a 60 by 60 widget at the top right corner, moved 18 left and 18 down.
    /// </summary>
    public static T Placed<T>(SceneObject parent, string name, float ax, float ay, float ox, float oy, float w, float h)
        where T : Widget, new()
    {
        var widget = Add<T>(parent, name);
        widget.Place(ax, ay, ox, oy, w, h);
        return widget;
    }

    /// <summary>A panel filling its parent; a blocking one stops touches reaching what lies below.</summary>
    public static Panel Cover(SceneObject parent, string name, Color color, bool blocking)
    {
        var p = Add<Panel>(parent, name);
        p.Stretch = Vector4.Zero;
        p.Color = color;
        p.RaycastTarget = blocking;
        return p;
    }

    public static Panel Card(SceneObject parent, string name, float ax, float ay, float ox, float oy, float w, float h, Color color, float radius = 22f)
    {
        var p = Placed<Panel>(parent, name, ax, ay, ox, oy, w, h);
        p.Color = color;
        p.CornerRadius = radius;
        // Makes the card itself take touches, so gaps between its widgets don't pass them to what
        // lies below.
        p.RaycastTarget = true;
        return p;
    }

    public static Text Label(SceneObject parent, string name, string content, float size, Color color,
        TextAnchor alignment, float ax, float ay, float ox, float oy, float w, float h)
    {
        var t = Placed<Text>(parent, name, ax, ay, ox, oy, w, h);
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with a centred caption (its child "<paramref name="name"/>Caption").</summary>
    public static Button Button(SceneObject parent, string name, string caption, float ax, float ay, float ox, float oy,
        float w, float h, Color color, Color pressed, float fontSize, Action? click)
    {
        var b = Placed<Button>(parent, name, ax, ay, ox, oy, w, h);
        b.Color = color;
        b.PressedColor = pressed;
        // Half the height gives fully round ends, but only up to a height of 44: 36 gives 18,
        // while 60 is held at 22.
        b.CornerRadius = MathF.Min(h * 0.5f, 22f);
        // An empty caption makes no child object at all; null is not accepted here.
        if (caption.Length > 0)
        {
            var t = Add<Text>(b.SceneObject, name + "Caption");
            t.Stretch = Vector4.Zero;
            t.Content = caption;
            t.FontSize = fontSize;
            t.Color = Palette.Text;
            t.Alignment = TextAnchor.MiddleCenter;
        }
        // With null the button starts without a handler, and the caller can add one to Click
        // later.
        if (click != null)
            b.Click += click;
        return b;
    }

    /// <summary>A round close button in the top right corner of a card.</summary>
    public static Button CloseButton(SceneObject card, string name, Action click) =>
        Button(card, name, "X", 1, 0, -18, 18, 60, 60, Palette.Red, Palette.RedDark, 30, click);

    public static Image Picture(SceneObject parent, string name, Sprite sprite, float ax, float ay, float ox, float oy, float w, float h)
    {
        var i = Placed<Image>(parent, name, ax, ay, ox, oy, w, h);
        i.Sprite = sprite;
        // Lets touches through, so a picture laid over a button doesn't block it.
        i.RaycastTarget = false;
        return i;
    }
}
