using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The level's parking bay. Clears the stored "isParked" flag when the level starts and raises it when
/// the player car's collider object, "Interceptor car", enters the bay's trigger volume.
/// </summary>
public sealed class Parking : Component
{
    /// <summary>The object name of every player car's collider.</summary>
    public const string PlayerColliderName = "Interceptor car";

    protected override void Start()
    {
        PlayerPrefs.SetInt("isParked", 0);
        PlayerPrefs.Save();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != PlayerColliderName)
            return;
        Log.Info("car parked");
        PlayerPrefs.SetInt("isParked", 1);
        PlayerPrefs.Save();
    }
}
