/*
 * Forwards scene loading and scene queries to GameEngine.Current, looked up again on each call; a
 * null scene name is turned into an empty string.
 */
namespace FlyingCar.Engine;

/// <summary>Scene loading for game code, on the current engine.</summary>
public static class Scenes
{
    public static void Load(int buildIndex) => GameEngine.Current.LoadScene(buildIndex);
    public static SceneLoad LoadInBackground(int buildIndex) => GameEngine.Current.LoadInBackground(buildIndex);
    public static int ActiveSceneIndex => GameEngine.Current.ActiveSceneIndex;
    public static string ActiveSceneName => GameEngine.Current.SceneName(GameEngine.Current.ActiveSceneIndex) ?? "";
}
