using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The gun sight: the reticle sits where the shots go (led onto the marked enemy or straight on), the hit
/// marker follows a hit, and the sight shows in play on levels with guns.
/// </summary>
public class GunSightTests
{
    private sealed class Range
    {
        public GunHanddle Gun = null!;
        public GunSight Sight = null!;
        public Camera Camera = null!;
        public MarkedTarget Marked = new();
        public SceneObject? Enemy;
    }

    /// <summary>
    /// A car at the origin facing +z with the player's gun, a camera behind and above it as the missions set
    /// theirs, and the sight; <paramref name="enemy"/> places a marked enemy if not null.
    /// </summary>
    private static OpponentKit Build(Range r, Vector3? enemy, Vector3 enemyVelocity = default)
    {
        return new OpponentKit(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            r.Camera = cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, MissionScene.ChaseHeight, -MissionScene.ChaseDistance);
            cam.Transform.LookAt(new Vector3(0f, MissionScene.ChaseLookHeight, MissionScene.ChaseLookAhead));

            var car = new SceneObject("Interceptor car") { Tag = "playercar" };
            car.AddComponent<PhysicsBody>().UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
            GunRigs.PlayerGun(car.Transform, MissionScene.PlayerMuzzle).AimTarget = r.Marked;
            r.Gun = car.AddComponent<GunHanddle>();
            r.Sight = new SceneObject("sight").AddComponent<GunSight>();
            r.Sight.guns = new[] { r.Gun };

            if (enemy is { } at)
            {
                var e = new SceneObject("enemy") { Tag = "CarEnemy" };
                e.Transform.Position = at;
                e.AddComponent<BoxCollider>().Size = new Vector3(3f);
                e.AddComponent<DamageCounter>();
                if (enemyVelocity != Vector3.Zero)
                {
                    var mover = e.AddComponent<RouteMover>();
                    mover.Speed = enemyVelocity.Length();
                    mover.Points.Add(at);
                    mover.Points.Add(at + enemyVelocity * 100f);
                }
                r.Marked.AimTarget = r.Enemy = e;
            }
        });
    }

    public static TheoryData<string, Vector3?, Vector3, bool> Aims => new()
    {
        { "nothing to aim at", null, Vector3.Zero, false },
        { "a standing enemy 9 degrees right and below", new Vector3(16f, -12f, 100f), Vector3.Zero, true },
        { "an enemy crossing at 25", new Vector3(-10f, 8f, 120f), new Vector3(25f, 0f, 0f), true },
        { "an enemy 25 degrees off", new Vector3(60f, 0f, 120f), Vector3.Zero, false },
    };

    // The shot is followed until it is as far from the muzzle as the reticle's point: seen from the camera it is
    // then under the reticle.
    [Theory]
    [MemberData(nameof(Aims))]
    public void The_reticle_sits_where_the_shot_goes(string what, Vector3? enemy, Vector3 velocity, bool onTarget)
    {
        var r = new Range();
        using var kit = Build(r, enemy, velocity);
        kit.Host.Step(2);
        Assert.True(r.Sight.Shown, what);
        Assert.Equal(onTarget, r.Sight.OnTarget);
        var reticle = r.Sight.ScreenPoint;
        var launcher = r.Gun.weapon!.Current!;
        var muzzle = launcher.Transform.Position;
        float reach = Vector3.Distance(muzzle, r.Sight.AimPoint);

        r.Gun.repeatfire(true);
        kit.Host.Step();
        r.Gun.repeatfire(false);
        var shell = kit.Engine.FindAllWithTag(GunRigs.ProjectileTag).Single(p => p.ActiveInHierarchy);
        var last = shell.Transform.Position;
        while (shell.ActiveInHierarchy && Vector3.Distance(muzzle, shell.Transform.Position) < reach)
        {
            last = shell.Transform.Position;
            kit.Host.Step();
        }
        if (shell.ActiveInHierarchy)
            last = shell.Transform.Position;
        var v = r.Camera.WorldToViewportPoint(last);
        var seen = new Vector2(v.X * kit.Engine.Ui.ScreenWidth, (1f - v.Y) * kit.Engine.Ui.ScreenHeight);
        // Within a shell's step at that range, a few pixels on a 720-line screen.
        Assert.True(Vector2.Distance(seen, reticle) < 6f, $"{what}: the shell shows at {seen}, the reticle at {reticle}");
        if (onTarget)
            Assert.True(r.Enemy!.GetComponent<DamageCounter>()!.Total > 0, $"{what}: the led shot missed");
    }

    [Fact]
    public void The_reticle_is_drawn_locked_over_the_marked_enemy_and_a_hit_shows_the_marker_for_a_moment()
    {
        var r = new Range();
        using var kit = Build(r, new Vector3(5f, -3f, 90f));
        kit.Host.Step(2);
        int Drawn(string texture) => kit.Engine.Gui.Commands.Count(c => c.Texture?.Name == texture);
        Assert.Equal((1, 0, 0), (Drawn("gun sight locked"), Drawn("gun sight"), Drawn("hit marker")));

        r.Gun.repeatfire(true);
        kit.Host.Step();
        r.Gun.repeatfire(false);
        Assert.True(kit.Host.StepUntil(() => r.Sight.HitShowing, 100), "no hit marker");
        Assert.Equal(20, r.Enemy!.GetComponent<DamageCounter>()!.Total);
        Assert.Equal(1, Drawn("hit marker"));
        kit.Host.StepSeconds(GunSight.HitMarkerSeconds + 0.1f);
        Assert.Equal(0, Drawn("hit marker"));

        r.Marked.AimTarget = null;
        r.Enemy.Transform.Position = new Vector3(80f, 0f, 90f); // far off the nose: nothing to lead
        kit.Host.Step();
        Assert.Equal((0, 1), (Drawn("gun sight locked"), Drawn("gun sight")));
    }

    [Fact]
    public void Aiming_and_firing_in_steady_play_allocate_nothing()
    {
        var r = new Range();
        using var kit = Build(r, new Vector3(-15f, 8f, 120f), new Vector3(5f, 0f, 0f));
        r.Gun.repeatfire(true);
        kit.Host.Step(200); // the pool, the art and the hit marker's first showing
        Assert.True(r.Sight.Shown && r.Sight.OnTarget);
        Assert.Equal(0, Allocations.Least(() => kit.Host.Step(150)));
        Assert.True(r.Enemy!.GetComponent<DamageCounter>()!.Hits > 10);
    }

    public static TheoryData<string, int, string, bool> Showings => new()
    {
        // scene ("level" or "chase"), its number, what the player did last, whether the reticle shows
        { "level", 10, "nothing", true },
        { "level", 10, "key", true }, // the touch buttons hide, the sight stays
        { "level", 10, "key then mouse", true },
        { "level", 10, "pause", false },
        { "level", 1, "nothing", false }, // rings only: no guns, no sight
        { "level", 1, "key", false },
        { "chase", 5, "nothing", true },
        { "chase", 5, "key", true },
        { "chase", 5, "pause", false },
    };

    [Theory]
    [MemberData(nameof(Showings))]
    public void The_sight_shows_in_play_wherever_there_is_fire_whatever_the_input(string scene, int level, string did, bool shown)
    {
        using var levelKit = scene == "level" ? new LevelSceneKit(level) : null;
        using var chaseKit = scene == "chase" ? new ChaseSceneKit(level, briefing: true) : null;
        var host = levelKit?.Host ?? chaseKit!.Host;
        var sight = levelKit?.Parts.Sight ?? chaseKit!.Parts.Sight;
        host.Step();
        Assert.False(sight!.Shown); // the briefing covers the HUD
        if (levelKit != null)
            levelKit.Play();
        else
            chaseKit!.Play();
        host.Step(2);
        if (did.StartsWith("key", StringComparison.Ordinal))
        {
            host.PressKey(Key.Q);
            host.Step(2);
            Assert.True((levelKit?.Parts.Panels.Touch ?? chaseKit!.Parts.Panels.Touch).Hidden);
        }
        if (did.EndsWith("mouse", StringComparison.Ordinal))
            host.Click(scene == "level" ? LevelPanels.FireButtonName : ChasePanels.FireButtonName);
        if (did == "pause")
            host.Click(scene == "level" ? LevelPanels.PauseButton : ChasePanels.PauseButton);
        host.Step(2);
        Assert.Equal(shown, sight.Shown);
        Assert.Equal(shown ? 1 : 0, host.Engine.Gui.Commands.Count(c => c.Texture?.Name is "gun sight" or "gun sight locked"));
    }
}
