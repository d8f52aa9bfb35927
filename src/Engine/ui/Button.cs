namespace FlyingCar.Engine;

/// <summary>A button: click on release over it, and press and release events for holding.</summary>
public sealed class Button : Widget
{
    public Button() => TakesPointer = true;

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
