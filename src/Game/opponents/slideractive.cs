using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Goes away when the player's car touches it.</summary>
public class slideractive : Component
{
    public gameManagers? gameManagersscript;

    protected override void OnContactBegan(Contact collision)
    {
        if (collision.SceneObject.CompareTag("playercar"))
            SceneObject.SetActive(false);
    }
}
