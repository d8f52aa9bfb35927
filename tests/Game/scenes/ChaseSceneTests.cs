using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The real chase scene on a headless host at 60 frames a second, with its own data folder.</summary>
internal sealed class ChaseSceneKit : IDisposable
{
    private readonly string dir;

    public ChaseSceneKit(int level, bool withMenu = false)
    {
        ClassWideState.ResetAll();
        dir = Path.Combine(Path.GetTempPath(), "flyingcar-chase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        Host.Engine.MakeCurrent();
        Android = DesktopAndroidHost.Install(Host.Engine, dir);
        if (withMenu)
            MenuScene.Register(Host.Engine);
        else
            Host.RegisterScene(0, "MainMenu", _ => new SceneObject("MenuRoot"));
        LevelScene.Register(Host.Engine);
        Chase = ChaseScene.Register(Host.Engine);
        if (level > 0)
        {
            mainmenu.levelSelected = level;
            Host.Load(ChaseScene.BuildIndex);
            Host.Step();
        }
    }

    public HeadlessHost Host { get; }
    public DesktopAndroidHost Android { get; }
    public BuiltScene<ChaseScene.Parts> Chase { get; }
    public ChaseScene.Parts Parts => Chase.Parts!;
    public PlayerCarRig Rig => Parts.Cars;
    public FlyingCarControls Car => Rig.Active;
    public PreferenceStore Prefs => Host.Engine.Prefs;

    public IEnumerable<ChaseTarget> Of(ChaseKind kind) => Parts.Enemies.Where(e => e.kind == kind);

    public void Dispose()
    {
        Host.Dispose();
        ClassWideState.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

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
    public void Each_level_holds_the_enemies_and_rings_its_targets_ask_for_and_plays_at_once(int level)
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
        string ModelOf(ChaseTarget e) => e.Transform.Children.First(c => c.SceneObject.Name.StartsWith("enemy_", StringComparison.Ordinal)).SceneObject.Name;
        Assert.All(k.Of(ChaseKind.Helicopter), e => Assert.Equal(EnemyModels.NameOf(EnemyKind.Helicopter), ModelOf(e)));
        Assert.All(k.Of(ChaseKind.Tank), e => Assert.Equal(EnemyModels.NameOf(EnemyKind.Tank), ModelOf(e)));
        Assert.Contains(k.Of(ChaseKind.Car), e => ModelOf(e) == EnemyModels.NameOf(EnemyKind.StreetCar));
        Assert.Contains(k.Of(ChaseKind.Car), e => e.flies);
        var marks = new[] { ChaseKind.Car, ChaseKind.Helicopter, ChaseKind.Tank }.Select(ChaseArt.MarkOf).Append(ChaseArt.RingMark);
        Assert.Equal(4, marks.Distinct().Count());
        // The radar draws the face and one mark per enemy and ring in range.
        k.Host.Step(2);
        var drawn = k.Host.Engine.Gui.Commands.Count(c => c.Texture == ChaseArt.MarkOf(ChaseKind.Tank));
        Assert.InRange(drawn, 1, 3);
    }

    public enum Kill { Car, Helicopter, Tank }

    [Theory]
    [InlineData(ChaseKind.Car)]
    [InlineData(ChaseKind.Helicopter)]
    [InlineData(ChaseKind.Tank)]
    public void A_destroyed_enemy_counts_once_for_its_kind_and_never_for_the_level(ChaseKind kind)
    {
        using var k = new ChaseSceneKit(8);
        var e = k.Of(kind).First();
        var dm = e.GetComponent<DamageManager>()!;
        for (int i = 0; i < 20; i++)
            e.SceneObject.SendNamed("ApplyDamage", (object)50, Receiver.Required);
        k.Host.Step();
        Assert.True(e.IsDestroyed);
        Assert.Equal(kind == ChaseKind.Car ? 1 : 0, gameManager.carsDestroyCount);
        Assert.Equal(kind == ChaseKind.Helicopter ? 1 : 0, gameManager.helisDestroyCount);
        Assert.Equal(kind == ChaseKind.Tank ? 1 : 0, gameManager.tanksDestroyCount);
        Assert.Equal(0, gameManagers.carsdestroycount);
        Assert.Equal(0, gameManagers.coin);
        Assert.Equal("1/3", (kind switch
        {
            ChaseKind.Car => k.Parts.Controller.carsHitCountText,
            ChaseKind.Helicopter => k.Parts.Controller.helisHitCountText,
            _ => k.Parts.Controller.tanksHitCountText,
        }).Content);
        _ = dm;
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
        k.Car.TriggerEntered(k.Parts.Rings[0]);
        k.Host.Step();
        Assert.Equal(1, gameManager.ringsPassedCount);
        Assert.Equal(0, gameManagers.ringsPassedCount);
        Assert.Equal(0, gameManagers.coin);
        Assert.False(k.Parts.Rings[0].ActiveSelf);
        Assert.Equal("1/2", k.Parts.Controller.ringsPassedCountText.Content);
    }

    [Fact]
    public void A_tank_turns_its_turret_on_the_player_when_near_and_fires()
    {
        using var k = new ChaseSceneKit(4);
        var tank = k.Of(ChaseKind.Tank).First();
        var aim = tank.GetComponent<ChaseTurret>()!;
        k.Host.Step(30);
        Assert.Equal(0f, aim.yaw, 1);
        // Park the car beside the tank, to its right.
        tank.GetComponent<RouteMover>()!.Enabled = false;
        tank.GetComponent<RouteTween>()!.Enabled = false;
        var right = tank.Transform.Position + tank.Transform.Right * 30f;
        k.Rig.Place(right, 0f);
        k.Host.Step(120);
        Assert.True(tank.GetComponent<EnemyAI>()!.isChasing);
        Assert.InRange(aim.yaw, 80f, 100f);
        Assert.True(aim.gun!.Current!.ShotsFired > 0);
        // The turret itself is turned by that yaw on the hull, about the hull's up axis alone.
        var turned = aim.turret!.LocalRotation;
        var expected = Transform.FromEuler(0f, aim.yaw, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.999999f, $"turret at {turned}, yaw {aim.yaw}");
        Assert.Equal(aim.yaw, aim.turret.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_crash_in_flight_ends_the_chase_and_leaves_the_level_controller_alone()
    {
        using var k = new ChaseSceneKit(5);
        FlyingCarControls.isflying = true;
        k.Car.ContactBegan(k.Parts.City.Buildings[0], 12f);
        Assert.Equal(gameManager.MenuOptions.gameover, gameManager.menu);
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
        Assert.True(k.Host.StepUntil(() => gameManager.menu == gameManager.MenuOptions.gameover, 300));
        Assert.Equal(gameManagers.MenuOptions.onStart, gameManagers.menu);
        k.Host.Step();
        Assert.False(k.Parts.Panels.HUD.ActiveSelf);
        k.Host.StepSeconds(1.9f);
        Assert.False(k.Parts.Panels.GameOverDialog.ActiveSelf);
        k.Host.StepSeconds(0.2f);
        Assert.True(k.Parts.Panels.GameOverDialog.ActiveSelf);
        Assert.Equal(0f, Clock.Speed);
    }
}
