using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// What the desktop adds to the game's scenes: the keys for the height slider, the mode switch and the guns,
/// the settings dialog's desktop pages, and the HUD's following of the UI scale. Installed once per engine, it binds every scene as it loads (and the
/// one loaded already); the program, the tests, the benchmarks and the autopilots' hosts all install it so.
/// </summary>
public static class DesktopBindings
{
    // Names the player car's rig gives its flight widgets.
    private const string ModeSwitchName = "modeSwitch";

    // The mission screens' HUD, which grows with the player's UI scale.
    private const string HudName = "HUD";

    private sealed class Installed
    {
        public bool Done;
    }

    /// <summary>Binds the keys and rows into every scene <paramref name="engine"/> loads from now on, and the current one.</summary>
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var installed = engine.Service<Installed>();
        if (installed.Done)
            return;
        installed.Done = true;
        engine.SceneLoaded += _ => Bind(engine);
        if (engine.ActiveSceneIndex >= 0)
            Bind(engine);
    }

    private static void Bind(GameEngine engine)
    {
        var current = GameEngine.HasCurrent ? GameEngine.Current : null;
        engine.MakeCurrent();
        try
        {
            var objects = engine.Objects.ToArray();
            foreach (var obj in objects)
            {
                if (obj.IsDestroyed)
                    continue;
                if (obj.GetComponent<GunHanddle>() is { } gun && obj.GetComponent<DesktopGunKeys>() is null)
                    obj.AddComponent<DesktopGunKeys>().gun = gun;
                if (obj.GetComponent<FlyingCarControls>() is { sliderHeight: { } slider })
                    BindSlider(slider);
                if (obj.Name == MenuDesktopSettings.CardName && obj.GetComponent<MenuDesktopSettings>() is null)
                    MenuDesktopSettings.Build(obj);
                if (obj.GetComponent<MissionBriefing>() is { } briefing && obj.GetComponent<LineOrder>() is null)
                {
                    // The briefing's and the pause panel's English and Chinese lines, in the player's order.
                    obj.AddComponent<LineOrder>().Set(briefing.startEnglish, briefing.missionText);
                    obj.AddComponent<LineOrder>().Set(briefing.pauseEnglish, briefing.pauseMission);
                }
                if (obj.Name == HudName && obj.Transform.Parent?.SceneObject.GetComponent<Canvas>() is not null &&
                    obj.GetComponent<UiScaleFollower>() is null)
                    obj.AddComponent<UiScaleFollower>();
            }
        }
        finally
        {
            current?.MakeCurrent();
        }
    }

    /// <summary>One set of slider keys per height slider, on the canvas that holds it (active in both modes).</summary>
    private static void BindSlider(Slider slider)
    {
        var canvas = slider.GetComponentInParent<Canvas>();
        if (canvas is null)
            return;
        var holder = canvas.SceneObject;
        var existing = new List<DesktopCarKeys>();
        holder.GetComponents(existing);
        foreach (var k in existing)
            if (k.sliderHeight == slider)
                return;
        var keys = holder.AddComponent<DesktopCarKeys>();
        keys.sliderHeight = slider;
        keys.modeSwitch = ModeSwitchBeside(slider);
    }

    private static Button? ModeSwitchBeside(Slider slider)
    {
        var parent = slider.Transform.Parent;
        if (parent is null)
            return null;
        foreach (var child in parent.Children)
            if (child.SceneObject.Name == ModeSwitchName && child.SceneObject.GetComponent<Button>() is { } button)
                return button;
        return null;
    }
}
