using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A splash: loads the scene with build index 1 two seconds after it starts.</summary>
public class SplashScript : Component
{
    protected override void OnFirstFrame() => CallLater(nameof(LoadScene), 2f);

    public void LoadScene() => Scenes.Load(SceneIndex.Level);

    public void loadAd() { }
}
