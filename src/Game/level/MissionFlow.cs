using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The five panels of a mission as its controller holds them: start, HUD, pause, game over, level complete.</summary>
public readonly record struct MissionPanels(SceneObject Start, SceneObject Hud, SceneObject Pause, SceneObject GameOver, SceneObject Complete);

/// <summary>The panel method of each play state, as a mission controller answers them.</summary>
public interface IMissionScreens
{
    void ShowStart();
    void ShowHUD();
    void PauseMenu();
    void GameOver();
    void LevelComplete();
}

/// <summary>
/// The panel steps every mission controller shares: the panel of the play state; the pause, end and game-over
/// panels over frozen time and sound; the game-over panel a while after the loss; the next level. Each keeps
/// the order in which the panels switch, so a controller's panel method is its own steps around one of these.
/// </summary>
public static class MissionFlow
{
    /// <summary>The delayed call that puts up the game-over panel; every controller has a method of this name.</summary>
    public const string GameOverStartName = "gameOverStart";

    /// <summary>The panel method of <paramref name="state"/> (the play state's value, 0 to 4); any other value does nothing.</summary>
    public static void ShowPanelOf(int state, IMissionScreens screens)
    {
        switch (state)
        {
            case 0: screens.ShowStart(); break;
            case 1: screens.ShowHUD(); break;
            case 2: screens.PauseMenu(); break;
            case 3: screens.GameOver(); break;
            case 4: screens.LevelComplete(); break;
        }
    }

    /// <summary>The back key went down this frame while the HUD state holds.</summary>
    public static bool BackToPause(bool inHud) => Input.WentDown(Key.Escape) && inHud;

    /// <summary>Play: time runs, the start panel goes and the HUD shows. False (nothing done) when the HUD already shows.</summary>
    public static bool EnterHud(in MissionPanels p)
    {
        if (p.Hud.ActiveSelf)
            return false;
        Clock.Speed = 1f;
        p.Start.SetActive(false);
        p.Hud.SetActive(true);
        return true;
    }

    /// <summary>Hides the pause, level-complete and game-over panels, in that order.</summary>
    public static void HideDialogs(in MissionPanels p) => Hide(p.Pause, p.Complete, p.GameOver);

    private static void Hide(params ReadOnlySpan<SceneObject> panels)
    {
        foreach (var panel in panels)
            panel.SetActive(false);
    }

    /// <summary>The pause panel over a frozen, silent game. False (nothing done) when it already shows.</summary>
    public static bool OpenPause(in MissionPanels p)
    {
        if (p.Pause.ActiveSelf)
            return false;
        AudioPause.Active = true;
        Clock.Speed = 0f;
        Hide(p.Start, p.Hud);
        p.Pause.SetActive(true);
        Hide(p.Complete, p.GameOver);
        return true;
    }

    /// <summary>
    /// The mission is lost: every panel goes and the game-over panel is called for in <paramref name="delay"/>
    /// seconds of play, once. False (nothing done) when that already happened or the panel shows.
    /// </summary>
    public static bool BeginGameOver(Component controller, in MissionPanels p, ref bool isGameOverCalled, float delay)
    {
        if (p.GameOver.ActiveSelf || isGameOverCalled)
            return false;
        Hide(p.Start, p.Hud, p.Pause, p.Complete);
        controller.CallLater(GameOverStartName, delay);
        isGameOverCalled = true;
        return true;
    }

    /// <summary>The game-over panel over a frozen, silent game.</summary>
    public static void ShowGameOverPanel(in MissionPanels p)
    {
        Clock.Speed = 0f;
        p.GameOver.SetActive(true);
        AudioPause.Active = true;
    }

    /// <summary>The mission's end panel <paramref name="panel"/> over a frozen, silent game; the other panels go.</summary>
    public static void ShowEnd(in MissionPanels p, SceneObject panel)
    {
        Clock.Speed = 0f;
        AudioPause.Active = true;
        Hide(p.Start, p.Hud, p.Pause);
        panel.SetActive(true);
        p.GameOver.SetActive(false);
    }

    /// <summary>The level after the selected one becomes the selected one, and the log says which.</summary>
    public static void AdvanceLevel()
    {
        mainmenu.levelSelected += 1;
        Log.Info("level num:" + mainmenu.levelSelected.ToString(CultureInfo.InvariantCulture));
    }
}
