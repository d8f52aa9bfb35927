using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Words beside a settings switch: one text for each of the switch's two pictures.</summary>
public class MenuSwitchCaption : Component
{
    // ----- set in the scene -----
    public Image image = null!;
    public Text label = null!;
    public Sprite? first;
    public string firstText = "";
    public Sprite? second;
    public string secondText = "";

    protected override void OnFrame()
    {
        if (image.Sprite == first)
            label.Content = firstText;
        else if (image.Sprite == second)
            label.Content = secondText;
    }
}
