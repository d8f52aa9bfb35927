/*
 * Runs whole levels through `LevelSceneKit` and checks how enemies, weapons and HUD behave
 * together. A test builds a kit for one level, calls `Play` if it needs the level running, then
 * advances frames with `Host.Step` and reads the result from scene objects, the log or the
 * recorded GUI commands. Kills, coins, the menu and the city's health are static state on
 * `gameManagers` and `DamageManagercity`, so they are read without going through the kit. The
 * first class covers wiring and HUD, the second badly formed enemy plans, and the third a shooting
 * duel with a flying car.
 */
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The level scene's enemies as targets, and the combat parts of its HUD.</summary>
public class LevelCombatSceneTests
{
    /// <summary>
    /// Level 1 is left out: it is the one whose fire and weapon switch buttons are expected to be
    /// hidden further down.
    /// </summary>
    public static TheoryData<int> CombatLevels => new() { 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    /// <summary>
    /// Reads the scene as built, without `Play`, so everything checked here must be wired at
    /// construction and not by a first frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(CombatLevels))]
    public void Every_enemy_is_a_car_enemy_with_its_hit_box_hit_points_range_mark_and_named_labels(int level)
    {
        using var kit = new LevelSceneKit(level, p => p.SetInt("GameHelp", 1));
        var enemies = kit.Parts.Content.Enemies;
        // Comparing with the level table first matters, because the loop below would pass on a
        // list that is short or empty.
        Assert.Equal(LevelTable.Row(level)!.Cars, enemies.Count);
        foreach (var e in enemies)
        {
            var root = e.Root;
            Assert.Equal(DamageManager.CarEnemyTag, root.Tag);
            var box = root.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.False(box.IsTrigger);
            // The expected box comes from the enemy's kind, so the collider must agree with the
            // same function the radar test uses to find an enemy's centre.
            var (centre, size) = EnemyModels.HitBox(e.Plan.Kind);
            Assert.Equal(centre, box.Center);
            Assert.Equal(size, box.Size);
            var dm = root.GetComponent<DamageManager>()!;
            Assert.NotNull(dm.Effect);
            Assert.NotEmpty(dm.HitSound);
            Assert.NotNull(root.GetComponent<visibleInCamera>());

            // The range check never sits on the enemy car itself, whose tag the kill count reads.
            Assert.Null(root.GetComponent<DistanceCheck>());
            var range = root.Transform.Find(LevelEnemies.RadarMarkName)!.SceneObject.GetComponent<DistanceCheck>()!;
            Assert.Equal(LevelEnemies.SightRange, range.distance);
            Assert.Same(kit.Rig.Cars[0].Transform, range.playerCar1);
            Assert.Same(kit.Rig.Cars[3].Transform, range.playerCar4);

            var labels = root.Transform.Find(LevelEnemies.LabelPointName)!.SceneObject.GetComponent<clampposition>()!;
            Assert.Equal(e.Plan.Name, labels.nameGiven);
            Assert.NotNull(labels.sliderPrefab);
            Assert.NotNull(labels.Status);
            Assert.NotNull(labels.name);
            // Above the hit box, so the labels float over the enemy.
            Assert.True(labels.Transform.LocalPosition.Y > centre.Y + size.Y * 0.5f);
        }
        // Filters on the component's name, so other warnings do not fail this test.
        Assert.DoesNotContain(kit.Host.Log.Entries, x => x.Level >= LogLevel.Warning && x.Message.Contains("clampposition"));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    public void The_radar_shows_the_enemies_within_reach_and_the_city_bar_follows_the_city_health(int level, bool health)
    {
        using var kit = new LevelSceneKit(level, p => p.SetInt("GameHelp", 1));
        kit.Play();
        kit.Host.Step(3);
        var radar = SceneObject.FindFirstComponent<Radar>()!;
        Assert.True(radar.IsActiveAndEnabled);
        Assert.Same(kit.Parts.Panels.HUD.Transform, radar.Transform.Parent);
        Assert.Same(kit.Rig.Active.Transform, radar.centerObject);
        var car = kit.CarT.Position;
        // Works out the expected blips independently of the radar: the distance runs from the hit
        // box centre in world space, not from the root's origin, and an enemy not yet in play is
        // skipped.
        int near = kit.Parts.Content.Enemies.Count(e => e.Root.ActiveInHierarchy &&
            Vector3.Distance(e.Root.Transform.TransformPoint(EnemyModels.HitBox(e.Plan.Kind).Centre), car) <= LevelEnemies.SightRange);
        Assert.True(near > 0, "every level starts with an enemy on the radar");
        // One textured command is expected per near enemy although three frames have run, so
        // `Commands` must hold one frame's drawing and not pile up.
        int blips = kit.Host.Engine.Gui.Commands.Count(c => c.Kind == GuiCommandKind.Texture && c.Texture == RadarArt.Blip);
        Assert.Equal(near, blips);

        // The face lies on the screen, between the buttons of the left and right hands.
        var face = kit.Host.Engine.Gui.Commands.First(c => c.Texture == RadarArt.Face).Rect;
        Assert.True(face.X >= 0 && face.Y >= 0 && face.X + face.Width <= 1280 && face.Y + face.Height <= 720, $"{face}");
        foreach (var b in AllButtons())
            Assert.False(Overlap(face, b.ScreenRect), $"the radar covers '{b.Name}'");

        Assert.Equal(health, kit.Parts.Panels.HealthPanel.ActiveInHierarchy);
        // The bar is expected to follow on the next step at level 2 as well, where its panel is
        // hidden.
        DamageManagercity.HP = 260;
        kit.Host.Step();
        Assert.Equal(260f, kit.Parts.Panels.CityHealth.Value);
        Assert.Equal(400f, kit.Parts.Panels.CityHealth.MaxValue);
    }

    /// <summary>
    /// The filter is lazy: whether a button is active is decided while the caller enumerates, not
    /// when this returns.
    /// </summary>
    private static IEnumerable<Button> AllButtons()
    {
        var list = new List<Button>();
        SceneObject.FindComponents(list);
        return list.Where(b => b.IsActiveAndEnabled);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with `a` spanning
    /// x 0 to 10 and `b` starting at 10, `b.X &lt; a.X + a.Width` is 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    public void A_destroyed_enemy_counts_pays_500_coins_explodes_and_level_4s_second_car_then_appears(int level, int cars)
    {
        using var kit = new LevelSceneKit(level, p => p.SetInt("GameHelp", 1));
        kit.Play();
        var enemies = kit.Parts.Content.Enemies;
        bool chained = level == 4;
        // In level 4 the last enemy must start switched off; elsewhere it is active from the
        // start.
        Assert.Equal(!chained, enemies[^1].Root.ActiveSelf);

        for (int k = 0; k < cars; k++)
        {
            var root = enemies[k].Root;
            // On the second pass of level 4 this proves the chain: the car that was off at the
            // start is in play once the first is destroyed.
            Assert.True(root.ActiveInHierarchy, $"{enemies[k].Plan.Name} is in play");
            // Five hits of 20 make 100 damage, enough to destroy an enemy by the next step.
            for (int hit = 0; hit < 5; hit++)
                root.SendNamed("ApplyDamage", 20, Receiver.Optional);
            kit.Host.Step();
            Assert.True(root.IsDestroyed);
            Assert.Equal(k + 1, gameManagers.carsdestroycount);
            Assert.Equal((k + 1) * DamageManager.CoinsOnDestruction, gameManagers.coin);
            Assert.NotNull(SceneObject.Find("enemyexplosion"));
            // The HUD text is read one frame after the count itself. In level 4 it goes from "1/2"
            // to "2/2".
            kit.Host.Step();
            Assert.Equal($"{k + 1}/{cars}", kit.Gm.cardestroycounttext.Content);
        }
        Assert.DoesNotContain(kit.Host.Log.Entries, x => x.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(9, true)]
    public void The_weapon_switch_shows_with_the_fire_button_above_it_clear_of_every_other_button(int level, bool fire)
    {
        using var kit = new LevelSceneKit(level, p => p.SetInt("GameHelp", 1));
        kit.Play();
        var sw = kit.Parts.Panels.SwitchWeaponButton;
        Assert.Equal(fire, sw.IsActiveAndEnabled);
        Assert.Equal(fire, kit.Parts.Panels.FireButton.IsActiveAndEnabled);
        // With the buttons hidden there is no layout to compare.
        if (!fire)
            return;
        var r = sw.ScreenRect;
        // Screen y grows downwards, so the switch's bottom edge must not pass the fire button's
        // top edge.
        Assert.True(r.Y + r.Height <= kit.Parts.Panels.FireButton.ScreenRect.Y);
        foreach (var b in AllButtons())
        {
            // The switch is itself in the list and would overlap its own rectangle.
            if (b != sw)
                Assert.False(Overlap(r, b.ScreenRect), $"the weapon switch overlaps '{b.Name}'");
        }
    }
}

public class LevelCombatContentFaultTests
{
    /// <summary>
    /// Each row holds a label for failure messages, the flawed plan and a piece of the expected log
    /// text. The jet has a target area and the rotor flyer a three-point route, so each of those
    /// flyers has a single flaw.
    /// </summary>
    public static TheoryData<string, EnemyPlan, string> Faults => new()
    {
        { "a route of one point", new EnemyPlan(EnemyKind.StreetCar, "Lost 1", new[] { new Vector3(0, 14, 0) }, true, 9f, null), "route of 1 point" },
        { "no route at all", new EnemyPlan(EnemyKind.JetFlyer, "Lost 2", Array.Empty<Vector3>(), true, 14f, new Vector3(0, 28, 0)), "route of 0 point" },
        { "a flyer without a target area", new EnemyPlan(EnemyKind.RotorFlyer, "Lost 3",
            new[] { new Vector3(0, 100, 0), new Vector3(50, 100, 0), new Vector3(50, 100, 50) }, true, 14f, null), "no target area" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Flawed_enemy_content_is_reported_once_and_the_level_plays_on(string fault, EnemyPlan plan, string logged)
    {
        using var kit = new LevelSceneKit(5, p => p.SetInt("GameHelp", 1));
        var content = kit.Parts.Content;
        // The extra enemy is assembled by hand under the level's own cars object and wired before
        // `Play`, so it starts along with the level.
        var root = new SceneObject(plan.Name, content.CarsObject.Transform);
        root.Transform.Position = plan.Start;
        var model = EnemyModels.Build(plan.Kind, root.Transform);
        var bad = new LevelContent.PlacedEnemy(plan, root, model, null);
        LevelEnemies.WireEnemy(bad, kit.Rig);
        kit.Play();
        // The level's own first enemy serves as the control: it must still travel more than 10
        // units in the three seconds.
        var hawk = content.Enemies[0].Root.Transform;
        var from = hawk.Position;
        kit.Host.StepSeconds(3f);

        // Exactly one entry may match after many frames, so an error logged every frame would
        // fail.
        Assert.Single(kit.Host.Log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains(logged));
        Assert.DoesNotContain(kit.Host.Log.Entries, e => e.Message.Contains("Exception"));
        Assert.Equal(gameManagers.MenuOptions.hud, gameManagers.menu);
        Assert.True(Vector3.Distance(from, hawk.Position) > 10f, $"{fault}: the level's own flyer stopped");
        // The flawed enemy is still a target.
        for (int hit = 0; hit < 5; hit++)
            root.SendNamed("ApplyDamage", 20, Receiver.Optional);
        kit.Host.Step();
        Assert.True(root.IsDestroyed);
    }
}

public class LevelCombatShotTests
{
    [Fact]
    public void A_flyers_shells_strike_the_flying_player_car_without_crashing_it_and_the_city_loses_only_what_they_hit()
    {
        using var kit = new LevelSceneKit(5, p => p.SetInt("GameHelp", 1));
        kit.Play();
        var pilot = new Autopilot(new LevelMissionView(kit.Parts)) { HoverAt = 70f };
        // Waits at most 1200 frames, leaving early once the car flies within 0.3 of the hover
        // height. The pilot ticks before each step so that its input counts in that frame.
        for (int i = 0; i < 60 * 20 && !(FlyingCarControls.isflying && MathF.Abs(kit.CarT.Position.Y - 70f) < 0.3f); i++)
        {
            pilot.Tick();
            kit.Host.Step();
        }
        Assert.True(FlyingCarControls.isflying);

        // The hawk, halted 40 m ahead of the car at its height, facing it, its guns armed at once, fires for
        // four seconds (six shells or more at its rate).
        var hawk = kit.Parts.Content.Enemies[0].Root;
        // Both components are switched off before the hawk is placed, so that they do not move it
        // from the spot chosen below.
        hawk.GetComponent<RouteTween>()!.Enabled = false;
        hawk.GetComponent<enemycarfly>()!.Enabled = false;
        hawk.GetComponent<FirstAttack>()!.after = 0f;
        kit.Host.Step();
        Assert.True(hawk.GetComponent<FirstAttack>()!.Armed);
        var car = kit.CarT.Position;
        hawk.Transform.Position = car + kit.CarT.Forward * 40f;
        hawk.Transform.LookAt(car, Vector3.UnitY);
        var gun = hawk.GetComponentInChildren<WeaponController>()!;
        // Taken before the first shot, as the baseline for the final check that no shell damaged
        // the city.
        int city = DamageManagercity.HP;
        int fired = 0;
        for (int i = 0; i < 240; i++)
        {
            // Aimed at the car (the muzzle sits under the hawk's nose, off the line of its body).
            gun.Launchers[0].Transform.LookAt(kit.CarT.Position, Vector3.UnitY);
            // `Fire` is tried every frame, and only the calls that return true are counted as
            // shots.
            if (gun.Fire())
                fired++;
            pilot.Tick();
            kit.Host.Step();
        }
        // This minimum gives the next check its weight: firing lasts four seconds and a shell
        // flies for six, so six misses would all still be in flight, above the three allowed.
        Assert.True(fired >= 6, $"fired {fired}");
        // Each shell ended at the car, 40 m out, well inside its six-second flight.
        Assert.True(gun.Launchers[0].InFlight <= 3, $"{gun.Launchers[0].InFlight} shells flew past the car");
        Assert.Equal(gameManagers.MenuOptions.hud, gameManagers.menu);
        Assert.True(FlyingCarControls.isflying);
        Assert.True(kit.Car.SceneObject.ActiveSelf);
        // The car took the shells that met it: none of them went on into a building.
        Assert.Equal(city, DamageManagercity.HP);
    }
}
