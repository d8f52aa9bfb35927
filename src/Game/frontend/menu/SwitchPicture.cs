using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The picture a settings switch shows: the image widget on the switch's own object.</summary>
internal static class SwitchPicture
{
    public static void Show(SceneObject target, Sprite? sprite)
    {
        var image = target.GetComponent<Image>() ?? throw new InvalidOperationException($"'{target.Name}' has no image.");
        image.Sprite = sprite;
    }
}
