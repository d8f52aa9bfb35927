/*
 * Clicks through the menu on a MenuFixture to check that levels and chases share one selection
 * panel and its locks, and that the button used to open it decides which kind is offered.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The chase level selection of the main menu.</summary>
public class ChaseSelectionTests
{
    [Fact]
    public void Chase_opens_the_same_locked_selection_for_chases_and_play_opens_it_for_levels_again()
    {
        // Two levels cleared leave the third open and the fourth locked, for chases as for levels,
        // so button 5 must do nothing and button 3 must start.
        using var f = new MenuFixture(seedPrefs: p => p.SetInt(PrefKeys.LevelsCleared, 2));
        LevelScene.Register(f.Engine);
        ChaseScene.Register(f.Engine);
        f.StartAndWait();
        f.Host.Click(MenuScene.ChaseButton);
        Assert.Contains("Clickchasebutton", f.Events);
        Assert.False(f.ActiveSelf("Level3Lock"));
        Assert.True(f.ActiveSelf("Level4Lock"));
        // A locked chase does not start.
        f.Host.Click("Level5Button");
        f.Host.Step(3);
        Assert.True(f.Active("LevelSelection"));
        f.Host.Click("SelectionCloseButton");
        f.Host.Click("PlayButton");
        Assert.False(f.Menu.chaseMode);
        Assert.Equal(mainmenu.LevelsTitle, f.Host.Get<Text>("LevelSelectionTitle").Content);
        f.Host.Click("Level3Button");
        Assert.Contains("ClicklevelSelectBtn", f.Events);
        Assert.True(f.Host.StepUntil(() => f.Engine.ActiveSceneIndex == LevelScene.BuildIndex, 600));
    }
}
