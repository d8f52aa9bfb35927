namespace FlyingCar.Engine;

/// <summary>The render quality level, for game code.</summary>
public static class RenderQuality
{
    public static int GetQualityLevel() => GameEngine.Current.Rendering.QualityLevel;
    public static void SetQualityLevel(int level) => GameEngine.Current.Rendering.SetQualityLevel(level);
}
