namespace FlyingCar.Engine;

/// <summary>
/// The collision layers the game uses. A collider sits on one layer (0 to 31); the world keeps, for every pair
/// of layers, whether they touch (<see cref="PhysicsWorld.SetLayersCollide"/>). Everything touches everything
/// except that projectiles pass through each other.
/// </summary>
public static class CollisionLayers
{
    public const int Default = 0;
    public const int Projectile = 8;
}
