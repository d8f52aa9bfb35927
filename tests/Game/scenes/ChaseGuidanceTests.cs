/*
 * Plays real chases frame by frame on a headless host and checks the texts, panels and marks that
 * guide the player. Most tests build a ChaseSceneKit, which unless told otherwise has already
 * pressed START and run one frame of play, so expected times count that frame too, at 60 frames a
 * second. The menu state, targets and ring count are static members of gameManager, used here by
 * bare name through the static using, and the kit resets class-wide state when it is built and
 * disposed. The last test comes in through the menu with a MenuFixture instead.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManager;

namespace FlyingCar.Tests.Game;

/// <summary>What a newcomer is told and shown in a chase: its briefing, the clock, the marker, the labels, the pause panel.</summary>
public class ChaseGuidanceTests
{
    [Theory]
    [InlineData(1, "PASS 3 RINGS")]
    [InlineData(2, "DESTROY 1 ENEMY CAR AND PASS 2 RINGS")]
    [InlineData(3, "DESTROY 5 ENEMY CARS")]
    [InlineData(4, "DESTROY 3 TANKS")]
    [InlineData(5, "DESTROY 3 CARS AND 3 TANKS")]
    [InlineData(6, "DESTROY 3 HELICOPTERS")]
    [InlineData(7, "DESTROY 5 CARS AND 3 HELICOPTERS")]
    [InlineData(8, "DESTROY 3 CARS, 3 HELICOPTERS AND 3 TANKS, PASS 3 RINGS")]
    [InlineData(9, "DESTROY 4 CARS, 3 HELICOPTERS AND 3 TANKS, PASS 4 RINGS")]
    [InlineData(10, "DESTROY 5 CARS, 3 HELICOPTERS AND 3 TANKS, PASS 5 RINGS")]
    public void Each_chase_opens_on_a_briefing_that_says_its_goal_over_a_held_game(int level, string title)
    {
        using var k = new ChaseSceneKit(level, briefing: true);
        var gm = k.Parts.Controller;
        Assert.Equal(MenuOptions.onStart, menu);
        Assert.True(k.Parts.Panels.OnStart.ActiveSelf);
        Assert.False(k.Parts.Panels.HUD.ActiveSelf);
        Assert.Equal(title, gm.startMissionTxt.Content);
        Assert.Equal(title, gm.missionLine!.Content);
        // Targets counts from 0, so chase 1 reads entry 0. Each kind must be named exactly when
        // its target is above zero: chase 2 needs "2 ring" and "1 enemy car" and must not say "0
        // tank". Leaving off the plural s lets one search match both "1 enemy car" and "5 enemy
        // cars".
        var t = Targets[level - 1];
        string lines = gm.goalLines!.Content;
        Assert.Equal(t.Rings > 0, lines.Contains($"{t.Rings} ring"));
        Assert.Equal(t.Cars > 0, lines.Contains($"{t.Cars} enemy car"));
        Assert.Equal(t.Helis > 0, lines.Contains($"{t.Helis} helicopter"));
        Assert.Equal(t.Tanks > 0, lines.Contains($"{t.Tanks} tank"));
        // The word FIRE belongs only to chases with something to destroy, so chase 1, which is all
        // rings, must not show it.
        Assert.Equal(t.Cars + t.Helis + t.Tanks > 0, lines.Contains("FIRE"));

        // Held keys move nothing while the briefing shows, and the clock does not run.
        var car = k.Car.Transform;
        var (position, rotation) = (car.Position, car.Rotation);
        // Chase 1 has no enemies, so this is null there and the later check compares null with
        // null; in the others it shows that the first enemy is held still as well.
        var enemy = k.Parts.Enemies.FirstOrDefault()?.Transform.Position;
        foreach (var key in new[] { Key.LeftArrow, Key.UpArrow, Key.W })
            k.Host.HoldKey(key);
        k.Host.Step(90);
        Assert.Equal(position, car.Position);
        Assert.Equal(rotation, car.Rotation);
        Assert.Equal(enemy, k.Parts.Enemies.FirstOrDefault()?.Transform.Position);
        Assert.Equal("0:0.00", gm.clockText!.Content);

        k.Play(); // its last frame is the first of play
        Assert.Equal(MenuOptions.hud, menu);
        // The frame run by Play and these 59 make 60, which is one second on the clock.
        k.Host.Step(59);
        Assert.NotEqual(position, car.Position);
        Assert.Equal("0:1.00", gm.clockText.Content);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_or_escape_on_the_briefing_returns_to_the_chase_selection(bool escape)
    {
        // The real menu is needed here: without it the kit registers a bare object as scene 0, and
        // there would be no selection to return to.
        using var k = new ChaseSceneKit(3, withMenu: true, briefing: true);
        if (escape)
            k.Host.PressKey(Key.Escape);
        else
            k.Host.Click(ChasePanels.BackButton);
        Assert.True(k.Host.StepUntil(() => k.Host.Engine.ActiveSceneIndex == MenuScene.BuildIndex, 10));
        k.Host.Step(3);
        Assert.True(k.Host.Find("LevelSelection").ActiveInHierarchy);
        // Levels and chases share one selection panel, so coming back to it is not enough: the
        // flag and the title must still say chase.
        Assert.True(k.Host.Get<mainmenu>("MainMenu").chaseMode);
        Assert.Equal(mainmenu.ChaseTitle, k.Host.Get<Text>("LevelSelectionTitle").Content);
    }

    [Fact]
    public void The_clock_counts_the_chase_played_and_holds_through_pauses()
    {
        using var k = new ChaseSceneKit(4);
        var clock = k.Parts.Controller.clockText!;
        k.Host.Step(600);
        // Frames of play are 1 after START, 600 here, 3 times 2 in the taps and 293 at the end:
        // 900, or 15 s. The 3 times 300 paused frames would add another 15 s if the clock ran
        // through them.
        for (int i = 0; i < 3; i++)
        {
            k.Host.Click(ChasePanels.PauseButton); // two frames of play in the tap
            k.Host.Step(300);
            Assert.Equal(MenuOptions.pause, menu);
            k.Host.Click(ChasePanels.ResumeButton);
        }
        Assert.Equal(MenuOptions.hud, menu);
        k.Host.Step(293); // 15 s of play in all, with the frame after START and the taps
        Assert.Equal("0:15.00", clock.Content);
    }

    [Fact]
    public void The_level_complete_panel_shows_the_time_the_chase_took()
    {
        using var k = new ChaseSceneKit(1);
        k.Host.Step(59 + 60 * 70); // 71 s of play with the frame after START
        // Setting the count to chase 1's target of three ends the chase without flying it. The
        // controller acts on it in the next frame, which is played too: 4260 + 1 frames are 71.017
        // s, shown as 1:11.02.
        ringsPassedCount = 3;
        k.Host.Step();
        Assert.Equal(MenuOptions.levelComplete, menu);
        Assert.Equal("Every target down.     TIME  1:11.02", k.Parts.Controller.resultLine!.Content);
        // Two more seconds of frames must leave the finished time unchanged.
        k.Host.Step(120);
        Assert.Equal("1:11.02", k.Parts.Controller.clockText!.Content);
    }

    [Fact]
    public void The_objective_marker_leads_to_the_next_ring_with_its_height_then_to_the_nearest_enemy()
    {
        // Chase 2 has both rings and an enemy car, so the marker has to choose, and the rings come
        // first.
        using var k = new ChaseSceneKit(2);
        k.Host.Step(2);
        var marker = k.Parts.Panels.Marker;
        Assert.Equal(ObjectiveKind.Ring, marker.Kind);
        Assert.Equal(k.Parts.Rings[0].Transform.Position, marker.TargetPosition);
        Assert.Matches(@"^RING  \d+ m  (\^ ABOVE|= LEVEL|v BELOW)$", marker.readout.Content);

        // Both rings passed: the one enemy car.
        foreach (var r in k.Parts.Rings)
            r.SetActive(false);
        // A ring that is passed goes inactive and raises the count, so both are done by hand to
        // leave the chase as two real passes would.
        ringsPassedCount = 2;
        k.Host.Step(2);
        Assert.Equal(ObjectiveKind.Enemy, marker.Kind);
        // A ring stands still and is compared exactly, but the enemy car drives along its route,
        // so half a unit of difference is allowed.
        Assert.Equal(k.Parts.Enemies[0].Transform.Position, marker.TargetPosition, new Vector3Near(0.5f));
        Assert.StartsWith("ENEMY  ", marker.readout.Content);
        k.Parts.Enemies[0].OnDead();
        k.Host.Step(2);
        Assert.Equal(ObjectiveKind.None, marker.Kind);
    }

    [Theory]
    [InlineData(1, new[] { "RingsCounter" })]
    [InlineData(5, new[] { "CarsCounter", "TanksCounter" })]
    [InlineData(6, new[] { "HelisCounter" })]
    [InlineData(8, new[] { "RingsCounter", "CarsCounter", "HelisCounter", "TanksCounter" })]
    public void Only_the_counters_of_the_chases_targets_show_closed_up_from_the_top(int level, string[] shown)
    {
        using var k = new ChaseSceneKit(level);
        k.Host.Step(2);
        string[] all = { "RingsCounter", "CarsCounter", "HelisCounter", "TanksCounter" };
        Assert.Equal(shown, all.Where(n => k.Host.Find(n).ActiveInHierarchy).ToArray());
        // Read into an array before the second kit is built, because building it resets the
        // class-wide state and makes another engine current.
        var shownTops = all.Where(n => k.Host.Find(n).ActiveInHierarchy).Select(n => k.Host.Find(n).GetComponent<Widget>()!.ScreenRect.Y).ToArray();
        // Y grows down the screen, so rising values mean the counters run from top to bottom in
        // the order of the list.
        Assert.Equal(shownTops.OrderBy(y => y), shownTops);
        // The first shown sits where the rings' counter sits when it shows, each next one a row below.
        using var full = new ChaseSceneKit(8);
        full.Host.Step(2);
        var rows = all.Select(n => full.Host.Find(n).GetComponent<Widget>()!.ScreenRect.Y).ToArray();
        // Chase 8 shows all four counters and so gives the place of each row. Chase 5 shows only
        // cars and tanks, which must take the first two rows, where chase 8 has rings and cars,
        // with no gap left for the hidden ones.
        Assert.Equal(rows.Take(shown.Length), shownTops);
    }

    [Fact]
    public void Every_chase_enemy_carries_its_name_and_its_own_full_health_in_the_labels_layer()
    {
        using var k = new ChaseSceneKit(5);
        k.Host.Step(3);
        var layer = k.Host.Find(ChasePanels.EnemyLabelsName).Transform;
        // Three cars and three tanks. The count also keeps the loop below from passing on an empty
        // list.
        Assert.Equal(6, k.Parts.Enemies.Count);
        foreach (var e in k.Parts.Enemies)
        {
            var labels = e.SceneObject.GetComponentInChildren<clampposition>()!;
            Assert.Equal(e.Name, labels.nameGiven);
            Assert.Same(layer, labels.prefabName!.Transform.Parent);
            Assert.Same(layer, labels.prefabsliderPrefab!.Transform.Parent);
            Assert.Equal(e.Name, labels.prefabName.GetComponent<Text>()!.Content);
            // Chase 5 has no helicopters, so two cases cover its enemies.
            int full = e.kind == ChaseKind.Tank ? ChaseEnemies.TankHealth : ChaseEnemies.CarHealth;
            Assert.Equal($" {full} / {full}", labels.prefabStatus!.GetComponent<Text>()!.Content);
        }
        // Those in view show.
        Assert.Contains(k.Parts.Enemies, e => e.SceneObject.GetComponentInChildren<clampposition>()!.prefabName!.ActiveSelf);
    }

    [Fact]
    public void Restart_on_the_pause_panel_plays_the_same_chase_again_from_its_briefing()
    {
        using var k = new ChaseSceneKit(6);
        k.Host.Step(30);
        k.Host.Click(ChasePanels.PauseButton);
        k.Host.Click(ChasePanels.PauseRestartButton);
        k.Host.Step();
        // The build index would be the same if nothing had reloaded. The briefing and the clock
        // back at zero, after more than 30 frames of play, are what show a fresh start.
        Assert.Equal(ChaseScene.BuildIndex, k.Host.Engine.ActiveSceneIndex);
        // The scene takes its chase from this static, so it must keep its value through the
        // reload.
        Assert.Equal(6, mainmenu.levelSelected);
        Assert.Equal(MenuOptions.onStart, menu);
        Assert.True(k.Parts.Panels.OnStart.ActiveSelf);
        Assert.Equal("0:0.00", k.Parts.Controller.clockText!.Content);
    }

    [Fact]
    public void Entered_from_the_menu_with_the_first_car_the_car_shows_in_the_first_frame()
    {
        using var f = new MenuFixture();
        LevelScene.Register(f.Engine);
        var chase = ChaseScene.Register(f.Engine);
        f.StartAndWait();
        f.Host.Click(MenuScene.ChaseButton);
        f.Host.Click("Level1Button");
        Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == ChaseScene.BuildIndex, 600));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.CarNumber));

        var car = chase.Parts!.Cars.Active;
        Assert.Same(chase.Parts.Cars.Cars[0], car.SceneObject);
        var renderers = new List<MeshRenderer>();
        car.SceneObject.GetComponentsInChildren(renderers, true);
        // Assert.All passes on an empty list, so a car without renderers has to be caught first.
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.Enabled && r.SceneObject.ActiveInHierarchy, r.SceneObject.Name));
        // Enabled renderers could still be out of sight, so the car must also lie in front of the
        // camera and well inside the view, whose sides are at 0 and 1.
        var v = f.Engine.Rendering.MainCamera!.WorldToViewportPoint(car.Transform.Position);
        Assert.True(v.Z > 0f && v.X is > 0.2f and < 0.8f && v.Y is > 0.1f and < 0.9f, $"the car is at {v} in the view");
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Positions within the tolerance count as equal and equal values must share a hash code,
        /// so a constant is used for all of them.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
