using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>A rectangle in pixels (or canvas units), origin top left, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>An image in memory (RGBA, 8 bits a channel), usually drawn in code. The backend uploads it once.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Set by the backend: its handle for the uploaded texture.</summary>
    public object? BackendHandle { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        Pixels[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        Pixels[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        Pixels[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>Fills every pixel from a function of (u, v) in 0..1, v down.</summary>
    public static Texture2D Generate(string name, int width, int height, Func<float, float, Color> pixel)
    {
        var t = new Texture2D(name, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, pixel((x + 0.5f) / width, (y + 0.5f) / height));
        return t;
    }
}

/// <summary>A sprite: a texture (or none, for a flat colour) shown by an image widget.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D? texture = null)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture2D? Texture { get; }
    public override string ToString() => Name;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// The screen canvas: widgets below it are laid out in reference units and scaled with the window,
/// blending between matching the width (0) and the height (1).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher orders draw on top.</summary>
    public int SortOrder { get; set; }

    public float ScaleFor(float screenW, float screenH)
    {
        float lw = MathF.Log2(screenW / ReferenceResolution.X);
        float lh = MathF.Log2(screenH / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight);
    }

    protected internal override void OnActivated() => SceneObject.Engine.Ui.AddCanvas(this);
    protected internal override void OnDeactivated() => SceneObject.Engine.Ui.RemoveCanvas(this);
}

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
    public bool RaycastTarget { get; set; }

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
            var w = t.SceneObject.GetComponent<Widget>();
            if (w != null)
                return w.CanvasRect;
            var c = t.SceneObject.GetComponent<Canvas>();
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

/// <summary>A plain rectangle that groups widgets; optionally filled with a colour.</summary>
public sealed class Panel : Widget
{
    public Color Color { get; set; } = Color.Clear;
    public float CornerRadius { get; set; }
}

/// <summary>A text label.</summary>
public sealed class Text : Widget
{
    private char[] chars = new char[16];
    private int length;
    private string? content = "";

    /// <summary>
    /// The text shown. Reading it after <see cref="SetChars"/> makes the string once; labels that change every
    /// frame (a running clock) should be written with <see cref="SetChars"/> and drawn from <see cref="Chars"/>.
    /// </summary>
    public string Content
    {
        get => content ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (content is not null ? content == value : Chars.SequenceEqual(value))
                return;
            Store(value);
            content = value;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    /// <summary>Raised whenever the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the text from characters (for instance formatted into a stack buffer) without allocating.</summary>
    public void SetChars(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value))
            return;
        Store(value);
        content = null;
    }

    private void Store(ReadOnlySpan<char> value)
    {
        if (chars.Length < value.Length)
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        Version++;
    }

    public float FontSize { get; set; } = 28;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Shadow { get; set; } = true;
}

/// <summary>An image: a sprite tinted by a colour, optionally filled partly (health bars).</summary>
public sealed class Image : Widget
{
    public Image() => RaycastTarget = true;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; }

    /// <summary>Share of the image shown, from the left, 0..1.</summary>
    public float FillAmount { get; set; } = 1f;
}

/// <summary>A button: click on release over it, and press and release events for holding.</summary>
public sealed class Button : Widget
{
    public Button() => RaycastTarget = true;

    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    public Color Color { get; set; } = new(0.15f, 0.45f, 0.85f, 0.95f);
    public Color PressedColor { get; set; } = new(0.1f, 0.3f, 0.6f, 1f);
    public float CornerRadius { get; set; } = 10f;

    public event Action? Click;
    public event Action? Press;
    public event Action? Release;

    public int ClickCount { get; private set; }

    internal void RaisePress()
    {
        IsPressed = true;
        Press?.Invoke();
    }

    internal void RaiseRelease(bool inside)
    {
        IsPressed = false;
        Release?.Invoke();
        if (inside)
        {
            ClickCount++;
            Click?.Invoke();
        }
    }

    /// <summary>Clicks from code, as a tap would.</summary>
    public void SimulateClick()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        RaisePress();
        RaiseRelease(true);
    }

    // Hidden while held: the UI system lets go at the start of the next frame and raises Release, so
    // whatever the press started (thrust, steering) also stops.
}

public enum SliderDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>A slider with a range; the value is always clamped to it.</summary>
public sealed class Slider : Widget
{
    private float min;
    private float max = 1f;
    private float value;

    public Slider() => RaycastTarget = true;

    public bool Interactable { get; set; } = true;
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    public Color TrackColor { get; set; } = new(0.1f, 0.1f, 0.15f, 0.8f);
    public Color FillColor { get; set; } = new(0.2f, 0.7f, 1f, 1f);
    public Color HandleColor { get; set; } = Color.White;
    public bool IsDragged { get; internal set; }

    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => min;
        set { min = value; this.value = Clamp(this.value); }
    }

    public float MaxValue
    {
        get => max;
        set { max = value; this.value = Clamp(this.value); }
    }

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value)
                return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Value as a share of the range, 0..1.</summary>
    public float Normalized => max > min ? (value - min) / (max - min) : 0f;

    private float Clamp(float v)
    {
        if (float.IsNaN(v))
            v = min;
        v = Math.Clamp(v, MathF.Min(min, max), MathF.Max(min, max));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    internal void SetFromScreen(Vector2 p)
    {
        var r = ScreenRect;
        float t = Direction == SliderDirection.LeftToRight
            ? (p.X - r.X) / MathF.Max(1f, r.Width)
            : 1f - (p.Y - r.Y) / MathF.Max(1f, r.Height);
        Value = min + Math.Clamp(t, 0f, 1f) * (max - min);
    }
}
