/*
 * Runs the shared MissionFlow steps against panels that hold nothing but their active flag. Flow
 * builds the panels from a string of letters and Showing reads them back as such a string, so a
 * case is a before and an after. The game over needs an owner component as well, since its panel
 * is called for later, and Screens records which screen the GUI pass picks. Clock.Speed and
 * AudioPause.Active are static, so the step test sets both before it acts.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The steps both mission controllers share, on five bare panels: which panels each step leaves showing, and
/// the game time and sound it leaves with them.
/// </summary>
public class MissionFlowTests
{
    private sealed class Owner : Component
    {
        public int panelCalls;

        /// <summary>
        /// No code here calls this directly; the delayed game over reaches it on the owner by its
        /// name, so renaming it would break the count.
        /// </summary>
        public void gameOverStart() => panelCalls++;
    }

    private sealed class Flow : IDisposable
    {
        /// <summary>
        /// A step of 0.1 s sets the step counts in the game over test: a delay of 0.5 s is still
        /// open after four steps.
        /// </summary>
        public readonly EngineFixture Fx = new(0.1f);
        public MissionPanels Panels;
        public Owner Owner = null!;

        public Flow(string showing)
        {
            Fx.Scene(_ =>
            {
                SceneObject Panel(string name, char key)
                {
                    var o = new SceneObject(name);
                    o.SetActive(showing.Contains(key));
                    return o;
                }
                Panels = new MissionPanels(Panel("start", 'S'), Panel("hud", 'H'), Panel("pause", 'P'), Panel("over", 'O'), Panel("done", 'D'));
                Owner = new SceneObject("controller").AddComponent<Owner>();
            });
        }

        /// <summary>The panels that show, by their letters: Start, Hud, Pause, Over, Done.</summary>
        public string Showing()
        {
            // The letters come out in the fixed order S, H, P, O, D, so expected strings must keep
            // it, while the starting string may list them in any order.
            var p = Panels;
            return (p.Start.ActiveSelf ? "S" : "") + (p.Hud.ActiveSelf ? "H" : "") + (p.Pause.ActiveSelf ? "P" : "") +
                (p.GameOver.ActiveSelf ? "O" : "") + (p.Complete.ActiveSelf ? "D" : "");
        }

        public void Dispose() => Fx.Dispose();
    }

    public enum Step { EnterHud, OpenPause, ShowEnd, ShowGameOverPanel, HideDialogs }

    /// <summary>
    /// Columns are the step, the panels showing before, whether the step reports that it acted, the
    /// panels after, and the clock speed after.
    /// </summary>
    [Theory]
    [InlineData(Step.EnterHud, "SPOD", true, "HPOD", 1f)]
    [InlineData(Step.EnterHud, "H", false, "H", 0.5f)] // the HUD already shows: nothing changes
    [InlineData(Step.OpenPause, "SHOD", true, "P", 0f)]
    [InlineData(Step.OpenPause, "P", false, "P", 0.5f)]
    [InlineData(Step.ShowEnd, "SHPO", true, "D", 0f)]
    [InlineData(Step.ShowGameOverPanel, "", true, "O", 0f)]
    [InlineData(Step.HideDialogs, "SHPOD", true, "SH", 0.5f)]
    public void Each_step_leaves_its_panels_and_the_game_time_and_sound_to_go_with_them(Step step, string before, bool acts,
        string after, float speed)
    {
        using var f = new Flow(before);
        // None of the steps sets 0.5, so finding it afterwards means that the step left the game
        // time alone.
        Clock.Speed = 0.5f;
        AudioPause.Active = false;
        // Only EnterHud and OpenPause have their result read; for the others this stays true,
        // which is why their rows say true.
        bool done = true;
        switch (step)
        {
            case Step.EnterHud: done = MissionFlow.EnterHud(f.Panels); break;
            case Step.OpenPause: done = MissionFlow.OpenPause(f.Panels); break;
            case Step.ShowEnd: MissionFlow.ShowEnd(f.Panels, f.Panels.Complete); break;
            case Step.ShowGameOverPanel: MissionFlow.ShowGameOverPanel(f.Panels); break;
            case Step.HideDialogs: MissionFlow.HideDialogs(f.Panels); break;
        }
        Assert.Equal(acts, done);
        Assert.Equal(after, f.Showing());
        Assert.Equal(speed, Clock.Speed);
        // Whatever freezes the game silences it too; play and the untouched states leave the sound alone.
        Assert.Equal(speed == 0f, AudioPause.Active);
    }

    [Fact]
    public void The_game_over_hides_every_panel_once_and_calls_for_its_panel_after_the_delay_of_play()
    {
        using var f = new Flow("SHPD");
        // The delay counts game time, so the clock has to run for the call to come.
        Clock.Speed = 1f;
        bool called = false;
        Assert.True(MissionFlow.BeginGameOver(f.Owner, f.Panels, ref called, 0.5f));
        Assert.True(called);
        Assert.Equal("", f.Showing());
        // The flag set by the first call turns the second away, so only one delayed call is
        // pending and the count below ends at 1.
        Assert.False(MissionFlow.BeginGameOver(f.Owner, f.Panels, ref called, 0.5f));
        f.Fx.Step(4);
        Assert.Equal(0, f.Owner.panelCalls);
        // Six steps make 0.6 s; going one past the limit keeps rounding of the summed 0.1 s steps
        // from deciding the result.
        f.Fx.Step(2);
        Assert.Equal(1, f.Owner.panelCalls);
        // Once its panel shows, a fresh controller's game over does nothing either.
        bool fresh = false;
        f.Panels.GameOver.SetActive(true);
        Assert.False(MissionFlow.BeginGameOver(f.Owner, f.Panels, ref fresh, 0.5f));
        Assert.False(fresh);
    }

    [Theory]
    [InlineData(0, "start")]
    [InlineData(1, "hud")]
    [InlineData(2, "pause")]
    [InlineData(3, "over")]
    [InlineData(4, "done")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void The_gui_pass_shows_the_panel_of_the_state_and_nothing_for_any_other_value(int state, string shown)
    {
        var screens = new Screens();
        MissionFlow.ShowPanelOf(state, screens);
        Assert.Equal(shown, screens.Called);
    }

    private sealed class Screens : IMissionScreens
    {
        /// <summary>
        /// Calls are appended rather than overwritten, so two screens shown in one pass would give
        /// a joined string and fail.
        /// </summary>
        public string Called = "";
        public void ShowStart() => Called += "start";
        public void ShowHUD() => Called += "hud";
        public void PauseMenu() => Called += "pause";
        public void GameOver() => Called += "over";
        public void LevelComplete() => Called += "done";
    }
}
