using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>The background: a vertical gradient from the zenith colour down to the horizon colour.</summary>
internal static class Sky
{
    public static void Draw(int width, int height, Color zenith, Color horizon)
    {
        Raylib.ClearBackground(horizon);
        // 2D drawing runs with the depth test off, so the gradient writes no depth.
        Raylib.DrawRectangleGradientV(0, 0, width, height, zenith, horizon);
    }
}
