using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using FlyingCar.Tests.Game;
using Xunit;

namespace FlyingCar.Tests.Pilot;

/// <summary>What each mode's view tells the pilot, against the scene it stands for.</summary>
public class MissionViewTests
{
    [Fact]
    public void The_level_view_follows_the_briefing_the_enemies_and_the_end_of_the_level()
    {
        using var kit = new LevelSceneKit(5);
        var view = new LevelMissionView(kit.Parts);
        var briefing = view.Briefing;
        var enemies = kit.Parts.Content.Enemies;

        Assert.False(briefing.Waiting, "the briefing is up after the first frame");
        Assert.False(view.InPlay);
        Assert.Same(kit.Parts.Cars, view.Cars);
        Assert.Empty(view.Rings);
        Assert.Equal(LevelContentSites.For(5).Bay, view.Bay);
        Assert.Equal(enemies.Count, view.EnemyCount);
        for (int i = 0; i < enemies.Count; i++)
        {
            Assert.Same(enemies[i].Root, view.Enemy(i));
            Assert.Equal(enemies[i].Plan.Flies, view.Flies(i));
            Assert.Equal(enemies[i].Plan.Name, view.EnemyName(i));
            Assert.Same(enemies[i].Plan.Route, view.Route(i));
            Assert.True(view.Alive(i));
        }

        kit.Play();
        Assert.True(view.InPlay);
        Assert.False(view.Over);
        SceneObject.Destroy(enemies[0].Root);
        kit.Host.Step();
        Assert.False(view.Alive(0));

        gameManagers.menu = gameManagers.MenuOptions.gameover;
        Assert.True(view.Over);
        Assert.True(view.Lost);
        Assert.False(view.InPlay);
    }

    [Fact]
    public void The_chase_view_has_a_briefing_without_help_and_no_bay_and_counts_an_enemy_gone_once_its_death_is_counted()
    {
        using var kit = new ChaseSceneKit(10, briefing: true);
        var view = new ChaseMissionView(kit.Parts);

        var briefing = Assert.IsAssignableFrom<IBriefingView>(view.Briefing);
        Assert.False(briefing.Waiting);
        Assert.False(briefing.HelpShown);
        Assert.False(view.InPlay);
        kit.Host.Click(briefing.StartButton);
        kit.Host.Step();
        Assert.Null(view.Bay);
        Assert.True(view.InPlay);
        Assert.Equal(kit.Parts.Rings, view.Rings);
        Assert.Equal(kit.Parts.Enemies.Count, view.EnemyCount);
        Assert.Equal(
            kit.Parts.Enemies.Select(e => (e.SceneObject, e.flies, e.route.Count)),
            Enumerable.Range(0, view.EnemyCount).Select(i => (view.Enemy(i), view.Flies(i), view.Route(i).Count)));
        Assert.All(Enumerable.Range(0, view.EnemyCount), i => Assert.True(view.Alive(i) && view.Present(i)));

        // Counted dead in this frame, removed only at its end: the pilot must already look for the next one.
        kit.Parts.Enemies[0].OnDead();
        Assert.False(view.Alive(0));
        Assert.True(view.Alive(1));

        gameManager.menu = gameManager.MenuOptions.levelComplete;
        Assert.True(view.Over);
        Assert.False(view.Lost);
    }

    // A square route seen from above, 100 m a side: (0,0) -> (100,0) -> (100,100) -> (0,100) -> back.
    private static readonly Vector3[] Square = [new(0, 5, 0), new(100, 5, 0), new(100, 5, 100), new(0, 5, 100)];

    [Theory]
    [InlineData(50f, 0f, -3f, 0)] // beside the first leg
    [InlineData(103f, 99f, 50f, 1)] // off the second leg, at any height
    [InlineData(60f, 0f, 110f, 2)] // past the third
    [InlineData(-20f, 0f, 50f, 3)] // beside the closing leg, back to the start
    [InlineData(40f, 0f, 40f, 0)] // inside, nearest the first leg
    public void The_nearest_leg_of_a_closed_route_is_found_from_above(float x, float y, float z, int leg)
    {
        Assert.Equal(leg, PilotHands.NearestLeg(Square, new Vector3(x, y, z)));
    }
}
