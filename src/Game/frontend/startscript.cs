using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A start component that does nothing; its play button action is empty.</summary>
public class startscript : Component
{
    protected override void OnFirstFrame() { }

    public void playbutton() { }
}
