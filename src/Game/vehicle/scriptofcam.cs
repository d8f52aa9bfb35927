using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A follow anchor: sits on the selected car model of <see cref="fcc"/> (model 2 ten units to the side).</summary>
public class scriptofcam : Component
{
    public FlyingCarControls? fcc;

    protected override void OnFrame()
    {
        switch (CarChoice.Index)
        {
            case 0: Transform.Position = fcc!.p_car!.Transform.Position; break;
            case 1: Transform.Position = fcc!.p_car2!.Transform.Position + new Vector3(10f, 0f, 0f); break;
            case 2: Transform.Position = fcc!.p_car3!.Transform.Position; break;
            case 3: Transform.Position = fcc!.p_car4!.Transform.Position; break;
        }
    }
}
