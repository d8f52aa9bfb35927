using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A test panel: three 100 x 100 buttons down the left edge that do nothing when pressed.</summary>
public class NewBehaviourScript : Component
{
    private static readonly Rect First = new(0, 0, 100, 100);
    private static readonly Rect Second = new(0, 120, 100, 100);
    private static readonly Rect Third = new(0, 240, 100, 100);

    protected override void OnGuiPass()
    {
        Gui.Button(First, "Banner");
        Gui.Button(Second, "Interstitial");
        Gui.Button(Third, "Reward");
    }
}
