namespace FlyingCar.Engine;

/// <summary>The screen size in pixels.</summary>
public static class Screen
{
    public static int Width => (int)GameEngine.Current.Ui.ScreenWidth;
    public static int Height => (int)GameEngine.Current.Ui.ScreenHeight;
}
