using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The touch buttons give way to the keys: a key (a gamepad's buttons reach the game as keys) hides them and
/// the key line says how to bring them back; the first touch or click does.
/// </summary>
public class TouchButtonsTests
{
    [Theory]
    [InlineData(Key.UpArrow, "button", true)]
    [InlineData(Key.W, "button", true)]
    [InlineData(Key.X, "button", true)]
    [InlineData(Key.Space, "tilt", true)]
    [InlineData(Key.F11, "button", false)] // full screen is not playing with the keys
    public void A_key_hides_the_touch_buttons_and_a_touch_brings_them_back(Key key, string control, bool hides)
    {
        using var kit = new LevelSceneKit(2, p =>
        {
            p.SetInt("GameHelp", 1);
            p.SetString("control", control);
        });
        kit.Play();
        kit.Host.Step();
        Widget[] buttons = { kit.Rig.FlyForward, kit.Rig.FlyLeft, kit.Rig.DriveButtons.Gas!, kit.Parts.Panels.FireButton, kit.Parts.Panels.SwitchWeaponButton };
        Widget[] kept = { kit.Rig.SliderHeight, kit.Rig.ModeSwitch }; // the keys work these: W / S and F
        bool Drawn(Widget w) => kit.Host.Engine.Ui.CollectDrawOrder().Contains(w);
        Assert.All(buttons.Concat(kept), w => Assert.True(Drawn(w), w.SceneObject.Name));
        var fire = kit.Parts.Panels.FireButton.SceneObject;

        kit.Host.PressKey(key);
        kit.Host.Step();
        Assert.All(buttons, w => Assert.Equal(!hides, Drawn(w)));
        Assert.All(kept, w => Assert.True(Drawn(w), w.SceneObject.Name));
        Assert.True(fire.ActiveSelf, "the level's own switch of the fire button stays");
        if (hides)
        {
            // Hidden, they take no touch either, and the keys still work the slider.
            var hit = kit.Host.Engine.Ui.HitTest(kit.Rig.FlyForward.ScreenRect.Center);
            Assert.False(hit != null && hit.Transform.IsChildOf(kit.Rig.FlyForward.Transform), "a hidden button takes a touch");
            float before = kit.Rig.SliderHeight.Value;
            kit.Host.HoldKey(Key.W);
            kit.Host.Step(10);
            kit.Host.ReleaseKey(Key.W);
            Assert.True(kit.Rig.SliderHeight.Value > before);
        }
        var line = kit.Host.Find(control == "tilt" ? "steeringHintText" : LevelPanels.KeysHintName + "Text").GetComponent<Text>()!;
        Assert.Equal(hides, line.Content.Contains("Click", StringComparison.Ordinal) && line.Content.Contains("show", StringComparison.Ordinal));
        if (!hides)
            return;

        // A press anywhere on the screen, even where no button is.
        kit.Host.Engine.Input.SetPointer(7, new Vector2(640f, 400f), true);
        kit.Host.Step();
        kit.Host.Engine.Input.SetPointer(7, new Vector2(640f, 400f), false);
        kit.Host.Step();
        Assert.All(buttons, w => Assert.True(Drawn(w), w.SceneObject.Name));
        Assert.DoesNotContain("show", line.Content, StringComparison.Ordinal);
    }
}
