using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// What the level and the chase controllers are alike: the five panels and the mission text, set in the scene,
/// and a GUI pass that shows the panel of the play state through the shared <see cref="MissionFlow"/>.
/// </summary>
public abstract class MissionController : Component, IMissionScreens
{
    // Scene references (set by the scene builder); each controller's own follow these.
    public SceneObject OnStart = null!;
    public SceneObject HUD = null!;
    public SceneObject pauseDailog = null!;
    public SceneObject gameOverDailog = null!;
    public SceneObject levelCompleteDailog = null!;
    public Text startMissionTxt = null!;

    /// <summary>The five panels as the shared flow switches them.</summary>
    protected MissionPanels Panels => new(OnStart, HUD, pauseDailog, gameOverDailog, levelCompleteDailog);

    /// <summary>The play state's value (0 to 4), from the controller's own class-wide state.</summary>
    protected abstract int State { get; }

    protected override void OnGuiPass() => MissionFlow.ShowPanelOf(State, this);

    public abstract void ShowStart();
    public abstract void ShowHUD();
    public abstract void PauseMenu();
    public abstract void GameOver();
    public abstract void LevelComplete();
}
