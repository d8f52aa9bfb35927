namespace FlyingCar.Engine;

/// <summary>One thing the immediate-mode GUI asked to draw, in pixels, origin top left.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, Texture2D? Texture, string? Text, Color Color);
