using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class LevelSceneHelpTests
{
    // The keys a player holds while reading: steering, driving, climbing. While the slide shows the car takes
    // none of them; once it goes, the same held keys drive it off.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Held_keys_move_nothing_while_a_help_slide_shows(int level)
    {
        using var kit = new LevelSceneKit(level, p => p.SetInt("GameHelp", 0));
        kit.Play();
        Assert.Contains(HelpSlides(kit), s => s.ActiveInHierarchy);
        var position = kit.CarT.Position;
        var rotation = kit.CarT.Rotation;
        float slider = kit.Rig.SliderHeight.Value;

        foreach (var key in new[] { Key.LeftArrow, Key.UpArrow, Key.W })
            kit.Host.HoldKey(key);
        kit.Host.Step(120);
        // Nor does a finger on the car's height slider or its pedals.
        kit.Host.Drag(kit.Rig.SliderHeight.SceneObject.Name, kit.Rig.SliderHeight.MaxValue);
        kit.Host.Press(kit.Rig.DriveButtons.Gas!.SceneObject.Name);
        kit.Host.Step(30);
        kit.Host.Release(kit.Rig.DriveButtons.Gas!.SceneObject.Name);
        Assert.Equal(position, kit.CarT.Position);
        Assert.Equal(rotation, kit.CarT.Rotation);
        Assert.Equal(slider, kit.Rig.SliderHeight.Value);
        Assert.Equal("0:0.00", kit.Gm.timerText.Content);

        int showing = HelpSlides(kit).ToList().FindIndex(s => s.ActiveInHierarchy);
        kit.Host.Click(LevelPanels.HelpSkipButton(showing + 1));
        kit.Host.Step(60);
        Assert.NotEqual(position, kit.CarT.Position);
        Assert.NotEqual(slider, kit.Rig.SliderHeight.Value);
        Assert.Equal("0:1.00", kit.Gm.timerText.Content);
    }

    private static IReadOnlyList<SceneObject> HelpSlides(LevelSceneKit kit) => kit.Parts.Panels.HelpSlides;
}
