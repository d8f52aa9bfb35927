namespace FlyingCar.Engine;

/// <summary>Immediate-mode drawing for game code, in screen pixels.</summary>
public static class Gui
{
    private static GuiSystem S => GameEngine.Current.Gui;

    /// <summary>The colour the next commands are drawn in (the current engine's; white until set).</summary>
    public static Color Tint
    {
        get => S.Tint;
        set => S.Tint = value;
    }

    public static void DrawTexture(Rect rect, Texture2D? texture) => S.DrawTexture(rect, texture);

    public static bool Button(Rect rect, Texture2D? texture)
    {
        S.Add(new GuiCommand(GuiCommandKind.Button, rect, texture, null, S.Tint));
        return S.ReleasedInside(rect);
    }

    public static bool Button(Rect rect, string label)
    {
        S.Add(new GuiCommand(GuiCommandKind.Button, rect, null, label, S.Tint));
        return S.ReleasedInside(rect);
    }

    public static void Label(Rect rect, string label) =>
        S.Add(new GuiCommand(GuiCommandKind.Label, rect, null, label, S.Tint));
}
