namespace FlyingCar.Engine;

/// <summary>A scene that can be loaded by build index: a function that builds its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<GameEngine> Build);

/// <summary>Progress of an asynchronous scene load. Progress holds at exactly 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the old scene stays.</summary>
    public bool MayActivate { get; set; } = true;
}

/// <summary>Scene loading for game code, on the current engine.</summary>
public static class Scenes
{
    public static void Load(int buildIndex) => GameEngine.Current.LoadScene(buildIndex);
    public static SceneLoad LoadInBackground(int buildIndex) => GameEngine.Current.LoadInBackground(buildIndex);
    public static int ActiveSceneIndex => GameEngine.Current.ActiveSceneIndex;
    public static string ActiveSceneName => GameEngine.Current.SceneName(GameEngine.Current.ActiveSceneIndex) ?? "";
}
