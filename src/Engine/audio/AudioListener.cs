namespace FlyingCar.Engine;

/// <summary>The global audio pause, for game code.</summary>
public static class AudioListener
{
    public static bool pause
    {
        get => GameEngine.Current.Audio.Paused;
        set => GameEngine.Current.Audio.Paused = value;
    }
}
