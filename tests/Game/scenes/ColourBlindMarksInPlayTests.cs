/*
 * Turns the colour-blind setting on in a running chase or level and checks the very next frame, on
 * the radars and on the objective marker. The radar tests count the draw commands that use a given
 * picture, while the marker test compares the sprite on its image. The chase radar and marker
 * tests then turn the setting off again and expect the plain marks back.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>Switching colour-blind-safe marks on and off in play changes the marks drawn from the next frame.</summary>
public class ColourBlindMarksInPlayTests
{
    private static int Drawn(HeadlessHost host, Texture2D picture) => host.Engine.Gui.Commands.Count(c => c.Texture == picture);

    [Fact]
    public void The_chase_radar_draws_each_kind_in_its_own_shape_while_the_setting_is_on()
    {
        using var k = new ChaseSceneKit(10);
        var settings = PlayerSettings.Of(k.Host.Engine);
        k.Host.Step(2);
        // The count with plain marks is the measure for the rest: the safe marks must replace them
        // one for one, with no plain mark left over.
        int tanks = Drawn(k.Host, ChaseArt.MarkOf(ChaseKind.Tank));
        Assert.True(tanks > 0);

        settings.Set(Settings.ColourBlindMarks, 1);
        k.Host.Step();
        Assert.Equal(tanks, Drawn(k.Host, SafeMarks.RadarEnemy(ChaseKind.Tank)));
        Assert.Equal(0, Drawn(k.Host, ChaseArt.MarkOf(ChaseKind.Tank)));
        Assert.True(Drawn(k.Host, SafeMarks.RadarRing) > 0);

        settings.Set(Settings.ColourBlindMarks, 0);
        k.Host.Step();
        Assert.Equal(tanks, Drawn(k.Host, ChaseArt.MarkOf(ChaseKind.Tank)));
        Assert.Equal(0, Drawn(k.Host, SafeMarks.RadarEnemy(ChaseKind.Tank)));
    }

    [Fact]
    public void The_level_radar_draws_its_enemies_as_the_safe_car_mark_while_the_setting_is_on()
    {
        using var kit = new LevelSceneKit(2, p => p.SetInt("GameHelp", 1));
        kit.Play();
        kit.Host.Step(3);
        int blips = Drawn(kit.Host, RadarArt.Blip);
        Assert.True(blips > 0, "the level starts with an enemy on the radar");

        PlayerSettings.Of(kit.Host.Engine).Set(Settings.ColourBlindMarks, 1);
        kit.Host.Step();
        // Compared as a pair, so a failure shows both counts at once: no plain blips, and as many
        // safe marks as there were blips.
        Assert.Equal((0, blips), (Drawn(kit.Host, RadarArt.Blip), Drawn(kit.Host, SafeMarks.RadarEnemy(ChaseKind.Car))));
    }

    [Fact]
    public void The_objective_marker_takes_the_shape_of_its_target_while_the_setting_is_on()
    {
        using var kit = new LevelSceneKit(1, p => p.SetInt("GameHelp", 1));
        kit.Play();
        var start = kit.CarT.Position;
        // Lifted to a height of 34 with gravity off, the car stays up with the ring in view, so
        // the marker is on screen when its sprite is read.
        kit.Rig.Place(new Vector3(start.X, 34f, start.Z), kit.CarT.EulerAngles.Y);
        kit.Body.UseGravity = false;
        kit.Host.Step();
        var marker = kit.Parts.Panels.Marker;
        var image = kit.Host.Find(LevelPanels.ObjectiveMarkerName).GetComponent<Image>()!;
        Assert.Equal(ObjectiveKind.Ring, marker.Kind);
        Assert.False(marker.OffScreen);
        // Kept to show that turning the setting off restores this same sprite.
        var plain = image.Sprite;

        var settings = PlayerSettings.Of(kit.Host.Engine);
        settings.Set(Settings.ColourBlindMarks, 1);
        kit.Host.Step();
        Assert.Same(SafeMarks.Objective(ObjectiveKind.Ring), image.Sprite);

        settings.Set(Settings.ColourBlindMarks, 0);
        kit.Host.Step();
        Assert.Same(plain, image.Sprite);
    }
}
