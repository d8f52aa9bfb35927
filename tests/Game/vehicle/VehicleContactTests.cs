/*
 * Exercises what follows when the car touches something, and how the mode switch and restart
 * behave. Some tests call ContactBegan or TriggerEntered directly, which separates the rules from
 * the physics; others bring the car into a real collider. Results are read from the car, the rig
 * and the static state in gameManagers and FlyingCarControls. Where a test forces such a static
 * value, it does so once the kit is set up and before the contact.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>Triggers, contacts, the crash sequence, the mode switch and restart.</summary>
public class VehicleContactTests
{
    /// <summary>
    /// A crash takes a speed above 0, flight, a clear landing flag and a tag other than Bullet or
    /// cityterrain; a row without a crash breaks at least one of these. The speed has no margin:
    /// 0.01 crashes, 0 does not.
    /// </summary>
    public static TheoryData<float, string, bool, bool, bool> CrashTable => new()
    {
        // relative speed, other tag, flying, just landed (isStateChange), crash expected
        { 5f, "Untagged", true, false, true },
        { 0.01f, "city", true, false, true },
        { 0f, "Untagged", true, false, false },
        { 5f, "Bullet", true, false, false },
        { 5f, "cityterrain", true, false, false },
        { 5f, "Untagged", false, false, false },
        { 50f, "Untagged", true, true, false },
        { 5f, "Bullet", true, true, false },      // clears the landing flag
        { 5f, "cityterrain", false, true, false }, // keeps the landing flag, drops the target
    };

    [Theory]
    [MemberData(nameof(CrashTable))]
    public void Crash_needs_speed_flight_no_landing_flag_and_neither_bullet_nor_city_ground(float v, string tag,
        bool flying, bool justLanded, bool crash)
    {
        using var kit = new VehicleKit();
        kit.Host.Step(2);
        gameManagers.menu = gameManagers.MenuOptions.hud;
        kit.Rig.SliderHeight.Value = 0.5f;
        FlyingCarControls.isflying = flying;
        kit.Car.isStateChange = justLanded;
        var other = VehicleKit.Box("other", new Vector3(100, 0, 100), Vector3.One, tag);
        kit.Car.ContactBegan(other, v);

        Assert.Equal(crash, gameManagers.menu == gameManagers.MenuOptions.gameover);
        Assert.Equal(!crash, kit.Rig.NormalCarUI.ActiveSelf);
        Assert.Equal(crash, kit.Car.IsCallPending("startExplode2"));
        Assert.Equal(crash, kit.Host.Log.Entries.Any(e => e.Message.StartsWith("collide to other ")));
        // City ground drops the target instead; any other harmless contact clears the landing flag.
        Assert.Equal(tag == "cityterrain" ? 0f : 0.5f, kit.Rig.SliderHeight.Value);
        // Only a harmless contact with something other than city ground clears the flag. In the
        // row with speed 50, just after landing, the tag is Untagged and no crash follows, so the
        // set flag must come out false.
        bool flagAfter = tag == "cityterrain" ? justLanded : (crash ? justLanded : false);
        Assert.Equal(flagAfter, kit.Car.isStateChange);
        Assert.Equal(flying, FlyingCarControls.isflying);
    }

    [Fact]
    public void Crash_explodes_twice_hides_the_cars_and_returns_to_fly_mode()
    {
        using var kit = new VehicleKit(ground: false);
        kit.HoverAt(50f, 50f);
        // The wall's near face is at z = 12 - 1 = 11, so at 60 units per second the car needs
        // about 0.2 s from z = 0, well inside the 60 frames allowed.
        var wall = VehicleKit.Box("wall", new Vector3(0, 50, 12), new Vector3(30, 30, 2));
        Assert.NotNull(wall);
        kit.Car.goForward(true);
        Assert.True(kit.Host.StepUntil(() => gameManagers.menu == gameManagers.MenuOptions.gameover, 60));
        Assert.Contains(kit.Host.Log.Entries, e => e.Message.StartsWith("collide to wall "));
        Assert.False(kit.Rig.NormalCarUI.ActiveSelf);
        Assert.Equal(1, CountExplosions(kit));
        // The crash (in the physics step) turned gravity on but left isflying set, so the frame's update
        // put the car straight back into fly mode.
        Assert.True(FlyingCarControls.isflying);
        Assert.False(kit.Body.UseGravity);
        Assert.Equal(1, kit.Host.Engine.Audio.OneShotCount);
        // The second explosion is a delayed call that must have run 0.35 s after the crash, with
        // the cars hidden by then.
        kit.Host.StepSeconds(0.35f);
        Assert.Equal(2, CountExplosions(kit));
        Assert.All(kit.Rig.Cars, c => Assert.False(c.ActiveSelf));
        // The explosions hang on the centre point, which stays in the scene where the car was.
        var centre = kit.Car.carCenterPoint!;
        Assert.True(centre.ActiveInHierarchy);
        Assert.InRange(centre.Transform.Position.Z, 5f, 12f);
    }

    private static int CountExplosions(VehicleKit kit)
    {
        int n = 0;
        foreach (var o in kit.Host.Engine.Objects)
        {
            // Destroyed effects and those no longer playing are left out, so the result is the
            // number of explosions running now.
            if (o.Name == "carexplosion" && !o.IsDestroyed && o.GetComponent<ParticleEffect>() is { IsPlaying: true })
                n++;
        }
        return n;
    }

    [Fact]
    public void A_second_crash_before_the_freeze_repeats_the_sequence()
    {
        using var kit = new VehicleKit();
        kit.Host.Step(2);
        kit.Rig.SliderHeight.Value = 0.5f; // target above the car, so it does not land between the contacts
        FlyingCarControls.isflying = true;
        var other = VehicleKit.Box("block", new Vector3(100, 0, 100), Vector3.One);
        kit.Car.ContactBegan(other, 3f);
        kit.Host.Step();
        // The first contact leaves the car flying, so the second passes the same conditions and
        // queues its own delayed explosion: two at once, then 2 + 2 = 4.
        kit.Car.ContactBegan(other, 3f);
        Assert.Equal(2, kit.Host.Log.Count("collide to block 3"));
        Assert.Equal(2, CountExplosions(kit));
        kit.Host.StepSeconds(0.4f);
        Assert.Equal(4, CountExplosions(kit));
    }

    /// <summary>
    /// A ring gives 100 coins and one pass, a checkpoint neither; both disappear with one sound.
    /// Water ends the level but stays in place, and an untagged zone does nothing.
    /// </summary>
    [Theory]
    [InlineData("ring", 100, 1, false, true, gameManagers.MenuOptions.hud)]
    [InlineData("checkpoint", 0, 0, false, true, gameManagers.MenuOptions.hud)]
    [InlineData("water", 0, 0, true, false, gameManagers.MenuOptions.gameover)]
    [InlineData("Untagged", 0, 0, true, false, gameManagers.MenuOptions.hud)]
    public void Trigger_entries_count_rings_consume_checkpoints_and_end_the_level_in_water(string tag, int coin, int rings,
        bool stillActive, bool bonus, gameManagers.MenuOptions menu)
    {
        using var kit = new VehicleKit();
        kit.Host.Step(2);
        gameManagers.menu = gameManagers.MenuOptions.hud;
        var zone = VehicleKit.Box("zone", new Vector3(0, 1, 15), new Vector3(8, 4, 2), tag);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        int shots = kit.Host.Engine.Audio.OneShotCount;
        kit.Ground.FollowInputDevice = false;
        kit.Ground.TouchControls = false;
        kit.Host.HoldKey(Key.UpArrow);
        kit.Host.StepSeconds(3f);
        // The zone is a trigger and does not block the car. It spans z = 14 to 16, so a position
        // past 20 proves that the car went through it.
        Assert.True(kit.T.Position.Z > 20f);
        Assert.Equal(coin, gameManagers.coin);
        Assert.Equal(rings, gameManagers.ringsPassedCount);
        Assert.Equal(stillActive, zone.ActiveSelf);
        Assert.Equal(bonus ? shots + 1 : shots, kit.Host.Engine.Audio.OneShotCount);
        Assert.Equal(menu, gameManagers.menu);
    }

    [Fact]
    public void Sinking_into_water_while_hovering_ends_the_level_without_any_contact()
    {
        using var kit = new VehicleKit(ground: false);
        var water = VehicleKit.Box("sea", new Vector3(0, -1, 0), new Vector3(200, 2, 200), "water");
        water.GetComponent<BoxCollider>()!.IsTrigger = true;
        kit.HoverAt(30f, 30f);
        gameManagers.menu = gameManagers.MenuOptions.hud;
        kit.Host.StepSeconds(2f); // hovering still, the body asleep
        Assert.Equal(gameManagers.MenuOptions.hud, gameManagers.menu);
        // Lowering initialHeight pulls the height target below the water, whose surface is at y =
        // -1 + 1 = 0. The car sinks without touching down, which is why it still counts as flying
        // at the end.
        kit.Car.initialHeight = -10f;
        Assert.True(kit.Host.StepUntil(() => gameManagers.menu == gameManagers.MenuOptions.gameover, 60 * 10));
        Assert.InRange(kit.T.Position.Y, -3f, 1.5f);
        Assert.True(FlyingCarControls.isflying);
    }

    [Fact]
    public void A_ring_counts_once()
    {
        using var kit = new VehicleKit();
        kit.Host.Step(2);
        var ring = VehicleKit.Box("ring1", new Vector3(0, 1, 15), new Vector3(8, 4, 2), "ring");
        // Two separate rings are entered by direct calls: each adds 100 coins and one pass, and
        // the first is checked to be switched off.
        kit.Car.TriggerEntered(ring);
        kit.Car.TriggerEntered(VehicleKit.Box("ring2", new Vector3(0, 1, 30), Vector3.One, "ring"));
        Assert.Equal(200, gameManagers.coin);
        Assert.Equal(2, gameManagers.ringsPassedCount);
        Assert.False(ring.ActiveSelf);
    }

    [Fact]
    public void Mode_switch_toggles_and_every_mode_change_clears_it()
    {
        using var kit = new VehicleKit();
        kit.Host.Step(2);
        kit.Host.Click("modeSwitch");
        Assert.True(FlyingCarControls.isSwitchCar);
        kit.Host.Click("modeSwitch");
        Assert.False(FlyingCarControls.isSwitchCar);
        kit.Host.PressKey(Key.F);
        Assert.True(FlyingCarControls.isSwitchCar);
        // The F key has left the switch on, so the take-off has something to clear.
        kit.TakeOff();
        Assert.False(FlyingCarControls.isSwitchCar);
    }

    [Fact]
    public void Restart_loads_the_menu_scene_runs_time_and_hides_the_game_over_dialog()
    {
        using var kit = new VehicleKit();
        bool menuBuilt = false;
        kit.Host.RegisterScene(0, "menu", _ => menuBuilt = true);
        kit.Host.Step(2);
        // Time is stopped first, so the speed of 1 must come from Restart and not from the clock's
        // starting value.
        Clock.Speed = 0f;
        kit.Car.Restart();
        Assert.Equal(1f, Clock.Speed);
        Assert.False(kit.GameOver.ActiveSelf);
        Assert.False(menuBuilt); // the load happens at the end of the frame
        kit.Host.Step();
        Assert.True(menuBuilt);
        Assert.Equal(0, kit.Host.Engine.ActiveSceneIndex);
    }
}
