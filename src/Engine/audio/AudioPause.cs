namespace FlyingCar.Engine;

/// <summary>The global audio pause, for game code: while it is on, every sound source holds still.</summary>
public static class AudioPause
{
    public static bool Active
    {
        get => GameEngine.Current.Audio.Paused;
        set => GameEngine.Current.Audio.Paused = value;
    }
}
