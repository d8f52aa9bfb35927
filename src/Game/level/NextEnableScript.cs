using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Switches on a follow-up object when its own object goes (also when the scene unloads).</summary>
public class NextEnableScript : Component
{
    public SceneObject? next;

    protected override void OnDestroyed()
    {
        if (next == null)
        {
            Log.Warning($"NextEnableScript on '{Name}' has nothing to switch on.");
            return;
        }
        next.SetActive(true);
    }
}
