using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// On a bullet of <see cref="raycasting"/>: touching a "hurdle" clears it, and the launcher's most recent
/// bullet (not necessarily this one) goes at once.
/// </summary>
public class bulletcollider : Component
{
    public raycasting? raycastingScript;

    private OpponentLog log;

    protected override void OnContactBegan(Contact collision)
    {
        if (!collision.SceneObject.CompareTag("hurdle"))
            return;
        collision.SceneObject.SetActive(false);
        if (raycastingScript == null)
        {
            log.Missing(this, 1, "raycastingScript not set");
            return;
        }
        if (raycastingScript.Temporary_Bullet_Handler is { IsDestroyed: false } latest)
            SceneObject.DestroyNow(latest);
    }
}
