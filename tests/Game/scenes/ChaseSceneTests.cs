/*
 * Checks the chase scene as built and as played: what each of the ten chases contains, how its
 * enemies differ, and how passing a ring, crashing or landing in the sea changes the game. Each
 * test builds a ChaseSceneKit already past its briefing, then steps the host or calls the car's
 * contact methods directly. Two controllers with nearly the same name appear: gameManager holds
 * the state of chases and gameManagers that of levels, and several tests check that a chase
 * changes only the first.
 */
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class ChaseSceneTests
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= 10; n++)
            d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_holds_the_enemies_and_rings_its_targets_ask_for_and_plays_from_its_briefing(int level)
    {
        using var k = new ChaseSceneKit(level);
        var t = gameManager.Targets[level - 1];
        Assert.Equal(t.Cars, k.Of(ChaseKind.Car).Count());
        Assert.Equal(t.Helis, k.Of(ChaseKind.Helicopter).Count());
        Assert.Equal(t.Tanks, k.Of(ChaseKind.Tank).Count());
        Assert.Equal(t.Rings, k.Parts.Rings.Count);
        Assert.All(k.Parts.Rings, r => Assert.Equal("ring", r.Tag));
        Assert.Equal(gameManager.MenuOptions.hud, gameManager.menu);
        Assert.True(k.Parts.Panels.HUD.ActiveSelf);
        Assert.DoesNotContain(k.Host.Log.Entries, e => e.Level == LogLevel.Error);
        // The street enemies keep to streets on land, the flyers over the roofs.
        foreach (var e in k.Parts.Enemies)
        {
            Assert.Equal(ChaseTarget.EnemyTag, e.SceneObject.Tag);
            // The land rule holds for flyers as well, at each point of the route; only flyers must
            // also stay more than 60 above the ground.
            foreach (var p in e.route)
            {
                Assert.True(CityLayout.IsLand(p.X, p.Z), $"{e.Name} leaves the land at {p}");
                if (e.flies)
                    Assert.True(p.Y > CityLayout.GroundY + 60f);
            }
        }
    }

    [Fact]
    public void Each_kind_has_a_model_of_its_own_and_a_mark_of_its_own_on_the_radar()
    {
        using var k = new ChaseSceneKit(10);
        // The model hangs under the enemy as a child and is known by the "enemy_" start of its
        // name; First throws if an enemy has none.
        string ModelOf(ChaseTarget e) => e.Transform.Children.First(c => c.SceneObject.Name.StartsWith("enemy_", StringComparison.Ordinal)).SceneObject.Name;
        Assert.All(k.Of(ChaseKind.Helicopter), e => Assert.Equal(EnemyModels.NameOf(EnemyKind.Helicopter), ModelOf(e)));
        Assert.All(k.Of(ChaseKind.Tank), e => Assert.Equal(EnemyModels.NameOf(EnemyKind.Tank), ModelOf(e)));
        // Contains rather than All, because some of the cars fly, as the next check shows, and
        // need not use the street car's model.
        Assert.Contains(k.Of(ChaseKind.Car), e => ModelOf(e) == EnemyModels.NameOf(EnemyKind.StreetCar));
        Assert.Contains(k.Of(ChaseKind.Car), e => e.flies);
        var marks = new[] { ChaseKind.Car, ChaseKind.Helicopter, ChaseKind.Tank }.Select(ChaseArt.MarkOf).Append(ChaseArt.RingMark);
        Assert.Equal(4, marks.Distinct().Count());
        // The radar draws the face and one mark per enemy and ring in range.
        k.Host.Step(2);
        // Chase 10 has three tanks and the radar draws only those in range, so one to three marks
        // are right. None would mean that tanks are not drawn, and more than three that one is
        // drawn twice.
        var drawn = k.Host.Engine.Gui.Commands.Count(c => c.Texture == ChaseArt.MarkOf(ChaseKind.Tank));
        Assert.InRange(drawn, 1, 3);
    }

    [Fact]
    public void Tanks_take_more_hits_than_cars()
    {
        using var k = new ChaseSceneKit(5);
        Assert.True(k.Of(ChaseKind.Tank).First().GetComponent<DamageManager>()!.HP > k.Of(ChaseKind.Car).First().GetComponent<DamageManager>()!.HP);
        var tank = k.Of(ChaseKind.Tank).First().GetComponent<RouteMover>()!;
        var car = k.Of(ChaseKind.Car).First().GetComponent<RouteMover>()!;
        Assert.True(tank.Speed < car.Speed);
    }

    [Fact]
    public void A_ring_counts_for_the_chase_and_not_for_the_level()
    {
        using var k = new ChaseSceneKit(2);
        // Calling the trigger directly spares flying the car to the ring; the next frame brings
        // the counter text up to date.
        k.Car.TriggerEntered(k.Parts.Rings[0]);
        k.Host.Step();
        Assert.Equal(1, gameManager.ringsPassedCount);
        Assert.Equal(0, gameManagers.ringsPassedCount);
        Assert.Equal(0, gameManagers.coin);
        Assert.False(k.Parts.Rings[0].ActiveSelf);
        Assert.Equal("1/2", k.Parts.Controller.ringsPassedCountText.Content);
    }

    [Fact]
    public void A_crash_in_flight_ends_the_chase_and_leaves_the_level_controller_alone()
    {
        using var k = new ChaseSceneKit(5);
        // The flag is set by hand so that the contact below counts as a crash in flight though the
        // car has not taken off.
        FlyingCarControls.isflying = true;
        k.Car.ContactBegan(k.Parts.City.Buildings[0], 12f);
        Assert.Equal(gameManager.MenuOptions.gameover, gameManager.menu);
        // The level controller never started a mission here, so its menu must still be at its
        // starting value and no cause of loss may be recorded.
        Assert.Equal(gameManagers.MenuOptions.onStart, gameManagers.menu);
        Assert.Equal(LossCause.None, MissionEnd.cause);
        k.Host.StepSeconds(2.1f);
        Assert.True(k.Parts.Panels.GameOverDialog.ActiveSelf);
    }

    [Fact]
    public void Driving_into_the_sea_ends_the_chase_with_the_game_over_panel_2_s_later()
    {
        using var k = new ChaseSceneKit(3);
        // Over the harbour bay, a little above the water.
        k.Rig.Place(new Vector3(750f, 4f, -700f), 0f);
        // The car is left to fall, with at most 300 frames, or 5 s, to reach the water.
        Assert.True(k.Host.StepUntil(() => gameManager.menu == gameManager.MenuOptions.gameover, 300));
        Assert.Equal(gameManagers.MenuOptions.onStart, gameManagers.menu);
        k.Host.Step();
        Assert.False(k.Parts.Panels.HUD.ActiveSelf);
        // With the single frame above, this comes to about 1.92 s after the loss, just short of
        // the panel's 2 s; the next 0.2 s brings it to about 2.12 s, just past it.
        k.Host.StepSeconds(1.9f);
        Assert.False(k.Parts.Panels.GameOverDialog.ActiveSelf);
        k.Host.StepSeconds(0.2f);
        Assert.True(k.Parts.Panels.GameOverDialog.ActiveSelf);
        Assert.Equal(0f, Clock.Speed);
    }
}
