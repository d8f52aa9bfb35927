using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Wears the city down: every contact of its object with something tagged "city" takes 20 from the city's
/// health. When that leaves nothing, the mission fails and the object goes, with its effect and "OnDead".
/// </summary>
public class checkDamageCity : Component
{
    /// <summary>The tag of the city's buildings and ground.</summary>
    public const string CityTag = "city";

    /// <summary>Health the city loses at each contact.</summary>
    public const int DamagePerContact = 20;

    public Template? Effect;

    protected override void OnContactBegan(Contact collision)
    {
        if (!collision.SceneObject.CompareTag(CityTag))
            return;
        DamageManagercity.HP -= DamagePerContact;
        if (DamageManagercity.HP > 0)
            return;
        Effect?.Create(Transform.Position, Transform.Rotation, null);
        SceneObject.Destroy(SceneObject);
        MissionEnd.Report(LossCause.City);
        gameManagers.menu = gameManagers.MenuOptions.gameover;
        SceneObject.SendNamed("OnDead", null, Receiver.Optional);
    }
}
