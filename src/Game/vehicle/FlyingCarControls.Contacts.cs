using FlyingCar.Engine;

namespace FlyingCar.Game;

public partial class FlyingCarControls
{
    public void carSwitch() => isSwitchCar = !isSwitchCar;
}
