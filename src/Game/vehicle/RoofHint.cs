using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Tells a player whose car has come to lie on its roof how to right it: taking off turns the car upright, so
/// after a second upside down a line says to press W, or to raise the height slider while the car is driven by
/// the on-screen buttons. The second counts play only; the line goes as soon as the car is up again, and while
/// the game stands still (a dialog over it).
/// </summary>
public sealed class RoofHint : Component
{
    public const string KeysText = "Press W to turn the car over";
    public const string TouchText = "Raise the height slider to turn the car over";

    /// <summary>Seconds of play upside down before the line shows.</summary>
    public const float Delay = 1f;

    /// <summary>How far the car's up axis may point below the horizon and still count as upright.</summary>
    public const float UpsideDownBelow = -0.2f;

    public FlyingCarControls[] cars = Array.Empty<FlyingCarControls>();
    public SceneObject hint = null!;
    public Text label = null!;

    private float upsideDown;

    /// <summary>Whether the line shows now.</summary>
    public bool Showing => hint.ActiveSelf;

    protected override void OnFrame()
    {
        var car = ActiveCar();
        var clock = SceneObject.Engine.Clock;
        bool over = car != null && !FlyingCarControls.isflying &&
            Vector3.Transform(Vector3.UnitY, car.Transform.Rotation).Y < UpsideDownBelow;
        upsideDown = over ? upsideDown + clock.FrameSeconds : 0f;
        bool show = upsideDown > Delay && clock.Speed > 0f;
        if (show)
        {
            bool touch = car!.RCarController is not { TouchControls: false };
            string text = touch ? TouchText : KeysText;
            if (!ReferenceEquals(label.Content, text))
                label.Content = text;
        }
        if (hint.ActiveSelf != show)
            hint.SetActive(show);
    }

    private FlyingCarControls? ActiveCar()
    {
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i].SceneObject.ActiveInHierarchy)
                return cars[i];
        }
        return null;
    }
}
