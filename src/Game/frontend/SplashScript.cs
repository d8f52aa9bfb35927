using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A splash: loads the scene with build index 1 two seconds after it starts.</summary>
public class SplashScript : Component
{
    protected override void Start() => Invoke(nameof(LoadScene), 2f);

    public void LoadScene() => SceneManager.LoadScene(1);

    public void loadAd() { }
}
