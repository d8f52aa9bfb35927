using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The help panel's two pages, the rules and the desktop's controls: one shows at a time, and the page last
/// shown is the one the panel opens on next time.
/// </summary>
public class MenuHelpPages : Component
{
    // ----- set in the scene -----
    public SceneObject rules = null!;
    public SceneObject controls = null!;

    public void ShowControls()
    {
        rules.SetActive(false);
        controls.SetActive(true);
    }

    public void ShowRules()
    {
        controls.SetActive(false);
        rules.SetActive(true);
    }
}
