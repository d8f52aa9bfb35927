namespace FlyingCar.Engine;

/// <summary>The application, for game code.</summary>
public static class App
{
    public static void Quit() => GameEngine.Current.Quit();
    public static string DataFolder => GameEngine.Current.Options.DataDirectory;
}
