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

    protected override void OnFirstFrame()
    {
        Prefs.SetInt(PrefKeys.IsParked, 0);
        ProgressBank.Save();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Name != PlayerColliderName)
            return;
        Log.Info("car parked");
        Prefs.SetInt(PrefKeys.IsParked, 1);
        ProgressBank.Save();
    }
}
