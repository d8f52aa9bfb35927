/*
 * Turns pointer positions into a number within a range. UiSystem calls SetFromScreen on press and
 * while the pointer is held, and that assigns Value. The Value setter clamps first, then raises
 * ValueChanged only if the stored number changes.
 */
using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>A slider with a range; the value is always clamped to it.</summary>
public sealed class Slider : Widget
{
    private float min;
    private float max = 1f;
    private float value;

    public Slider() => TakesPointer = true;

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
        // Re-clamps through the field, so moving a bound can change the value without raising
        // ValueChanged.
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
            // Stored before the event, so handlers reading Value see the new number.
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
        // Ordering the bounds keeps Math.Clamp from throwing while min exceeds max.
        v = Math.Clamp(v, MathF.Min(min, max), MathF.Max(min, max));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    internal void SetFromScreen(Vector2 p)
    {
        var r = ScreenRect;
        // At least one pixel of length avoids dividing by zero; other directions count upward from
        // the bottom. With range 0..10, 50 pixels along a 200-pixel track gives 0.25, so 2.5.
        float t = Direction == SliderDirection.LeftToRight
            ? (p.X - r.X) / MathF.Max(1f, r.Width)
            : 1f - (p.Y - r.Y) / MathF.Max(1f, r.Height);
        Value = min + Math.Clamp(t, 0f, 1f) * (max - min);
    }
}
