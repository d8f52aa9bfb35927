/*
 * Builds two full-screen pictures that share one splash sprite: the loading screen with its
 * progress bar, and the plain start-up image. The loading screen is wired to a loadingScreen
 * component, which gets the screen, the slider and the percentage label, and the menu receives
 * both the screen and that component. The start-up image has no script here and is returned for
 * Build to store. Both are left switched off.
 */
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The start-up image and the loading screen.</summary>
public static partial class MenuScene
{
    // ----- start-up image and loading screen -----

    private static void BuildLoadingScreen(SceneObject canvas, mainmenu menu)
    {
        var screen = UiKit.Add<Image>(canvas.Transform, "LoadingScreen");
        screen.Stretch = Vector4.Zero;
        screen.Sprite = MenuArt.SplashSprite;
        var go = screen.SceneObject;
        var shade = UiKit.Placed<Panel>(go.Transform, "LoadingShade", 0, 1, 0, 0, 1280, 230);
        shade.Color = new Color(0.02f, 0.05f, 0.12f, 0.72f);
        UiKit.Label(go.Transform, "LoadingTitle", "FLYING CAR", 84, Palette.Gold, TextAlign.Center, 0.5f, 0, 0, 90, 900, 110);
        // Caption and percentage are 800 wide and overlap by 400; opposite alignment keeps their
        // texts apart.
        UiKit.Label(go.Transform, "LoadingCaption", "Loading the mission...", 34, Palette.Text, TextAlign.Left, 0.5f, 1, -200, -150, 800, 50);
        var percent = UiKit.Label(go.Transform, "LoadingPercentage", "0 % ", 38, Palette.Gold, TextAlign.Right, 0.5f, 1, 200, -150, 800, 50);
        var bar = UiKit.Placed<Slider>(go.Transform, "LoadingBar", 0.5f, 1, 0, -90, 800, 34);
        // The slider serves only as a progress display, so it is closed to both input and the
        // pointer.
        bar.Interactable = false;
        bar.TakesPointer = false;
        bar.TrackColor = new Color(1f, 1f, 1f, 0.18f);
        bar.FillColor = Palette.Orange;
        bar.HandleColor = Palette.Gold;
        UiKit.Label(go.Transform, "LoadingTip", "Tip: lower the height slider gently to land without a crash.", 24, Palette.Muted,
            TextAlign.Center, 0.5f, 1, 0, -36, 1000, 36);

        // The loader sits on its own object, outside the screen it controls, so it stays active
        // while the screen is off.
        var controller = new SceneObject("LoadingController");
        var loader = controller.AddComponent<loadingScreen>();
        loader.loadingScreenobj = go;
        loader.slider = bar;
        loader.Percentage = percent;
        menu.loadingScreen = go;
        menu.loadingScreenScript = loader;
        go.SetActive(false);
    }

    private static SceneObject BuildStartImage(SceneObject canvas)
    {
        var image = UiKit.Add<Image>(canvas.Transform, "LoadingImage");
        image.Stretch = Vector4.Zero;
        image.Sprite = MenuArt.SplashSprite;
        var go = image.SceneObject;
        UiKit.Label(go.Transform, "LoadingImageTitle", "FLYING CAR", 120, Palette.Gold, TextAlign.Center, 0.5f, 0.5f, 0, -150, 1000, 150);
        UiKit.Label(go.Transform, "LoadingImageSubtitle", "Drive. Take off. Save the city.", 36, Palette.Text, TextAlign.Center, 0.5f, 0.5f, 0, -50, 1000, 60);
        // Starts hidden, so nothing appears until the object returned here is activated.
        go.SetActive(false);
        return go;
    }
}
