using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Runs one chase: destroy the enemy cars, helicopters and tanks and pass the rings, a target for each. The
/// level controller's shape without parking, help slides, coins or city health. A chase opens on its briefing,
/// which says the goal from the targets, over a held game; the clock counts its play.
/// </summary>
public class gameManager : MissionController
{
    /// <summary>The play state; the same members and values as the level controller's, taken from it.</summary>
    public enum MenuOptions
    {
        onStart = gameManagers.MenuOptions.onStart, hud = gameManagers.MenuOptions.hud, pause = gameManagers.MenuOptions.pause,
        gameover = gameManagers.MenuOptions.gameover, levelComplete = gameManagers.MenuOptions.levelComplete,
    }

    /// <summary>The mission text of every chase level.</summary>
    public const string ChaseMissionText = "Chase Enemy Car";

    /// <summary>Seconds of play between the game-over handling and the game-over panel.</summary>
    public const float GameOverPanelDelay = 2f;

    // Class-wide chase state; survives scene loads and is reset by every chase start.
    public static MenuOptions menu;
    public static int carsDestroyCount, ringsPassedCount, helisDestroyCount, tanksDestroyCount;

    /// <summary>The controller of the chase being played, offered to its engine; none outside a chase.</summary>
    public static gameManager? Current => GameEngine.HasCurrent ? GameEngine.Current.Offered<gameManager>() : null;

    // Scene references (set by the scene builder), after the panels and the mission text.
    public Text pauseMissionTxt = null!, carsHitCountText = null!, helisHitCountText = null!, tanksHitCountText = null!;
    public Text ringsPassedCountText = null!;
    public int carsToDestroy = 2, helisToDestroy = 2, tanksToDestroy = 2, ringsToPassed = 2;
    public Animator carSwitchBtnAnim = null!;
    public bool isGameOverCalled;

    /// <summary>The HUD's clock, the HUD's line saying the goal, and the briefing's lines of what to do.</summary>
    public Text? clockText, missionLine, goalLines;

    /// <summary>The level-complete panel's line: the time the chase took.</summary>
    public Text? resultLine;

    /// <summary>The targets of chase levels 1 to 10: cars, helicopters, tanks, rings.</summary>
    public static readonly IReadOnlyList<(int Cars, int Helis, int Tanks, int Rings)> Targets = new[]
    {
        (0, 0, 0, 3),
        (1, 0, 0, 2),
        (5, 0, 0, 0),
        (0, 0, 3, 0),
        (3, 0, 3, 0),
        (0, 3, 0, 0),
        (5, 3, 0, 0),
        (3, 3, 3, 3),
        (4, 3, 3, 4),
        (5, 3, 3, 5),
    };

    /// <summary>The targets of <paramref name="level"/>, or null outside 1 to 10.</summary>
    public static (int Cars, int Helis, int Tanks, int Rings)? TargetsFor(int level) =>
        level is >= 1 and <= 10 ? Targets[level - 1] : null;

    // The counter labels, each rebuilt only when its count or target changes.
    private readonly CounterLabel rings = new(), cars = new(), helis = new(), tanks = new();

    private MissionClock playClock = null!;

    /// <summary>The seconds of play of this chase: they run in play and hold in the briefing, a pause and at the end.</summary>
    public MissionClock PlayClock => playClock;

    protected override void OnWake() => SceneObject.Engine.Offer(this);

    protected override void OnDestroyed()
    {
        playClock?.RunWhile(false);
        SceneObject.Engine.Withdraw(this);
    }

    // ----- start -----

    protected override void OnFirstFrame()
    {
        AudioPause.Active = false;
        carsDestroyCount = ringsPassedCount = helisDestroyCount = tanksDestroyCount = 0;
        Clock.Speed = 1f;
        // The chase waits on its briefing until START, over a held game.
        menu = MenuOptions.onStart;
        playClock = MissionClock.Of(SceneObject.Engine);
        playClock.Restart(SceneObject.Engine.Clock);
        int level = mainmenu.levelSelected;
        if (TargetsFor(level) is { } row)
        {
            (carsToDestroy, helisToDestroy, tanksToDestroy, ringsToPassed) = row;
            // The mission text says what this chase asks, from its targets.
            startMissionTxt.Content = ChaseGoal.Title(row);
            if (level == 1)
                carSwitchBtnAnim.Enabled = true;
        }
        var targets = (carsToDestroy, helisToDestroy, tanksToDestroy, ringsToPassed);
        if (missionLine != null)
            missionLine.Content = startMissionTxt.Content;
        if (goalLines != null)
            goalLines.Content = ChaseGoal.Lines(targets);
    }

    // ----- every frame -----

    protected override void OnFrame()
    {
        playClock.RunWhile(menu == MenuOptions.hud);
        if (clockText != null)
            MissionClock.Show(clockText, playClock.Seconds);
        if (FlyingCarControls.isSwitchCar && carSwitchBtnAnim.Enabled)
            carSwitchBtnAnim.Enabled = false;
        pauseMissionTxt.Content = startMissionTxt.Content;
        rings.Show(ringsPassedCountText, ringsPassedCount, ringsToPassed);
        cars.Show(carsHitCountText, carsDestroyCount, carsToDestroy);
        helis.Show(helisHitCountText, helisDestroyCount, helisToDestroy);
        tanks.Show(tanksHitCountText, tanksDestroyCount, tanksToDestroy);
        if (carsDestroyCount >= carsToDestroy && ringsPassedCount >= ringsToPassed &&
            helisDestroyCount >= helisToDestroy && tanksDestroyCount >= tanksToDestroy)
            menu = MenuOptions.levelComplete;
        // The back key on the briefing, the pause and the end panels is the panels' own (see MissionBackKey).
        if (MissionFlow.BackToPause(menu == MenuOptions.hud))
            menu = MenuOptions.pause;
    }

    // ----- what the chase's pieces report -----

    /// <summary>A chase enemy of <paramref name="kind"/> is down: the counter of its kind rises by one.</summary>
    public void TargetDown(ChaseKind kind)
    {
        switch (kind)
        {
            case ChaseKind.Helicopter: helisDestroyCount += 1; break;
            case ChaseKind.Tank: tanksDestroyCount += 1; break;
            default: carsDestroyCount += 1; break;
        }
    }

    /// <summary>The player's car went into the sea or crashed in flight: the chase is lost.</summary>
    public static void CarLost()
    {
        if (Current != null)
            menu = MenuOptions.gameover;
    }

    // ----- GUI passes: the panel of the current state -----

    protected override int State => (int)menu;

    public override void ShowStart()
    {
        if (OnStart.ActiveSelf)
            return;
        // The briefing holds the chase: nothing moves or fires until START.
        Clock.Speed = 0f;
        OnStart.SetActive(true);
        HUD.SetActive(false);
        MissionFlow.HideDialogs(Panels);
        SendMsgAndroidUtil.Instance?.ClickOpenUIBtn("ShowStart", true);
    }

    public override void ShowHUD()
    {
        if (MissionFlow.EnterHud(Panels))
            MissionFlow.HideDialogs(Panels);
    }

    public override void PauseMenu() => MissionFlow.OpenPause(Panels);

    public override void LevelComplete()
    {
        if (levelCompleteDailog.ActiveSelf)
            return;
        // A player who has cleared every level is sent on to the level scene as well.
        if (Prefs.GetInt(PrefKeys.LevelsCleared, 0) >= 10)
            Scenes.Load(SceneIndex.Level);
        ProgressBank.ChaseWon(mainmenu.levelSelected);
        if (resultLine != null)
        {
            float t = playClock.Seconds;
            resultLine.Content = "Every target down.     TIME  " + MissionClock.FormatTime((int)t / 60, t % 60f);
        }
        MissionFlow.ShowEnd(Panels, levelCompleteDailog);
    }

    public override void GameOver() => MissionFlow.BeginGameOver(this, Panels, ref isGameOverCalled, GameOverPanelDelay);

    // ----- delayed call and button actions -----

    public void gameOverStart() => MissionFlow.ShowGameOverPanel(Panels);

    public void gameStart() => menu = MenuOptions.hud;

    public void pause() => menu = MenuOptions.pause;

    public void resume()
    {
        AudioPause.Active = false;
        menu = MenuOptions.hud;
    }

    /// <summary>The same chase again, from its briefing.</summary>
    public void restart()
    {
        menu = MenuOptions.onStart;
        Clock.Speed = 1f;
        Scenes.Load(SceneIndex.Chase);
    }

    /// <summary>From the briefing (or, by the back key, an end panel) back to the chase selection of the menu.</summary>
    public void back()
    {
        MenuReturn.Of(SceneObject.Engine).ChaseSelection = true;
        Scenes.Load(SceneIndex.Menu);
    }

    public void mainmenuShow() => Scenes.Load(SceneIndex.Menu);

    public void next()
    {
        MissionFlow.AdvanceLevel();
        menu = MenuOptions.hud;
        Scenes.Load(SceneIndex.Menu);
    }
}
