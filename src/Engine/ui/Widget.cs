using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// A rectangle on the canvas. Placed by an anchor point in the parent's rectangle (0..1, y down),
/// a pivot in its own rectangle, an offset and a size in canvas units; or stretched over the parent with margins.
/// </summary>
public class Widget : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>When set, fills the parent's rectangle inset by (left, top, right, bottom).</summary>
    public Vector4? Stretch { get; set; }

    /// <summary>Whether a pointer on this widget stops at it (and reaches the button or slider that holds it).</summary>
    public bool TakesPointer { get; set; }

    /// <summary>The rectangle in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var parent = ParentRect();
            if (Stretch is { } m)
                return new Rect(parent.X + m.X, parent.Y + m.Y, parent.Width - m.X - m.Z, parent.Height - m.Y - m.W);
            float ax = parent.X + parent.Width * Anchor.X + Offset.X - Size.X * Pivot.X;
            float ay = parent.Y + parent.Height * Anchor.Y + Offset.Y - Size.Y * Pivot.Y;
            return new Rect(ax, ay, Size.X, Size.Y);
        }
    }

    /// <summary>The rectangle in screen pixels for the engine's current screen size.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = GetComponentInParent<Canvas>();
            var ui = SceneObject.Engine.Ui;
            float s = canvas?.ScaleFor(ui.ScreenWidth, ui.ScreenHeight) ?? 1f;
            var r = CanvasRect;
            return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    private Rect ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            // One pass over the parent's components: its first widget gives the rectangle, or else its first canvas.
            var components = t.SceneObject.ComponentList;
            Canvas? c = null;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed)
                    continue;
                if (component is Widget w)
                    return w.CanvasRect;
                c ??= component as Canvas;
            }
            if (c != null)
            {
                var ui = SceneObject.Engine.Ui;
                float s = c.ScaleFor(ui.ScreenWidth, ui.ScreenHeight);
                return new Rect(0, 0, ui.ScreenWidth / s, ui.ScreenHeight / s);
            }
        }
        var u = SceneObject.Engine.Ui;
        return new Rect(0, 0, u.ScreenWidth, u.ScreenHeight);
    }

    /// <summary>Places the widget: anchor and pivot the same point, an offset and a size.</summary>
    public Widget Place(float anchorX, float anchorY, float offsetX, float offsetY, float width, float height)
    {
        Anchor = new Vector2(anchorX, anchorY);
        Pivot = Anchor;
        Offset = new Vector2(offsetX, offsetY);
        Size = new Vector2(width, height);
        Stretch = null;
        return this;
    }
}
