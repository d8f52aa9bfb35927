using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The car in use ("carnumber" 1 to 4), shown on the showroom turntable beside the first menu.</summary>
public class MenuShowcase : Component
{
    // ----- set in the scene -----
    public SceneObject[] cars = Array.Empty<SceneObject>();

    private int shown = -1;

    protected override void OnFrame()
    {
        int n = CarChoice.Index;
        if (n == shown || n < 0 || n >= cars.Length)
            return;
        shown = n;
        for (int i = 0; i < cars.Length; i++)
            cars[i].SetActive(i == n);
    }
}
