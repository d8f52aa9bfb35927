using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Shows the name of the car model on display in the garage (the first active one) in its label.</summary>
public class MenuCarCaption : Component
{
    // ----- set in the scene -----
    public nameOfCar[] cars = Array.Empty<nameOfCar>();

    protected override void OnFrame()
    {
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (!car.SceneObject.ActiveSelf)
                continue;
            if (car.name is { } label)
                label.Content = car.nameGiven;
            return;
        }
    }
}
