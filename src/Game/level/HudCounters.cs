using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Keeps the HUD to what the level asks: the ring counter only on a level with rings to pass, the car counter
/// only on one with cars to destroy (it moves up into the ring counter's place when that is hidden), and the
/// fire hint only while an enemy car is left to destroy.
/// </summary>
public sealed class HudCounters : Component
{
    public gameManagers controller = null!;
    public Widget ringCounter = null!;
    public Widget carCounter = null!;
    public SceneObject? fireHint;

    private Vector2 carPlace, ringPlace;
    private int shown = -1;

    protected override void OnWake()
    {
        ringPlace = ringCounter.Offset;
        carPlace = carCounter.Offset;
    }

    protected override void OnLateFrame()
    {
        bool rings = controller.ringsToPassed > 0, cars = controller.cartodestroy > 0;
        if (fireHint is { ActiveSelf: true } && cars && gameManagers.carsdestroycount >= controller.cartodestroy)
            fireHint.SetActive(false);
        int state = (rings ? 1 : 0) | (cars ? 2 : 0);
        if (state == shown)
            return;
        shown = state;
        ringCounter.SceneObject.SetActive(rings);
        carCounter.SceneObject.SetActive(cars);
        carCounter.Offset = rings ? carPlace : ringPlace;
    }
}
