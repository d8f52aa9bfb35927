using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A test launcher: each press of its key (Space unless <see cref="FireKey"/> says otherwise) copies
/// <see cref="Bullet"/> at the emitter, pushes it forward once and lets it live 3 s. Space also raises the
/// flying car, so a scene with the car gives it another key.
/// </summary>
public class raycasting : Component
{
    public SceneObject? Bullet_Emitter;
    public Template? Bullet;
    public float Bullet_Forward_Force;
    public SceneObject? Temporary_Bullet_Handler;

    /// <summary>The key that fires.</summary>
    public Key FireKey { get; set; } = Key.Space;

    private OpponentLog log;

    protected override void OnFrame()
    {
        if (!Input.WentDown(FireKey))
            return;
        if (Bullet == null || Bullet_Emitter == null)
        {
            log.Missing(this, 1, Bullet == null ? "Bullet not set, so it does not fire" : "Bullet_Emitter not set, so it does not fire");
            return;
        }
        var emitter = Bullet_Emitter.Transform;
        Temporary_Bullet_Handler = Bullet.Create(emitter.Position, emitter.Rotation, null);
        if (Temporary_Bullet_Handler.GetComponent<PhysicsBody>() is { } body)
            body.AddForce(Transform.Forward * Bullet_Forward_Force);
        else
            log.Missing(this, 2, "the bullet has no physics body, so it is not pushed");
        SceneObject.Destroy(Temporary_Bullet_Handler, 3f);
    }
}
