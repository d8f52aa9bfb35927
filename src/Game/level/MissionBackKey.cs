using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The back key (Escape, a gamepad's B) on a mission's panels, where the controller itself only pauses the
/// running mission: on the pause panel it resumes, on the briefing and the end panels it goes back to the level
/// selection. The state is noted before anyone's per-frame hook and acted on after all of them, so the key that
/// just paused the mission does not also resume it.
/// </summary>
public sealed class MissionBackKey : Component
{
    /// <summary>The controller's play state (a <see cref="gameManagers.MenuOptions"/> value).</summary>
    public Func<int> state = static () => -1;

    /// <summary>What the pause panel's RESUME does.</summary>
    public Action resume = static () => { };

    /// <summary>What the panels' MAIN MENU does: back to the level selection.</summary>
    public Action leave = static () => { };

    /// <summary>The briefing's own way back; when null the briefing leaves as the end panels do.</summary>
    public Action? backFromBriefing;

    /// <summary>The game-over panel: until it shows (a moment after the loss) the key does nothing.</summary>
    public SceneObject? gameOverPanel;

    private int before = -1;
    private bool done;

    protected override void OnEarlyFrame() => before = state();

    protected override void OnLateFrame()
    {
        if (done || !Input.WentDown(Key.Escape) || state() != before)
            return;
        switch ((gameManagers.MenuOptions)before)
        {
            case gameManagers.MenuOptions.pause:
                resume();
                break;
            case gameManagers.MenuOptions.onStart:
                done = true;
                (backFromBriefing ?? leave)();
                break;
            case gameManagers.MenuOptions.gameover when gameOverPanel is { ActiveSelf: false }:
                break;
            case gameManagers.MenuOptions.gameover or gameManagers.MenuOptions.levelComplete:
                done = true;
                leave();
                break;
        }
    }
}
