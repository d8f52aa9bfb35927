namespace FlyingCar.Engine;

/// <summary>The log the game writes to: the current engine's.</summary>
public static class Log
{
    public static void Info(string message) => GameEngine.Current.Log.Write(LogLevel.Info, message);
    public static void Warning(string message) => GameEngine.Current.Log.Write(LogLevel.Warning, message);
    public static void Error(string message) => GameEngine.Current.Log.Write(LogLevel.Error, message);
}
