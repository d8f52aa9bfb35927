/*
 * Runs whole chases as a player would: from the menu through the level selection and briefing to
 * the win panel, then home again. The fixture supplies the menu, its engine and the saved
 * preferences, while the autopilot takes over once the chase scene is active. Progress is read
 * from the static gameManager state, which also ends the flying loop.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using FlyingCar.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Pilot;

/// <summary>Chases played from the main menu by the pilot on the player's own keys.</summary>
public class ChaseCampaignTests
{
    private readonly ITestOutputHelper output;

    public ChaseCampaignTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Longest a chase may take, in frames at 60 a second (game time).</summary>
    private const int MaxChaseFrames = 60 * 60 * 8;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(10)]
    public void The_pilot_wins_a_chase_from_the_menu_and_comes_back_to_it(int level)
    {
        using var f = new MenuFixture(seedPrefs: p =>
        {
            // Clearing the levels before this one is what opens the chase: chase 6 starts with 5
            // levels cleared, chase 1 with none.
            p.SetInt(PrefKeys.LevelsCleared, level - 1);
            p.SetString(PrefKeys.Control, "button");
        });
        LevelScene.Register(f.Engine);
        var chase = ChaseScene.Register(f.Engine);
        f.StartAndWait();

        f.Host.Click(MenuScene.ChaseButton);
        Assert.True(f.Active("LevelSelection"));
        Assert.Equal(mainmenu.ChaseTitle, f.Host.Get<Text>("LevelSelectionTitle").Content);
        Assert.True(f.Menu.chaseMode);
        f.Host.Click($"Level{level}Button");
        Assert.Contains("ClickchaseLevelSelectBtn", f.Events);
        // The scene may already have changed by the time the click returns, so either state is
        // accepted.
        Assert.True(f.Active("LoadingScreen") || f.Engine.ActiveSceneIndex == ChaseScene.BuildIndex);
        Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == ChaseScene.BuildIndex, 600));
        // Parts can be null, so it is read only after the chase scene has become active.
        var parts = chase.Parts!;
        f.Host.Step();
        // The chase waits on its briefing; the pilot presses its START.
        Assert.Equal(gameManager.MenuOptions.onStart, gameManager.menu);
        Assert.True(parts.Panels.OnStart.ActiveSelf);

        var pilot = Autopilot.ForChase(parts);
        int frames = 0;
        // The two menu states form one pattern, so the frame limit applies to both. Any other
        // state, won or lost, ends the loop, and the limit of 28800 frames ends a chase that never
        // finishes.
        while (gameManager.menu is gameManager.MenuOptions.onStart or gameManager.MenuOptions.hud && frames < MaxChaseFrames)
        {
            pilot.Tick();
            f.Host.Step();
            frames++;
        }
        pilot.LetGo();
        output.WriteLine($"chase {level}: {frames / 60f:F1} s, pilot: {pilot.Doing}, counts {gameManager.carsDestroyCount}/{gameManager.helisDestroyCount}/{gameManager.tanksDestroyCount}/{gameManager.ringsPassedCount}");
        Assert.True(gameManager.menu == gameManager.MenuOptions.levelComplete,
            $"chase {level} ended in {gameManager.menu} after {frames} frames; the pilot was {pilot.Doing}");
        f.Host.Step();
        Assert.True(parts.Panels.LevelCompleteDialog.ActiveSelf);
        // Winning raises the saved count by one, for example from 2 to 3 after chase 3.
        Assert.Equal(Math.Max(level, level - 1), f.Prefs.GetInt(PrefKeys.LevelsCleared));

        f.Host.Click(ChasePanels.LevelCompleteHomeButton);
        Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == MenuScene.BuildIndex, 10));
        f.Host.Step(3);
        Assert.True(f.Active("FirstMenu"));
        // Clock.Speed is static, so a speed changed during the chase or its panels would slow or
        // stop the menu too.
        Assert.Equal(1f, Clock.Speed);
    }
}
